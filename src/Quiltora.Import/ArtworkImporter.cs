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

    /// <summary>
    /// A picture made into an artwork and checked, not yet stored: <see cref="Before"/> is the
    /// artwork made earlier from the same file (then <see cref="Artwork"/> is null).
    /// </summary>
    public sealed record Prepared(string Path, string SourceHash, ImportedArtwork? Artwork, PlayerArtwork? Before);

    /// <summary>Throws <see cref="ImportException"/> with a message for the player; nothing is left behind then.</summary>
    public Outcome ImportFile(string path, int pieces, string? name = null, IProgress<float>? progress = null, CancellationToken cancel = default) =>
        Store(Prepare(path, pieces, progress, cancel), name, progress, cancel);

    /// <summary>
    /// The first half of an import, for a window that shows the picture before the player
    /// keeps it: reads, makes and checks, and writes nothing. Progress runs to 0.9.
    /// </summary>
    public Prepared Prepare(string path, int pieces, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        var bytes = ReadSource(path);
        var sourceHash = PlayerCatalogue.Hash(bytes);
        if (catalogue.FindBySource(sourceHash) is { } before)
        {
            return new Prepared(path, sourceHash, null, before);
        }
        cancel.ThrowIfCancellationRequested();
        var artwork = PictureImport.Make(bytes, pieces, progress is null ? null : new Scaled(progress, 0.85f), cancel);
        cancel.ThrowIfCancellationRequested();
        CheckAsAnArtwork(artwork);
        progress?.Report(0.9f);
        return new Prepared(path, sourceHash, artwork, null);
    }

    /// <summary>The second half: stores a prepared artwork under <paramref name="name"/> (or one from the file's name).</summary>
    public Outcome Store(Prepared prepared, string? name = null, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        if (prepared.Before is { } before)
        {
            return new Outcome(before, ImportedBefore: true);
        }
        var artwork = prepared.Artwork ?? throw new ArgumentException("nothing was prepared", nameof(prepared));
        cancel.ThrowIfCancellationRequested();
        var title = string.IsNullOrWhiteSpace(name) ? PictureImport.NameFromFile(prepared.Path) : name.Trim();
        try
        {
            // The same file may have been imported meanwhile, by another window or the command line.
            if (catalogue.FindBySource(prepared.SourceHash) is { } meanwhile)
            {
                return new Outcome(meanwhile, ImportedBefore: true);
            }
            var stored = catalogue.Add(artwork.Svg, title, prepared.SourceHash, artwork.Pieces, artwork.Layers, PictureImport.OutlineColour(artwork));
            progress?.Report(1f);
            return new Outcome(stored, ImportedBefore: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportException(RefusalReason.Other, $"the picture could not be stored in {catalogue.Folder}: {e.Message}", e);
        }
    }

    /// <summary>Passes on a part's progress as a share of the whole.</summary>
    private sealed class Scaled(IProgress<float> whole, float share) : IProgress<float>
    {
        public void Report(float value) => whole.Report(value * share);
    }

    private static byte[] ReadSource(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                throw new ImportException(RefusalReason.Folder, "it is a folder, not a picture file");
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.CanSeek && stream.Length > MaxSourceBytes)
            {
                throw new ImportException(RefusalReason.FileTooLarge, $"the file is larger than {MaxSourceBytes / (1024 * 1024)} MB", MaxSourceBytes / (1024 * 1024));
            }
            // Read with a bound, as a device or a growing file reports no honest length.
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = stream.Read(chunk)) > 0)
            {
                if (buffer.Length + read > MaxSourceBytes)
                {
                    throw new ImportException(RefusalReason.FileTooLarge, $"the file is larger than {MaxSourceBytes / (1024 * 1024)} MB", MaxSourceBytes / (1024 * 1024));
                }
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ImportException(RefusalReason.Missing, "the file is not there (moved or deleted?)", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportException(RefusalReason.Unreadable, $"the file cannot be read: {e.Message}", e);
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
                throw new ImportException(RefusalReason.NotAnArtwork, $"the picture could not be made into an artwork: {problems[0][(path.Length + 2)..]}");
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
