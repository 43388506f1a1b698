using Quiltora.Game.Artworks;
using Quiltora.Import.Pieces;

namespace Quiltora.Import.Vector;

/// <summary>
/// Turns a vector picture into an artwork: its drawing elements in paint order are grouped into
/// about the asked number of pieces, the pieces into layers, and written so that the finished
/// picture draws exactly as the file does.
/// </summary>
public static class SvgImporter
{
    /// <summary>The output picture's long side in pixels, the scale of the shipped artworks.</summary>
    public const float LongSide = 1250;

    public static ImportedArtwork Import(byte[] bytes, int pieces, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        var source = SvgSource.Read(bytes);
        progress?.Report(0.2f);
        cancel.ThrowIfCancellationRequested();
        if (source.Leaves.Count == 0)
        {
            throw new ImportException(RefusalReason.DrawsNothing, "the picture draws nothing");
        }
        var frame = ArtworkWriter.FrameFor(source, LongSide);
        var boxes = LeafMeasure.Measure(source, frame);
        progress?.Report(0.6f);
        cancel.ThrowIfCancellationRequested();
        if (boxes.All(b => b.IsEmpty))
        {
            throw new ImportException(RefusalReason.DrawsNothing, "the picture draws nothing");
        }
        if (boxes.Count(b => !b.IsEmpty) == 1)
        {
            throw new ImportException(RefusalReason.OneShape, "the picture is a single shape; a puzzle needs at least two");
        }
        var runs = PieceGrouper.Group(boxes, pieces, frame.Width * frame.Height);
        if (runs.Count < 2)
        {
            throw new ImportException(RefusalReason.OneShape, "the picture is a single shape; a puzzle needs at least two");
        }
        var layers = LayerPlanner.Plan(runs.Count);
        var document = ArtworkWriter.Write(source, frame,
            runs.Select((run, i) => (ArtworkWriter.PieceId(layers[i], i), ArtworkWriter.LeavesOf(source, run))));
        progress?.Report(0.8f);
        return new ImportedArtwork(ArtworkWriter.Bytes(document), frame.Width, frame.Height, runs.Count, layers.Max());
    }
}
