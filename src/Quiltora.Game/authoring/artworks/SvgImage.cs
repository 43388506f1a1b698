using System.Text;
using SkiaSharp;

namespace Quiltora.Game.Authoring.Artworks;

/// <summary>Small SVG art for the UI (content/ui/*.svg) drawn to pixels, through the same guard as artworks.</summary>
public static class SvgImage
{
    /// <summary>
    /// The picture scaled uniformly to fit width × height and centred, as premultiplied RGBA
    /// (width * 4 bytes a row). Throws <see cref="ArtworkException"/> for a bad or hostile text.
    /// </summary>
    public static byte[] Render(string svgText, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, ArtworkRasterizer.MaxPictureSide);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, ArtworkRasterizer.MaxPictureSide);
        // Only reading the text needs the renderer's lock; the pixels are drawn outside it, so a
        // start-up's art and previews take turns only for their parsing.
        var (picture, matrix) = Record(Encoding.UTF8.GetBytes(svgText), width, height);
        using (picture)
        {
            using var canvas = new ScratchCanvas(width, height);
            try
            {
                return canvas.DrawWhole([new DrawStep(picture, matrix, 1f)]);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                throw new ArtworkException($"svg image: the SVG renderer failed: {ex.Message}", ex);
            }
        }
    }

    // The drawing as a picture of our own (it outlives the parsed document) and where it goes.
    private static (SKPicture Picture, SKMatrix Matrix) Record(byte[] svgBytes, int width, int height)
    {
        lock (SafeSvg.Gate)
        {
            using var svg = SafeSvg.Load(svgBytes, "svg image");
            var parsed = svg.Picture ?? throw new ArtworkException("svg image: the SVG renderer drew nothing");
            var bounds = parsed.CullRect;
            if (!(bounds.Width > 0 && bounds.Height > 0))
            {
                throw new ArtworkException("svg image: the picture has no size (give it a viewBox or width and height)");
            }
            var scale = MathF.Min(width / bounds.Width, height / bounds.Height);
            var matrix = SKMatrix.CreateTranslation((width - bounds.Width * scale) / 2f, (height - bounds.Height * scale) / 2f)
                .PreConcat(SKMatrix.CreateScale(scale, scale))
                .PreConcat(SKMatrix.CreateTranslation(-bounds.Left, -bounds.Top));
            using var recorder = new SKPictureRecorder();
            recorder.BeginRecording(bounds).DrawPicture(parsed);
            return (recorder.EndRecording(), matrix);
        }
    }
}
