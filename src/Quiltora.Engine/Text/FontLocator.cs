/*
 * Picks one TrueType file by its path and name, without opening it. Find tries the fixed DejaVu
 * path first, then walks the files that AllTrueTypeFiles yields folder by folder, remembering the
 * first fitting sans and the first file of any kind. Folder order, then ordinal path order,
 * decides between several matches.
 */
namespace Quiltora.Engine;

/// <summary>Finds the system's TrueType fonts in the usual folders.</summary>
public static class FontLocator
{
    public const string DejaVuFolder = "/usr/share/fonts/truetype/dejavu";

    private static readonly string[] folders =
    [
        "/usr/share/fonts",
        "/usr/local/share/fonts",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "fonts"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
    ];

    /// <summary>The regular (or bold) sans font: DejaVu Sans if present, else the first sans TTF found, else any TTF; null when there is none.</summary>
    public static string? Find(bool bold = false)
    {
        var preferred = Path.Combine(DejaVuFolder, bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");
        if (File.Exists(preferred))
        {
            return preferred;
        }
        string? anySans = null;
        string? any = null;
        foreach (var path in AllTrueTypeFiles())
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var isBold = name.Contains("Bold", StringComparison.OrdinalIgnoreCase);
            // When bold is false, "ExampleSans-Regular" passes, while "ExampleSans-Bold" fails on
            // weight and "ExampleSans-Italic" on slant.
            var plain = isBold == bold && !name.Contains("Italic", StringComparison.OrdinalIgnoreCase) && !name.Contains("Oblique", StringComparison.OrdinalIgnoreCase);
            if (plain && name.Contains("Sans", StringComparison.OrdinalIgnoreCase) && !name.Contains("Mono", StringComparison.OrdinalIgnoreCase))
            {
                anySans ??= path;
            }
            // Ignores weight and style, so a bold or monospaced file can still be returned when no
            // sans fits.
            any ??= path;
        }
        return anySans ?? any;
    }

    private static IEnumerable<string> AllTrueTypeFiles()
    {
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }
            string[] files;
            try
            {
                files = Directory.GetFiles(folder, "*.ttf", SearchOption.AllDirectories);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A listing that fails partway drops this whole folder, but the search goes on
                // with the next.
                continue;
            }
            // The file system's listing order is not guaranteed; sorting makes the first match
            // repeatable.
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                yield return file;
            }
        }
    }
}
