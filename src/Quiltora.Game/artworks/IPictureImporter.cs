namespace Quiltora.Game.Artworks;

/// <summary>
/// Turns a player's picture file (SVG, PNG, JPEG or WebP) into one of their artworks, in two
/// steps so the import window can show the result before anything is kept. The executable
/// gives the game its implementation; the game never sees how pictures are made.
/// </summary>
public interface IPictureImporter
{
    /// <summary>
    /// Reads the file and makes the artwork in memory; writes nothing. Slow (up to a few
    /// seconds): run it on a worker. Reports progress from 0 to 1 on the worker's thread. A
    /// file the game cannot use comes back with <see cref="PreparedPicture.Error"/> set; a
    /// cancelled token throws <see cref="OperationCanceledException"/>.
    /// </summary>
    PreparedPicture Prepare(string path, int pieces, IProgress<float>? progress, CancellationToken token);

    /// <summary>
    /// Keeps a prepared picture under <paramref name="name"/> (blank: the name it was prepared
    /// with) in the player's artworks, every file written whole or not at all. Touches the disk:
    /// not on the frame.
    /// </summary>
    StoredPicture Store(PreparedPicture prepared, string name);
}

/// <summary>
/// A picture made into an artwork, not yet kept. <see cref="Preview"/> is the picture as it will
/// be painted. <see cref="ImportedBefore"/> is the id of the artwork made earlier from the same
/// file (then there is no preview and storing it just gives that id back).
/// </summary>
public abstract record PreparedPicture(string Name, int Pieces, int Layers, PicturePreview? Preview, int? ImportedBefore, string? Error)
{
    public bool Failed => Error is not null;
}

/// <summary>Premultiplied RGBA pixels, four bytes a pixel, rows top to bottom; at most 512 px on the long side.</summary>
public sealed record PicturePreview(int Width, int Height, byte[] Rgba);

/// <summary>What keeping a picture gave: its artwork id, whether it was there already, or why it could not be kept.</summary>
public sealed record StoredPicture(int? ArtworkId, bool ImportedBefore, string? Error);
