/*
 * Lists the SVG files of one folder by plain name and reads one back by such a name.
 * ArtworkFolders uses it for the shipped files and shares its name check.
 */
using Quiltora.Engine;
using Quiltora.Game.Authoring.Artworks;

namespace Quiltora.Game.Artworks;

/// <summary>The artwork files of one folder (the game's is content/artworks).</summary>
public sealed class ArtworkFolder(string folder) : IArtworkFileSource
{
    public static string ContentFolder => Path.Combine(DataAssets.ContentRoot, "artworks");

    public string Folder { get; } = folder;

    public IReadOnlyList<string> List()
    {
        try
        {
            var names = Directory.GetFiles(Folder, "*.svg").Select(Path.GetFileName).OfType<string>().ToList();
            // The file system promises no order; an ordinal sort gives the same one under any
            // culture.
            names.Sort(StringComparer.Ordinal);
            return names;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"The artworks folder {Folder} cannot be read: {e.Message}");
            // An unreadable folder is logged and counts as empty, so callers need no handling of
            // their own.
            return [];
        }
    }

    public byte[] Read(string file)
    {
        // Only a plain file name of the folder: no separators, no climbing out.
        if (!IsPlainName(file))
        {
            throw new ArtworkException($"'{file}' is not an artwork file name");
        }
        return ArtworkRasterizer.ReadFile(Path.Combine(Folder, file));
    }

    /// <summary>
    /// "a/b.svg" fails because its file name is only "b.svg"; ".." and hidden files fail on the
    /// leading dot.
    /// </summary>
    public static bool IsPlainName(string file) => file.Length > 0 && file == Path.GetFileName(file) && !file.StartsWith('.');
}
