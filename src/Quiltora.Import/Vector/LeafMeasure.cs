/*
 * Finds where each leaf draws by writing a trial artwork with one group per leaf, loading it into
 * the renderer and reading each group's bounds back by id. The trial uses the same writer and
 * frame as the final artwork, so the boxes are in its pixels.
 */
using Quiltora.Game.Artworks;
using Quiltora.Import.Pieces;
using Svg;
using Svg.Model;
using Svg.Skia;

namespace Quiltora.Import.Vector;

/// <summary>The box each leaf draws in, in output picture pixels, from the renderer's own scene.</summary>
internal static class LeafMeasure
{
    public static Box[] Measure(SvgSource source, ArtworkWriter.Frame frame)
    {
        var ids = source.Leaves.Select((_, i) => $"quiltora-leaf-{i}").ToArray();
        var document = ArtworkWriter.Write(source, frame, source.Leaves.Select((leaf, i) => (ids[i], (IEnumerable<SvgLeaf>)[leaf])));
        var bytes = ArtworkWriter.Bytes(document);
        using var svg = new SKSvg();
        svg.Settings.EnableJavaScript = false;
        svg.Settings.EnableExternalJavaScript = false;
        svg.Settings.EnableBrokenImagePlaceholders = false;
        using var stream = new MemoryStream(bytes, writable: false);
        var parameters = new SvgParameters(null, null, null, new SvgDocumentLoadOptions { ExternalResources = SvgExternalResourcePolicy.SameDocumentAndDataOnly });
        // The scene must be built before nodes can be looked up by id.
        if (svg.Load(stream, parameters) is null || !svg.TryEnsureRetainedSceneGraph(out _))
        {
            throw new ImportException(RefusalReason.DamagedSvg, "the SVG file could not be drawn");
        }
        var picture = new Box(0, 0, frame.Width, frame.Height);
        var boxes = new Box[ids.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            // A leaf without a node still takes its slot, because PieceGrouper's runs index boxes
            // and leaves alike. Parts outside the picture are cut off and add no area.
            boxes[i] = svg.TryGetRetainedSceneNodeById(ids[i], out var node) && node is not null
                ? new Box(node.TransformedBounds.Left, node.TransformedBounds.Top, node.TransformedBounds.Right, node.TransformedBounds.Bottom).Intersect(picture)
                : Box.Empty;
        }
        return boxes;
    }
}
