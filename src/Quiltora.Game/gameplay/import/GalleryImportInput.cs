using System.Collections.Concurrent;
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Hints;
using Quiltora.Game.Localisation;
using Quiltora.Game.UI;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// How a picture gets into the gallery: files dropped on the window while the gallery (or the
/// import window) is in front, and the add card's file chooser, which runs on a worker so the
/// window goes on drawing while it is open.
/// </summary>
public sealed class GalleryImportInput : Component
{
    public UIMain? main;

    [NotCopied] private readonly ConcurrentQueue<string?> chosen = new();
    [NotCopied] private readonly Queue<string> waiting = new();
    private volatile bool choosing;

    public bool IsChoosing => choosing;

    /// <summary>Files waiting for the gallery to be in front, oldest first.</summary>
    public IReadOnlyCollection<string> Waiting => waiting;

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
            catch (Exception e)
            {
                PlatformLog.Warning($"The file chooser failed: {e.Message}");
            }
            finally
            {
                choosing = false;
            }
        });
    }

    /// <summary>A file to import; it waits while a game is played or another import window is busy.</summary>
    public void Open(string path)
    {
        if (path.Length > 0 && !waiting.Contains(path))
        {
            waiting.Enqueue(path);
        }
    }

    protected override void Update()
    {
        while (chosen.TryDequeue(out var path))
        {
            if (path != null)
            {
                Open(path);
            }
        }
        // Files dropped while a game is played are not meant for the gallery.
        var dropped = SceneObject.World?.Input.DroppedFiles;
        if (dropped is { Count: > 0 } && Front() is { } front)
        {
            var rest = dropped.AsEnumerable();
            if (front is UIImport { Now: not UIImport.Stage.Storing })
            {
                // A file dropped on the open window takes the place of the one it shows.
                UIImport.Begin(dropped[0]);
                rest = rest.Skip(1);
            }
            foreach (var file in rest)
            {
                Open(file);
            }
        }
        if (SceneObject.World?.Input is { SecondaryPressedThisFrame: true } input && Front() is UIMain)
        {
            RightClicked(input.PointerPosition);
        }
        if (waiting.Count > 0 && Front() is UIMain)
        {
            UIImport.Begin(waiting.Dequeue());
        }
    }

    /// <summary>A right-click on one of the player's cards asks to remove it, as its small cross does.</summary>
    private void RightClicked(Vector2 at)
    {
        if (main == null || main.scroll.Viewport is { } view && !view.ContainsScreenPoint(at))
        {
            return;
        }
        foreach (var card in main.InGamePuzzles)
        {
            if (card.Info is { } puzzle && PlayerArtworks.IsOwn(puzzle) && card.SceneObject.ActiveInHierarchy
                && card.SceneObject.GetComponent<RectTransform>()?.ContainsScreenPoint(at) == true)
            {
                UIRemoveArtwork.Ask(puzzle);
                return;
            }
        }
    }

    /// <summary>The gallery or the import window, when one of them is what the player looks at.</summary>
    private UserInterface? Front()
    {
        if (main is not { IsOpen: true, IsClosing: false })
        {
            return null;
        }
        var front = UIController.Instance?.FrontWindowCanBeClosed();
        return front == null || front == main ? main : front is UIImport { IsClosing: false } ? front : null;
    }
}
