/*
 * Shows a banner for a saved picture and lets the player open its folder or copy it. Show stores
 * the path, activates the object, fills in the texts, wires the buttons and starts Fade, which
 * waits, lowers the opacity and ends in Hide. The button handlers read Path, so they do nothing
 * once Hide has cleared it, and they report a failure or a finished copy by replacing the title.
 * PathLines does the line breaking apart from the interface, with the text measure passed in as a
 * function.
 */
using System.Collections;
using Quiltora.Engine;
using Quiltora.Game.Localisation;

namespace Quiltora.Game.Services;

/// <summary>
/// The banner after a picture is saved on the desktop: where it went, the path whole (broken only
/// between folders or words), and "Open folder" and "Copy" (the latter only where a clipboard
/// tool for pictures is installed). It stays <see cref="ShowSeconds"/>, then fades out.
/// </summary>
public sealed class UISharedPicture : Component
{
    public const float ShowSeconds = 8f;
    public const float ButtonOffset = 210f;
    public const string SavedKey = "share_saved_title";
    public const string CopiedKey = "share_copied";
    public const string CopyFailedKey = "share_copy_failed";
    public const string FolderFailedKey = "share_folder_failed";

    public TextLabel? title;
    public TextLabel? pathLabel;
    public Button? openFolderButton;
    public Button? copyButton;
    public OpacityGroup? alpha;

    private bool listening;

    /// <summary>The picture the banner is about, while it shows.</summary>
    public string? Path { get; private set; }

    public bool IsShown => SceneObject.ActiveSelf;

    public void Show(string path)
    {
        Path = path;
        SceneObject.SetActive(true);
        // Ends the fade of an earlier Show; left running, it would hide the new picture before its
        // time was up.
        StopAllRoutines();
        SetTitle(SavedKey, "Saved");
        if (pathLabel != null)
        {
            var box = pathLabel.RectTransform.Rect.Width;
            // A width of 0 or less gives no usable limit, so the path then stays on one line.
            pathLabel.Text = PathLines.Break(path, text => pathLabel.Font.MeasureWidth(text, pathLabel.FontSize), box > 0 ? box : float.PositiveInfinity);
        }
        // Comparing with true turns a missing world into false, which hides the copy button.
        var canCopy = SceneObject.World?.Platform.Services().Clipboard.CanSetPicture == true;
        copyButton?.SceneObject.SetActive(canCopy);
        if (openFolderButton?.SceneObject.GetComponent<RectTransform>() is { } folder)
        {
            // Alone, the folder's button sits in the middle.
            folder.AnchoredPosition = new System.Numerics.Vector2(canCopy ? -ButtonOffset : 0, folder.AnchoredPosition.Y);
        }
        // Show runs again for later pictures; adding the handlers twice would run them twice per
        // click.
        if (!listening)
        {
            openFolderButton?.OnClick.AddListener(OpenFolder);
            copyButton?.OnClick.AddListener(Copy);
            listening = true;
        }
        // An earlier fade may have left the opacity anywhere down to 0.
        SetAlpha(1f);
        StartRoutine(Fade());
    }

    public void Hide()
    {
        StopAllRoutines();
        SceneObject.SetActive(false);
        Path = null;
    }

    /// <summary>
    /// After the 8 seconds the opacity drops by 1 per second, so a full showing takes about 9
    /// seconds.
    /// </summary>
    private IEnumerator Fade()
    {
        var remaining = ShowSeconds;
        while (remaining > 0)
        {
            remaining -= GameTime.DeltaTime;
            yield return null;
        }
        // Without an opacity group this reads 0, so the banner hides as soon as the wait ends.
        while ((alpha?.Alpha ?? 0f) > 0f)
        {
            SetAlpha((alpha?.Alpha ?? 0f) - GameTime.DeltaTime);
            yield return null;
        }
        Hide();
    }

    private void OpenFolder()
    {
        if (Path == null || SceneObject.World is not { } world)
        {
            return;
        }
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        try
        {
            world.Platform.Services().OpenFolder(folder);
        }
        catch (Exception e)
        {
            PlatformLog.Warning($"Could not show the folder {folder}: {e.Message}");
            SetTitle(FolderFailedKey, "The folder could not be opened.");
        }
    }

    private void Copy()
    {
        if (Path == null || SceneObject.World is not { } world)
        {
            return;
        }
        byte[] png;
        try
        {
            // The file is read at the click, so it may have gone since it was saved; exceptions
            // other than file system failures pass through.
            png = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (ShareTool.IsFileSystemFailure(e))
        {
            PlatformLog.Warning($"Could not read the picture {Path} to copy it: {e.Message}");
            SetTitle(CopyFailedKey, "The picture could not be copied.");
            return;
        }
        var copied = world.Platform.Services().Clipboard.TrySetPicture(png);
        if (copied)
        {
            SetTitle(CopiedKey, "Copied");
        }
        else
        {
            SetTitle(CopyFailedKey, "The picture could not be copied.");
        }
    }

    private void SetTitle(string key, string fallback)
    {
        if (title != null)
        {
            var text = key.Locale();
            // An empty translation gives way to the built-in English text.
            title.Text = text.Length > 0 ? text : fallback;
        }
    }

    private void SetAlpha(float value)
    {
        if (alpha != null)
        {
            // The last step of a fade can overshoot 0, so the value is held there.
            alpha.Alpha = Math.Max(0f, value);
        }
    }

    protected override void OnDestroy()
    {
        if (listening)
        {
            openFolderButton?.OnClick.RemoveListener(OpenFolder);
            copyButton?.OnClick.RemoveListener(Copy);
            listening = false;
        }
    }
}

/// <summary>Lays a path out in lines of a width, breaking only after a folder's slash or at a space.</summary>
public static class PathLines
{
    /// <summary>
    /// With one unit per character and a limit of 11, "/home/ann/My Pics/a.png" becomes
    /// "/home/ann/", "My Pics/" and "a.png".
    /// </summary>
    public static string Break(string path, Func<string, float> width, float maxWidth)
    {
        var pieces = new List<string>();
        var start = 0;
        for (var i = 0; i < path.Length; i++)
        {
            if (path[i] is '/' or ' ')
            {
                // The slash or space stays at the end of its piece, so a new line starts with a
                // name.
                pieces.Add(path[start..(i + 1)]);
                start = i + 1;
            }
        }
        if (start < path.Length)
        {
            pieces.Add(path[start..]);
        }
        var lines = new List<string>();
        var line = "";
        foreach (var piece in pieces)
        {
            var candidate = line + piece;
            // A space at the line's end is not measured, as it is trimmed later. The length check
            // keeps a piece wider than the limit from leaving an empty line before it; such a
            // piece overflows instead of being cut.
            if (line.Length > 0 && width(candidate.TrimEnd()) > maxWidth)
            {
                lines.Add(line.TrimEnd());
                line = piece;
            }
            else
            {
                line = candidate;
            }
        }
        lines.Add(line.TrimEnd());
        return string.Join('\n', lines);
    }
}
