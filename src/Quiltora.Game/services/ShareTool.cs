using System.Runtime.ExceptionServices;
using Quiltora.Engine;
using Quiltora.Game.Core;
using Quiltora.Game.Hints;
using Quiltora.Game.Localisation;

namespace Quiltora.Game.Services;

/// <summary>
/// Saves a preview sprite as a PNG in the data folder's "Previews" and hands it to the share
/// sheet. File names come from <see cref="PreviewFileName"/>, so no sprite name can leave the
/// folder or land on another sprite's file.
/// </summary>
public static class ShareTool
{
    public const string FolderName = "Previews";
    public const string DiskFullKey = "DISK_FULL";
    public const string ErrorKey = "error";

    /// <summary>The text that tells where a picture was saved, with "{0}" for its path.</summary>
    public const string SavedKey = "share_saved";

    /// <summary>The text that tells where a picture could not be written, with "{0}" for its path.</summary>
    public const string WriteFailedKey = "share_failed";

    // Files whose failure is in the log already: a read-only folder must not add a line per game.
    private static readonly HashSet<string> reportedFailures = new(StringComparer.Ordinal);

    private const int ErrorHandleDiskFull = 39;
    private const int ErrorDiskFull = 112;
    private const int Win32Facility = unchecked((int)0x80070000);
    private const int ENOSPC = 28;

    private static string PreviewsFolderPath => Path.Combine(World.RequireCurrent().Platform.DataPath, FolderName) + Path.DirectorySeparatorChar;

    /// <summary>The file of a sprite name, whether or not it exists yet.</summary>
    internal static string PreviewsPath(string pName) => PreviewsFolderPath + PreviewFileName.From(pName) + ".png";

    private static string GetPath(Sprite sprite)
    {
        SaveImage(sprite);
        return PreviewsPath(sprite.Name);
    }

    /// <summary>Writes the sprite's own pixels (not its whole atlas) as a PNG, replacing an older file.</summary>
    public static void SaveImage(Sprite sprite) => Write(PreviewsFolderPath, PreviewsPath(sprite.Name), Cut(sprite));

    /// <summary>
    /// Whether a loading game's preview is encoded and written on a worker (the game: a PNG and a
    /// file take tens of milliseconds) or at once (scripted runs and tests, which then see it in order).
    /// </summary>
    public static bool WritePreviewsInBackground { get; set; }

    /// <summary>A loading game's preview on its way to its file; the worker that writes it posts how it went.</summary>
    public sealed class PreviewWrite(string path)
    {
        private volatile bool done;
        private string? failure;
        private ExceptionDispatchInfo? fault;

        public string Path => path;

        /// <summary>Written or refused: <see cref="Finish"/> may take it.</summary>
        public bool IsDone => done;

        internal void Run(Action write)
        {
            try
            {
                write();
            }
            catch (Exception e) when (IsFileSystemFailure(e))
            {
                failure = e.Message;
            }
            catch (Exception e)
            {
                // Not the file system's doing: it surfaces on the main thread, as it did there.
                fault = ExceptionDispatchInfo.Capture(e);
            }
            done = true;
        }

        internal string? Failure()
        {
            fault?.Throw();
            return failure;
        }
    }

    /// <summary>
    /// Starts writing the preview of a game that is loading: on a worker when
    /// <see cref="WritePreviewsInBackground"/>, at once otherwise. Without <paramref name="stored"/>
    /// its pixels are taken now, from the sprite (a texture whose CPU copy was dropped is read back
    /// from the GPU, on this thread).
    /// </summary>
    /// <param name="stored">Reads the same pixels on the worker (the disk cache's preview): reading them back from the GPU makes the frame wait for it.</param>
    public static PreviewWrite WritePreview(Sprite sprite, Func<Texture?>? stored = null)
    {
        var path = PreviewsPath(sprite.Name);
        var folder = PreviewsFolderPath;
        var write = new PreviewWrite(path);
        var taken = WritePreviewsInBackground && stored != null ? null : Cut(sprite);
        void Run() => write.Run(() => Write(folder, path, taken ?? stored!() ?? throw new IOException("its stored preview could not be read")));
        if (WritePreviewsInBackground)
        {
            Task.Run(Run);
        }
        else
        {
            Run();
        }
        return write;
    }

    /// <summary>
    /// Main thread, once the write is done: a failure of the file system (a full disk, no
    /// permission, a folder standing where the file goes) is logged once for its file and answered
    /// with false, so loading goes on (the share button tells the player).
    /// </summary>
    public static bool Finish(PreviewWrite write)
    {
        if (write.Failure() is not { } failure)
        {
            reportedFailures.Remove(write.Path);
            return true;
        }
        if (reportedFailures.Add(write.Path))
        {
            PlatformLog.Warning($"Could not write the picture {write.Path}: {failure}");
        }
        return false;
    }

    /// <summary>The sprite's own pixels, taken now (on the main thread, which alone may read the GPU).</summary>
    private static Texture Cut(Sprite sprite)
    {
        var r = sprite.Rect;
        return sprite.Texture.GetTexture(new Rect(r.X, r.Y, r.Width, r.Height));
    }

    private static void Write(string folder, string path, Texture picture)
    {
        Directory.CreateDirectory(folder);
        WriteReplacing(path, picture.EncodePng());
    }

    /// <summary>What reading or writing a file can throw besides a program error.</summary>
    public static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    public static ShareSheetResult ShareImage(Sprite sprite, string title = "") => Share(GetPath(sprite), "", ShareText, title);

    public static ShareSheetResult Share(string filePath, string subject, string text, string title) =>
        World.RequireCurrent().Platform.Services().ShareSheet.Share(filePath, subject, text, title);

    /// <summary>The text handed over with the picture; the game's link only when it has one.</summary>
    public static string ShareText => GameSettings.GameLink.Length > 0 ? "Quiltora\n" + GameSettings.GameLink : "Quiltora";

    /// <summary>
    /// Shares the sprite; any failure shows the "DISK_FULL" hint when the storage is full, a
    /// line naming the file when the picture could not be written for another reason, and the
    /// "error" hint otherwise; the share sheet is not opened then. Where the platform has no
    /// sheet of its own (the desktop), the banner says where the picture was saved, named after
    /// <paramref name="title"/>, and offers its folder and the clipboard.
    /// </summary>
    public static void UI_Share(Sprite sprite, string title = "")
    {
        ShareSheetResult result;
        string path;
        try
        {
            path = GetPath(sprite);
        }
        catch (Exception e) when (IsFileSystemFailure(e) && !IsDiskFull(e))
        {
            PlatformLog.Warning($"Sharing the picture '{sprite.Name}' failed: {e.Message}");
            ShowWriteFailed(PreviewsPath(sprite.Name));
            return;
        }
        catch (Exception e)
        {
            ShowFailure(sprite, e);
            return;
        }
        try
        {
            result = Share(path, "", ShareText, title);
        }
        catch (Exception e)
        {
            ShowFailure(sprite, e);
            return;
        }
        if (result.Notice != null)
        {
            ShowNotice(result);
        }
    }

    private static void ShowFailure(Sprite? sprite, Exception e)
    {
        var key = IsDiskFull(e) ? DiskFullKey : ErrorKey;
        PlatformLog.Warning($"Sharing the picture '{sprite?.Name}' failed: {e.Message}");
        HintsController.ShowText(key);
    }

    private static void ShowWriteFailed(string path)
    {
        var where = WriteFailedKey.Locale();
        // A language without the text says only that something went wrong.
        if (where.Length > 0 && HintsController.Instance?.textHint is { } banner)
        {
            banner.Init(where.Replace("{0}", path, StringComparison.Ordinal));
        }
        else
        {
            HintsController.ShowText(ErrorKey);
        }
    }

    private static void ShowNotice(ShareSheetResult result)
    {
        if (HintsController.Instance?.sharedPicture is { } shared)
        {
            HintsController.Instance.textHint?.Stop();
            shared.Show(result.FilePath);
            return;
        }
        var banner = HintsController.Instance?.textHint;
        if (banner == null)
        {
            PlatformLog.Info(result.Notice!);
            return;
        }
        var saved = SavedKey.Locale();
        // The platform's own line stands in for a language that lacks the text.
        banner.Init(saved.Length > 0 ? saved.Replace("{0}", result.FilePath, StringComparison.Ordinal) : result.Notice!);
    }

    /// <summary>
    /// A full disk or quota, from Windows error codes (39, 112) or the POSIX errno the runtime
    /// reports elsewhere (ENOSPC, EDQUOT); the two forms can't be mistaken for each other.
    /// </summary>
    public static bool IsDiskFull(Exception? e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is IOException && IsDiskFullCode(x.HResult))
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsDiskFullCode(int hresult)
    {
        if ((hresult & unchecked((int)0xFFFF0000)) == Win32Facility)
        {
            var code = hresult & 0xFFFF;
            return code is ErrorHandleDiskFull or ErrorDiskFull;
        }
        if (OperatingSystem.IsWindows())
        {
            return false;
        }
        var edquot = OperatingSystem.IsLinux() ? 122 : 69;
        return hresult == ENOSPC || hresult == edquot;
    }

    /// <summary>A failed write leaves the old picture whole.</summary>
    private static void WriteReplacing(string path, byte[] bytes) => AtomicFile.Write(path, bytes);
}
