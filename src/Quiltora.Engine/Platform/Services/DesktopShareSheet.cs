namespace Quiltora.Engine;

/// <summary>
/// The desktop has no share sheet: the picture is already saved, so the player is told where it
/// is and its path is put on the clipboard when a clipboard tool is at hand.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    private readonly IClipboard clipboard;

    public DesktopShareSheet(IClipboard? clipboard = null)
    {
        this.clipboard = clipboard ?? new DesktopClipboard();
    }

    public ShareSheetResult Share(string filePath, string subject, string text, string title)
    {
        if (!File.Exists(filePath))
        {
            throw new FileNotFoundException("The picture to share is not there.", filePath);
        }
        var full = Path.GetFullPath(filePath);
        var copied = clipboard.TrySetText(full);
        var notice = copied
            ? $"Picture saved to {full} (the path is on the clipboard)."
            : $"Picture saved to {full}.";
        return new ShareSheetResult(full, copied, notice);
    }
}
