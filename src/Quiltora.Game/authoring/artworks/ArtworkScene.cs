using SkiaSharp;
using Svg;
using Svg.Skia;

namespace Quiltora.Game.Authoring.Artworks;

/// <summary>
/// Draws an artwork's parts with the SVG renderer: one parse, a recorded picture per part, then
/// the pictures played back in parallel into picture-sized bitmaps and trimmed by alpha.
/// A piece's own picture comes from a second renderer over the same document with its details
/// hidden; a detail or done piece is recorded alone and placed with its ancestors' transform
/// and opacity (their clip paths, masks and filters do not carry over to it).
/// </summary>
internal static class ArtworkScene
{
    public const string DoneGroupId = "done";
    private const string DetailClass = "detail";

    /// <summary>
    /// Recorded without an area, an element's picture is culled to its geometry bounds, which
    /// leave out strokes: a lone horizontal line records as nothing. Record a wide area instead;
    /// drawing is still clipped to the bitmap.
    /// </summary>
    private static readonly ShimSkiaSharp.SKRect recordingArea = ShimSkiaSharp.SKRect.Create(-100_000, -100_000, 200_000, 200_000);

    /// <summary>Sprite pixels one artwork may need (colour, fill and edge): 256 MiB; a hostile file could ask for far more.</summary>
    public const long MaxSpritePixels = 64L * 1024 * 1024;

    private sealed record PieceParts(string Name, SvgGroup Group, List<(SvgElement Element, int DrawOrder)> Details, int DrawOrder);

    /// <summary>Draws every part of an artwork; with <paramref name="checkAuthored"/> also each piece as authored, for the validator.</summary>
    /// <param name="scale">Picture pixels per viewBox unit: the pieces, their masks and the outline edge at the size shown.</param>
    public static RenderedArtwork Render(string id, byte[] bytes, long maxSpritePixels = MaxSpritePixels, bool checkAuthored = false, float scale = 1f)
    {
        var pictures = new List<SKPicture>();
        try
        {
            SceneJobs jobs;
            lock (SafeSvg.Gate)
            {
                jobs = RecordScene(id, bytes, pictures, checkAuthored, scale, maxSpritePixels);
            }
            // Recorded pictures are immutable and play back on any thread.
            return SceneDrawing.Draw(jobs, maxSpritePixels);
        }
        catch (AggregateException ex) when (ex.InnerException is ArtworkException inner)
        {
            throw inner;
        }
        catch (Exception ex) when (ex is not ArtworkException and not OutOfMemoryException)
        {
            var cause = ex is AggregateException { InnerException: { } first } ? first : ex;
            throw new ArtworkException($"{id}: the SVG renderer failed: {cause.Message}", ex);
        }
        finally
        {
            foreach (var picture in pictures)
            {
                picture.Dispose();
            }
        }
    }

    private static SceneJobs RecordScene(string id, byte[] bytes, List<SKPicture> pictures, bool checkAuthored, float scale, long maxSpritePixels)
    {
        using var full = SafeSvg.Load(bytes, id);
        var document = full.SourceDocument!;
        var viewBox = ViewBoxOf(id, document);
        // Never larger than the largest picture the game takes.
        scale = MathF.Min(scale, ArtworkRasterizer.MaxPictureSide / MathF.Max(viewBox.Width, viewBox.Height));
        var width = Math.Max(1, (int)MathF.Ceiling(viewBox.Width * scale));
        var height = Math.Max(1, (int)MathF.Ceiling(viewBox.Height * scale));
        var toPicture = SKMatrix.CreateScale(scale, scale).PreConcat(SKMatrix.CreateTranslation(-viewBox.MinX, -viewBox.MinY));
        var (scene, userSpace) = SceneOf(id, full);
        // Refused before anything is drawn, as drawing it only to find out takes seconds and gigabytes.
        var parts = SpritePixelsAtLeast(scene, document, width, height, toPicture.PreConcat(userSpace));
        var needed = parts.Sum(p => p.Pixels);
        if (needed > maxSpritePixels)
        {
            var (part, pixels) = parts.MaxBy(p => p.Pixels);
            throw new ArtworkException($"{id}: {part}: {SceneDrawing.TooManyPixels(maxSpritePixels)}; "
                + $"this part needs the most, {pixels} of at least {needed}");
        }
        SKPicture? Record(SKSvg svg, SvgElement element)
        {
            var picture = svg.CreateRetainedScenePicture(element, recordingArea);
            if (picture is not null)
            {
                pictures.Add(picture);
            }
            return picture;
        }

        // Sort the document into background, pieces (with details) and done pieces.
        var backgroundSteps = new List<DrawStep>();
        var pieces = new List<PieceParts>();
        var doneJobs = new List<DrawJob>();
        var order = 1;
        foreach (var element in document.Children)
        {
            if (element is not SvgGroup group)
            {
                if (Record(full, element) is { } picture)
                {
                    backgroundSteps.Add(new DrawStep(picture, toPicture, 1f));
                }
                continue;
            }
            if (group.ID == DoneGroupId)
            {
                var index = 0;
                foreach (var child in group.Children)
                {
                    var name = string.IsNullOrEmpty(child.ID) ? $"{DoneGroupId}/{index}" : child.ID;
                    doneJobs.Add(new DrawJob(name, order++, NestedSteps(scene, child, group, Record(full, child), toPicture, userSpace)));
                    index++;
                }
                continue;
            }
            pieces.Add(SortPiece(group, ref order));
        }

        var detailJobs = pieces.Select(piece => piece.Details.Select((d, n) => new DrawJob(
            string.IsNullOrEmpty(d.Element.ID) ? $"{piece.Name}/detail{n}" : d.Element.ID,
            d.DrawOrder,
            NestedSteps(scene, d.Element, piece.Group, Record(full, d.Element), toPicture, userSpace))).ToList()).ToList();
        var authoredJobs = pieces.Select(piece => checkAuthored && piece.Details.Count > 0
            ? new DrawJob($"{piece.Name}/authored", piece.DrawOrder, StepsOf(Record(full, piece.Group), toPicture))
            : null).ToList();

        var (previewSteps, previewWidth, previewHeight) = RecordPreview(full, viewBox, userSpace, pictures);

        // The pieces' own pictures: the same document with every detail hidden.
        foreach (var detail in pieces.SelectMany(p => p.Details))
        {
            detail.Element.Display = "none";
        }
        using var withoutDetails = SafeSvg.FromDocument(document, id);
        var pieceJobs = pieces.Select((p, i) => new PieceJobs(
            p.Name,
            new DrawJob(p.Name, p.DrawOrder, StepsOf(Record(withoutDetails, p.Group), toPicture)),
            detailJobs[i],
            authoredJobs[i])).ToList();

        return new SceneJobs(
            id,
            width,
            height,
            backgroundSteps.Count > 0 ? new DrawJob("background", 0, backgroundSteps) : null,
            pieceJobs,
            doneJobs,
            previewSteps,
            previewWidth,
            previewHeight,
            scale);
    }

    /// <summary>
    /// Draws only the gallery's preview: one parse and one small bitmap, none of the pieces.
    /// The pixels are those of <see cref="Render"/>'s preview.
    /// </summary>
    public static SpriteImage RenderPreview(string id, byte[] bytes)
    {
        var pictures = new List<SKPicture>();
        try
        {
            IReadOnlyList<DrawStep> steps;
            int width, height;
            lock (SafeSvg.Gate)
            {
                using var full = SafeSvg.Load(bytes, id);
                var viewBox = ViewBoxOf(id, full.SourceDocument!);
                var (_, userSpace) = SceneOf(id, full);
                (steps, width, height) = RecordPreview(full, viewBox, userSpace, pictures);
            }
            using var canvas = new ScratchCanvas(width, height);
            return new SpriteImage("preview", 0, 0, 0, width, height, canvas.DrawWhole(steps));
        }
        catch (Exception ex) when (ex is not ArtworkException and not OutOfMemoryException)
        {
            throw new ArtworkException($"{id}: the SVG renderer failed: {ex.Message}", ex);
        }
        finally
        {
            foreach (var picture in pictures)
            {
                picture.Dispose();
            }
        }
    }

    private static Svg.SvgViewBox ViewBoxOf(string id, SvgDocument document)
    {
        var viewBox = document.ViewBox;
        if (!(viewBox.Width > 0 && viewBox.Height > 0) || float.IsInfinity(viewBox.Width) || float.IsInfinity(viewBox.Height))
        {
            throw new ArtworkException($"{id}: <svg> has no usable viewBox; it gives the picture's size in pixels");
        }
        if (viewBox.Width > ArtworkRasterizer.MaxPictureSide || viewBox.Height > ArtworkRasterizer.MaxPictureSide)
        {
            throw new ArtworkException($"{id}: the picture is {viewBox.Width} × {viewBox.Height} px; at most {ArtworkRasterizer.MaxPictureSide} px on a side");
        }
        return viewBox;
    }

    private static (SvgSceneDocument Scene, SKMatrix UserSpace) SceneOf(string id, SKSvg svg)
    {
        if (!svg.TryEnsureRetainedSceneGraph(out var scene) || scene is null)
        {
            throw new ArtworkException($"{id}: the SVG renderer could not build the picture");
        }
        return (scene, Invert(ToSkia(scene.Root.TotalTransform)));
    }

    /// <summary>
    /// The preview is the authored picture as a whole, recorded in viewport units and fitted to
    /// the preview side. It is our own copy: the renderer's Picture goes away with the renderer,
    /// before drawing.
    /// </summary>
    private static (IReadOnlyList<DrawStep> Steps, int Width, int Height) RecordPreview(SKSvg full, Svg.SvgViewBox viewBox, SKMatrix userSpace, List<SKPicture> pictures)
    {
        var toPicture = SKMatrix.CreateTranslation(-viewBox.MinX, -viewBox.MinY);
        var previewScale = (float)ArtworkRasterizer.PreviewSide / MathF.Max(viewBox.Width, viewBox.Height);
        var previewMatrix = SKMatrix.CreateScale(previewScale, previewScale).PreConcat(toPicture);
        var whole = full.CreateRetainedSceneGraphPicture();
        if (whole is not null)
        {
            pictures.Add(whole);
        }
        IReadOnlyList<DrawStep> steps = whole is null ? [] : [new DrawStep(whole, previewMatrix.PreConcat(userSpace), 1f)];
        return (steps,
            Math.Max(1, (int)MathF.Round(viewBox.Width * previewScale)),
            Math.Max(1, (int)MathF.Round(viewBox.Height * previewScale)));
    }

    /// <summary>
    /// Finds a piece's details (class="detail", outermost only) and numbers them and the piece
    /// in document order. The piece's own sprite takes the place of its first own drawing, so a
    /// detail authored before it (a shadow, say) still draws beneath it.
    /// </summary>
    private static PieceParts SortPiece(SvgGroup group, ref int order)
    {
        var details = new List<(SvgElement Element, int DrawOrder)>();
        var pieceOrder = -1;
        var stack = new Stack<SvgElement>(group.Children.Reverse());
        while (stack.Count > 0)
        {
            var element = stack.Pop();
            if (IsDetail(element))
            {
                // A detail inside a detail is part of the outer one.
                details.Add((element, order++));
                continue;
            }
            if (element is SvgGroup or SvgSwitch or SvgAnchor)
            {
                foreach (var child in element.Children.Reverse())
                {
                    stack.Push(child);
                }
                continue;
            }
            // Definitions (gradients, clip paths, markers, symbols…) draw only where referenced.
            var draws = element is SvgFragment || (element is SvgVisualElement and not SvgMarker and not SvgSymbol);
            if (draws && pieceOrder < 0)
            {
                pieceOrder = order++;
            }
        }
        return new PieceParts(group.ID ?? "", group, details, pieceOrder >= 0 ? pieceOrder : order++);
    }

    /// <summary>
    /// The sprite pixels each part will need at least, from the renderer's bounds before anything
    /// is drawn: a piece with its fill and edge masks (its details once each), everything else
    /// once. Only shapes that surely paint count, and only where nothing around them (a clip,
    /// mask or filter, no opacity) may leave pixels out, so no artwork that fits is refused.
    /// </summary>
    private static List<(string Part, long Pixels)> SpritePixelsAtLeast(SvgSceneDocument scene, SvgDocument document, int width, int height, SKMatrix toPicture)
    {
        var picture = new SKRect(0, 0, width, height);
        var parts = new List<(string Part, long Pixels)>();
        var background = SKRect.Empty;

        // The box the subtree surely paints, leaving out details, which it adds to their own list.
        SKRect Painted(SvgElement element, List<SKRect>? details)
        {
            if (!scene.TryGetNode(element, out var node) || node is null || node.IsDisplayNone || node.OpacityValue <= 0
                || node.ClipResourceKey is not null || node.MaskResourceKey is not null)
            {
                return SKRect.Empty;
            }
            var box = SKRect.Empty;
            if (node.FilterResourceKey is not null)
            {
                // Only a lone blur of the shape is known to leave it covered; any other filter may move or clear it.
                if (BlurredShape(element, node) is { } blurred)
                {
                    box = blurred;
                }
                return box;
            }
            if (node.Kind is (SvgSceneNodeKind.Path or SvgSceneNodeKind.Shape) && node.IsVisible && (Paints(node.Fill) || Paints(node.Stroke)))
            {
                var b = node.TransformedBounds;
                box = InPicture(toPicture.MapRect(new SKRect(b.Left, b.Top, b.Right, b.Bottom)));
            }
            foreach (var child in element.Children)
            {
                if (details is not null && IsDetail(child))
                {
                    details.Add(Painted(child, null));
                }
                else
                {
                    box = Union(box, Painted(child, details));
                }
            }
            return box;
        }
        // Edge pixels may be left nearly clear by antialiasing and trimmed away.
        SKRect InPicture(SKRect area)
        {
            area.Inflate(-1, -1);
            return area.Width > 0 && area.Height > 0 && area.IntersectsWith(picture) ? SKRect.Intersect(area, picture) : SKRect.Empty;
        }
        // A blurred filled rectangle, circle or ellipse stays covered but for three deviations of its edge.
        SKRect? BlurredShape(SvgElement element, SvgSceneNode node)
        {
            if (element is not (SvgRectangle or SvgCircle or SvgEllipse) || !node.IsVisible || !Paints(node.Fill)
                || ((SvgVisualElement)element).Filter is not { } uri
                || document.GetElementById(uri.OriginalString.Split('#')[^1].TrimEnd(')', '"', '\'', ' ')) is not Svg.FilterEffects.SvgFilter { Href: null } filter
                || filter.Children.Count != 1 || filter.Children[0] is not Svg.FilterEffects.SvgGaussianBlur { Input: null or "" or "SourceGraphic" })
            {
                return null;
            }
            var image = node.Filter?.ImageFilter;
            while (image is ShimSkiaSharp.ColorFilterImageFilter colour)
            {
                image = colour.Input;
            }
            if (image is not ShimSkiaSharp.BlurImageFilter blur)
            {
                return null;
            }
            var g = node.GeometryBounds;
            var local = new SKRect(g.Left, g.Top, g.Right, g.Bottom);
            var inset = 3 * Math.Max(Math.Abs(blur.SigmaX), Math.Abs(blur.SigmaY));
            local.Inflate(-inset, -inset);
            if (node.FilterClip is { } region)
            {
                local = local.IntersectsWith(new SKRect(region.Left, region.Top, region.Right, region.Bottom))
                    ? SKRect.Intersect(local, new SKRect(region.Left, region.Top, region.Right, region.Bottom))
                    : SKRect.Empty;
            }
            return local.Width > 0 && local.Height > 0 ? InPicture(toPicture.PreConcat(ToSkia(node.TotalTransform)).MapRect(local)) : SKRect.Empty;
        }
        // A gradient may fade out before the shape's edge: only a solid colour surely reaches it.
        static bool Paints(ShimSkiaSharp.SKPaint? paint) => paint is { Shader: null, Color.Alpha: > 0 };
        static SKRect Union(SKRect a, SKRect b) => a.IsEmpty ? b : b.IsEmpty ? a : SKRect.Union(a, b);
        static long Area(SKRect r) => r.IsEmpty ? 0 : (long)(r.Width * r.Height);

        foreach (var element in document.Children)
        {
            if (element is not SvgGroup group)
            {
                // Everything outside the groups is one background sprite.
                background = Union(background, Painted(element, null));
            }
            else if (group.ID == DoneGroupId)
            {
                // Each done piece is drawn on its own, with the group's opacity but not its clip.
                var shown = scene.TryGetNode(group, out var done) && done is { IsDisplayNone: false, OpacityValue: > 0 };
                parts.Add((ElementLabel.Of("g", group.ID, 0), shown ? group.Children.Sum(child => Area(Painted(child, null))) : 0));
            }
            else
            {
                var details = new List<SKRect>();
                var own = Painted(group, details);
                var label = string.IsNullOrEmpty(group.ID) ? $"the piece <g> number {parts.Count + 1}" : ElementLabel.Of("g", group.ID, 0);
                parts.Add((label, Area(own) * 3 + details.Sum(Area)));
            }
        }
        parts.Add(("the background", Area(background)));
        return parts;
    }

    private static bool IsDetail(SvgElement element) =>
        element.CustomAttributes.TryGetValue("class", out var classes)
        && classes.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Contains(DetailClass, StringComparer.Ordinal);

    private static IReadOnlyList<DrawStep> StepsOf(SKPicture? picture, SKMatrix matrix) =>
        picture is null ? [] : [new DrawStep(picture, matrix, 1f)];

    /// <summary>
    /// An element recorded alone loses what its ancestors below the top-level group give it;
    /// put back their transform and opacity, and draw nothing if one of them is not displayed.
    /// </summary>
    private static IReadOnlyList<DrawStep> NestedSteps(SvgSceneDocument scene, SvgElement element, SvgElement top, SKPicture? picture, SKMatrix toPicture, SKMatrix userSpace)
    {
        if (picture is null || !scene.TryGetNode(element, out var node) || node?.Parent is null)
        {
            return [];
        }
        var opacity = 1f;
        for (var ancestor = node.Parent; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (ancestor.IsDisplayNone)
            {
                return [];
            }
            opacity *= ancestor.OpacityValue;
            if (ReferenceEquals(ancestor.Element, top))
            {
                break;
            }
        }
        var matrix = toPicture.PreConcat(userSpace).PreConcat(ToSkia(node.Parent.TotalTransform));
        return [new DrawStep(picture, matrix, opacity)];
    }

    private static SKMatrix ToSkia(ShimSkiaSharp.SKMatrix m) =>
        new(m.ScaleX, m.SkewX, m.TransX, m.SkewY, m.ScaleY, m.TransY, m.Persp0, m.Persp1, m.Persp2);

    private static SKMatrix Invert(SKMatrix m) => m.TryInvert(out var inverse) ? inverse : SKMatrix.Identity;
}
