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
    /// file the game cannot use comes back with <see cref="PreparedPicture.Refusal"/> set; a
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
public abstract record PreparedPicture(string Name, int Pieces, int Layers, PicturePreview? Preview, int? ImportedBefore, PictureRefusal? Refusal)
{
    public bool Failed => Refusal is not null;

    /// <summary>Why the file was refused, in English, as logs and the command line say it.</summary>
    public string? Error => Refusal?.Detail;
}

/// <summary>Why a file cannot become an artwork; the window says each in the player's language.</summary>
public enum RefusalReason
{
    /// <summary>A reason with no text of its own: the English detail is shown as it is.</summary>
    Other,
    NotAPicture,
    Empty,
    Folder,
    Missing,
    Unreadable,
    /// <summary>The file is larger than can be read; value: the limit in MB.</summary>
    FileTooLarge,
    /// <summary>Values: width, height, the limit in millions of pixels.</summary>
    TooManyPixels,
    /// <summary>Values: width, height, the least side.</summary>
    TooSmall,
    /// <summary>Values: width, height, the longest side to the shortest.</summary>
    TooThin,
    CutShort,
    Damaged,
    OutOfMemory,
    /// <summary>A photo of one flat colour.</summary>
    OneColour,
    DrawsNothing,
    OneShape,
    /// <summary>An SVG that declares a document type, entities, scripts or outside references.</summary>
    UnsafeSvg,
    /// <summary>An SVG that cannot be read or drawn: broken markup, no &lt;svg&gt; root, no size.</summary>
    DamagedSvg,
    /// <summary>The picture was made but did not pass the artwork check.</summary>
    NotAnArtwork,
    PhotosUnavailable,
}

/// <summary>
/// A refusal: its reason, the English <paramref name="Detail"/> for logs and the command line,
/// and the <paramref name="Values"/> the player's text puts in place of {0}, {1}… (sizes, limits).
/// </summary>
public sealed record PictureRefusal(RefusalReason Reason, string Detail, IReadOnlyList<string>? Values = null)
{
    /// <summary>The localisation key of the reason's text; none for <see cref="RefusalReason.Other"/>.</summary>
    public string? TextKey => Reason == RefusalReason.Other ? null : "mine_refused_" + Snake(Reason.ToString());

    private static string Snake(string name)
    {
        var words = new System.Text.StringBuilder();
        foreach (var c in name)
        {
            if (char.IsUpper(c) && words.Length > 0)
            {
                words.Append('_');
            }
            words.Append(char.ToLowerInvariant(c));
        }
        return words.ToString();
    }
}

/// <summary>Premultiplied RGBA pixels, four bytes a pixel, rows top to bottom; at most 512 px on the long side.</summary>
public sealed record PicturePreview(int Width, int Height, byte[] Rgba);

/// <summary>What keeping a picture gave: its artwork id, whether it was there already, or why it could not be kept.</summary>
public sealed record StoredPicture(int? ArtworkId, bool ImportedBefore, string? Error);
