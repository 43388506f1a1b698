using Quiltora.Engine;

namespace Quiltora.Game.Artworks;

/// <summary>
/// One artwork file of the library: its bytes and their hash (read once), its piece count from
/// the guard's scan, its state, and what is loaded of it. Changed only on the main thread.
/// </summary>
public sealed class ArtworkEntry
{
    internal ArtworkEntry(string file)
    {
        File = file;
        Id = Path.GetFileNameWithoutExtension(file);
    }

    public string File { get; }

    public string Id { get; }

    public ArtworkState State { get; private set; }

    /// <summary>Why the file cannot be used (failed), else null.</summary>
    public string? FailureReason { get; private set; }

    public int PiecesCount { get; private set; }

    /// <summary>The whole picture, small, for the gallery and sharing: set from preview ready on.</summary>
    public Sprite? Preview { get; private set; }

    /// <summary>The built picture, while picture ready.</summary>
    public PictureTemplate? Picture { get; private set; }

    /// <summary>Whether the entry is still on its way to its first usable state.</summary>
    public bool IsPending => State == ArtworkState.Unknown;

    public bool IsUsable => State is ArtworkState.PreviewReady or ArtworkState.PictureReady;

    internal byte[]? Bytes { get; private set; }

    internal string? Hash { get; private set; }

    /// <summary>A preview load is on a worker.</summary>
    internal bool PreviewLoading { get; set; }

    /// <summary>The preview is being drawn (the disk cache had none): the gallery shows the card meanwhile.</summary>
    internal bool PreviewDrawing { get; set; }

    /// <summary>A picture load is on a worker.</summary>
    internal bool PictureLoading { get; set; }

    /// <summary>The picture was asked for before the file was read; it is loaded once it is.</summary>
    internal bool PictureWanted { get; set; }

    /// <summary>The size step the picture was drawn at (or is being drawn at).</summary>
    internal int PictureStep { get; set; }

    /// <summary>The picture is held, but at a smaller step than it is now shown at: draw it again.</summary>
    internal bool SharperWanted { get; set; }

    internal void Scanned(byte[] bytes, string hash, int pieces)
    {
        Bytes = bytes;
        Hash = hash;
        PiecesCount = pieces;
    }

    internal void PreviewArrived(Sprite preview)
    {
        MoveTo(ArtworkState.PreviewReady);
        Preview = preview;
    }

    internal void PictureArrived(PictureTemplate picture)
    {
        MoveTo(ArtworkState.PictureReady);
        // A preview handed out earlier stays the one in use: cards and windows hold it.
        Preview ??= picture.Preview;
        Picture = picture;
    }

    internal PictureTemplate? ReleasePicture()
    {
        var picture = Picture;
        if (State == ArtworkState.PictureReady)
        {
            MoveTo(ArtworkState.PreviewReady);
        }
        Picture = null;
        return picture;
    }

    internal void Fail(string reason)
    {
        MoveTo(ArtworkState.Failed);
        FailureReason = reason;
        Preview = null;
        Picture = null;
        PictureWanted = false;
        // Nothing is coming any more: the gallery leaves the card out.
        PreviewDrawing = false;
    }

    internal void MakeUnavailable()
    {
        MoveTo(ArtworkState.Unavailable);
        Preview = null;
        Picture = null;
        PictureWanted = false;
        PreviewDrawing = false;
    }

    /// <summary>The one place the state changes; a move the lifecycle does not have is a bug in the library.</summary>
    private void MoveTo(ArtworkState next)
    {
        if (!CanMove(State, next))
        {
            throw new InvalidOperationException($"artwork {File}: {State} cannot become {next}");
        }
        State = next;
    }

    internal static bool CanMove(ArtworkState from, ArtworkState to) => (from, to) switch
    {
        (ArtworkState.Unavailable, _) => false,
        (_, ArtworkState.Unavailable) => true,
        (ArtworkState.Failed, _) => false,
        (_, ArtworkState.Failed) => true,
        (ArtworkState.Unknown, ArtworkState.PreviewReady or ArtworkState.PictureReady) => true,
        (ArtworkState.PreviewReady, ArtworkState.PictureReady) => true,
        (ArtworkState.PictureReady, ArtworkState.PreviewReady) => true,
        _ => false,
    };
}
