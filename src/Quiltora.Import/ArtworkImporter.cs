using Quiltora.Game.Artworks;
using Quiltora.Game.Authoring.Artworks;

namespace Quiltora.Import;

/// <summary>
/// Imports a picture file into the player's artworks: read once and bounded, made into an
/// artwork, checked as any artwork file is, then stored. The source file is only read.
/// </summary>
public sealed class ArtworkImporter(PlayerCatalogue catalogue)
{
    /// <summary>Larger files are refused before they are read; photos are compressed far below this.</summary>
    public const long MaxSourceBytes = 64L * 1024 * 1024;

    public sealed record Outcome(PlayerArtwork Artwork, bool ImportedBefore);

    /// <summary>An artwork made and checked but not stored yet, or the one made of the same file before.</summary>
    public sealed record Made(ImportedArtwork? Artwork, string SourceHash, string Name, PlayerArtwork? Before);

    /// <summary>Throws <see cref="ImportException"/> with a message for the player; nothing is left behind then.</summary>
    public Outcome ImportFile(string path, int pieces, string? name = null, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        var made = Make(path, pieces, progress, cancel);
        if (made.Before is { } before)
        {
            return new Outcome(before, ImportedBefore: true);
        }
        cancel.ThrowIfCancellationRequested();
        var stored = Store(made, name);
        progress?.Report(1f);
        return new Outcome(stored, ImportedBefore: false);
    }

    /// <summary>Reads the file and makes it into an artwork without storing anything; throws <see cref="ImportException"/>.</summary>
    public Made Make(string path, int pieces, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        var bytes = ReadSource(path);
        var sourceHash = PlayerCatalogue.Hash(bytes);
        var name = PictureImport.NameFromFile(path);
        if (catalogue.FindBySource(sourceHash) is { } before)
        {
            return new Made(null, sourceHash, before.Name, before);
        }
        var artwork = PictureImport.Make(bytes, pieces, progress, cancel);
        CheckAsAnArtwork(artwork);
        return new Made(artwork, sourceHash, name, null);
    }

    /// <summary>Stores a made artwork (or gives back the earlier one); throws <see cref="ImportException"/> when the folder refuses it.</summary>
    public PlayerArtwork Store(Made made, string? name = null)
    {
        if (made.Before is { } before)
        {
            return before;
        }
        var artwork = made.Artwork!;
        var title = string.IsNullOrWhiteSpace(name) ? made.Name : name.Trim();
        try
        {
            return catalogue.Add(artwork.Svg, title, made.SourceHash, artwork.Pieces, artwork.Layers, PictureImport.OutlineColour(artwork));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportException($"the picture could not be stored in {catalogue.Folder}: {e.Message}", e);
        }
    }

    /// <summary>The file's bytes, read once with a bound; throws <see cref="ImportException"/>.</summary>
    public static byte[] ReadSource(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                throw new ImportException("it is a folder, not a picture file");
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.CanSeek && stream.Length > MaxSourceBytes)
            {
                throw new ImportException($"the file is larger than {MaxSourceBytes / (1024 * 1024)} MB");
            }
            // Read with a bound, as a device or a growing file reports no honest length.
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = stream.Read(chunk)) > 0)
            {
                if (buffer.Length + read > MaxSourceBytes)
                {
                    throw new ImportException($"the file is larger than {MaxSourceBytes / (1024 * 1024)} MB");
                }
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ImportException("the file is not there (moved or deleted?)", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportException($"the file cannot be read: {e.Message}", e);
        }
    }

    /// <summary>What the game refuses to load is never stored.</summary>
    private static void CheckAsAnArtwork(ImportedArtwork artwork)
    {
        var folder = Directory.CreateTempSubdirectory("quiltora-import-");
        try
        {
            var path = Path.Combine(folder.FullName, "artwork.svg");
            File.WriteAllBytes(path, artwork.Svg);
            if (ArtworkValidator.Check(path).Problems is { Count: > 0 } problems)
            {
                throw new ImportException($"the picture could not be made into an artwork: {problems[0][(path.Length + 2)..]}");
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
