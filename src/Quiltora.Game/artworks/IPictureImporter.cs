namespace Quiltora.Game.Artworks;

/// <summary>
/// Makes the player's picture files into artworks. The game asks through this and the
/// executable supplies it, so the game never loads the import's libraries itself.
/// </summary>
public interface IPictureImporter
{
    /// <summary>
    /// Reads and converts the file; slow, so called on a worker. A picture that cannot be made
    /// into an artwork comes back with <see cref="PreparedPicture.Error"/>; only cancelling throws.
    /// </summary>
    PreparedPicture Prepare(string path, int pieces, IProgress<float>? progress, CancellationToken cancel);

    /// <summary>
    /// Stores what was prepared under the name and returns its artwork id (the earlier one when
    /// the same file was imported before). A full or read-only data folder throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>, leaving nothing behind.
    /// </summary>
    int Store(PreparedPicture prepared, string name);
}

/// <summary>A picture ready to be stored: its name from the file, how it will be painted, or why it cannot be.</summary>
public class PreparedPicture
{
    public string Name { get; init; } = "";

    /// <summary>The finished painting, premultiplied RGBA; null when there is an error.</summary>
    public PicturePreview? Preview { get; init; }

    /// <summary>Why the picture cannot be imported, in the importer's words; null when it can.</summary>
    public string? Error { get; init; }

    /// <summary>The artwork made of the same file before, if any.</summary>
    public int? ImportedBefore { get; init; }
}

public sealed record PicturePreview(int Width, int Height, byte[] Rgba);
