namespace Quiltora.Engine;

/// <summary>
/// The desktop has no share sheet: the picture is saved in the player's Pictures folder under a
/// readable name ("Quiltora – Mountain Lake.png"), never over another file, and the player is
/// told where. The banner then offers the folder and the clipboard.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    private readonly Func<string, string?> environment;

    public DesktopShareSheet(Func<string, string?>? environment = null)
    {
        this.environment = environment ?? Environment.GetEnvironmentVariable;
    }

    /// <param name="title">The picture's name, which names the file.</param>
    public ShareSheetResult Share(string filePath, string subject, string text, string title)
    {
        if (!File.Exists(filePath))
        {
            throw new FileNotFoundException("The picture to share is not there.", filePath);
        }
        var folder = PicturesFolder.Resolve(environment) ?? throw new DirectoryNotFoundException("There is no home folder to keep pictures in.");
        Directory.CreateDirectory(folder);
        var target = PicturesFolder.FreeName(folder, title);
        AtomicFile.Write(target, File.ReadAllBytes(filePath));
        return new ShareSheetResult(target, false, $"Picture saved to {target}.");
    }
}
