using System.Collections.Concurrent;
using Quiltora.Engine;
using Quiltora.Game.Hints;
using Quiltora.Game.Localisation;
using Quiltora.Game.UI;

namespace Quiltora.Game.Game;

/// <summary>
/// How a picture gets into the gallery: files dropped on the window while the gallery (or the
/// import window) is in front, and the add card's file chooser, which runs on a worker so the
/// window goes on drawing while it is open.
/// </summary>
public sealed class GalleryImportInput : Component
{
    public UIMain? main;

    private readonly ConcurrentQueue<string?> chosen = new();
    private volatile bool choosing;

    public bool IsChoosing => choosing;

    /// <summary>The add card was picked: the chooser when there is one, else the hint to drop a file.</summary>
    public void AddPicture()
    {
        var chooser = PlayerArtworks.Instance?.Chooser;
        if (chooser is not { IsAvailable: true })
        {
            HintsController.ShowText(UIPuzzleInfo.DropKey);
            return;
        }
        if (choosing)
        {
            return;
        }
        choosing = true;
        var title = "mine_choose_title".Locale();
        Task.Run(() =>
        {
            try
            {
                chosen.Enqueue(chooser.Choose(title.Length > 0 ? title : "Your picture"));
            }
            finally
            {
                choosing = false;
            }
        });
    }

    protected override void Update()
    {
        while (chosen.TryDequeue(out var path))
        {
            if (path != null && InFront())
            {
                UIImport.Begin(path);
            }
        }
        var dropped = SceneObject.World?.Input.DroppedFiles;
        if (dropped is { Count: > 0 } && InFront())
        {
            if (dropped.Count > 1)
            {
                PlatformLog.Info($"{dropped.Count} files were dropped; the first is imported: {dropped[0]}");
            }
            UIImport.Begin(dropped[0]);
        }
    }

    /// <summary>The gallery, or an import window that is not busy, is what the player looks at.</summary>
    private bool InFront()
    {
        if (main is not { IsOpen: true, IsClosing: false })
        {
            return false;
        }
        var front = UIController.Instance?.FrontWindowCanBeClosed();
        return front == null || front == main || front is UIImport { Now: not UIImport.Stage.Importing };
    }
}
