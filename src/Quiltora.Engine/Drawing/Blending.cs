using System.Numerics;

namespace Quiltora.Engine;

/// <summary>When a quad may be written without blending, the same answer for every backend.</summary>
internal static class Blending
{
    /// <summary>
    /// Opaque art with an opaque tint, covering a good part of the window (a screen's backdrop): blending
    /// it changes nothing, and leaving it out saves a read of every pixel beneath. Small quads are
    /// not worth the batch break that switching costs.
    /// </summary>
    public static bool CanSkip(Texture texture, in Quad quad, PremultipliedColor tint, int width, int height) =>
        tint.A == 255
        && Area(quad) * 4 >= (long)width * height
        && texture.IsOpaque;

    /// <summary>A large quad that maps texels onto pixels one for one: worth the batch break of sampling it point by point.</summary>
    public static bool CanPointSample(Texture texture, Rect source, in Quad quad, int width, int height) =>
        !texture.UseMipmaps && CanPointSample(source, quad, width, height);

    /// <inheritdoc cref="CanPointSample(Texture, Rect, in Quad, int, int)"/>
    public static bool CanPointSample(Rect source, in Quad quad, int width, int height) =>
        Area(quad) * 4 >= (long)width * height && MapsPixelForPixel(source, quad);

    /// <summary>
    /// The quad puts each texel of <paramref name="source"/> on exactly one window pixel: upright
    /// (mirrored is fine), on whole pixels, as large as the source. A bilinear sample then lands on
    /// a texel's centre and returns that texel, so the nearest texel gives the same pixels for a
    /// quarter of the reads (a screen's backdrop and the picture's one image, each frame).
    /// </summary>
    public static bool MapsPixelForPixel(Rect source, in Quad quad)
    {
        var (tl, tr, br, bl) = (quad.TopLeft, quad.TopRight, quad.BottomRight, quad.BottomLeft);
        var upright = tl.Y == tr.Y && bl.Y == br.Y && tl.X == bl.X && tr.X == br.X;
        return upright
            && Whole(tl.X) && Whole(tl.Y) && Whole(br.X) && Whole(br.Y)
            && Whole(source.X) && Whole(source.Y)
            && MathF.Abs(MathF.Abs(tr.X - tl.X) - source.Width) < Slack
            && MathF.Abs(MathF.Abs(bl.Y - tl.Y) - source.Height) < Slack;
    }

    private const float Slack = 1e-3f;

    private static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < Slack;

    /// <summary>The window pixels of the quad's bounds.</summary>
    public static long Area(in Quad quad)
    {
        var min = Vector2.Min(Vector2.Min(quad.TopLeft, quad.TopRight), Vector2.Min(quad.BottomLeft, quad.BottomRight));
        var max = Vector2.Max(Vector2.Max(quad.TopLeft, quad.TopRight), Vector2.Max(quad.BottomLeft, quad.BottomRight));
        return (long)(MathF.Max(0, max.X - min.X) * MathF.Max(0, max.Y - min.Y));
    }
}
