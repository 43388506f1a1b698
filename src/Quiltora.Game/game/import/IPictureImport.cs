using Quiltora.Game.Artworks;

namespace Quiltora.Game.Game;

/// <summary>
/// Turns a picture file into one of the player's artworks. The game asks through this; the
/// executable provides it, so the game never loads the import's libraries itself. Both calls
/// run on a worker thread and throw <see cref="PictureImportException"/> with the player's message.
/// </summary>
public interface IPictureImport
{
    /// <summary>The picture as it will be painted, for the import window; says when the same file was imported before.</summary>
    PicturePreview Prepare(string path, int pieces, CancellationToken cancel);

    /// <summary>Makes and stores the artwork; nothing is left behind when it throws or is cancelled.</summary>
    PlayerArtwork Import(string path, int pieces, string name, IProgress<float>? progress, CancellationToken cancel);

    /// <summary>Takes back an artwork stored by an import the player cancelled too late to stop.</summary>
    void Discard(PlayerArtwork artwork);
}

/// <summary>The flat-shape picture (premultiplied RGBA), the name from the file, and the artwork made of the same file before, if any.</summary>
public sealed record PicturePreview(int Width, int Height, byte[] Rgba, string Name, PlayerArtwork? ImportedBefore);

/// <summary>Why a picture cannot be imported: what kind of failure, and the reason in the importer's words.</summary>
public sealed class PictureImportException(PictureImportFailure failure, string reason, Exception? inner = null) : Exception(reason, inner)
{
    public PictureImportFailure Failure { get; } = failure;
}

public enum PictureImportFailure
{
    /// <summary>Not a picture, a damaged one, a refused SVG, an empty picture, one too large.</summary>
    Refused,

    /// <summary>The file is gone or cannot be read.</summary>
    Unreadable,

    /// <summary>The data folder is full or read-only.</summary>
    Storage,
}
