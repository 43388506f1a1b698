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

    /// <summary>The window pixels of the quad's bounds.</summary>
    public static long Area(in Quad quad)
    {
        var min = Vector2.Min(Vector2.Min(quad.TopLeft, quad.TopRight), Vector2.Min(quad.BottomLeft, quad.BottomRight));
        var max = Vector2.Max(Vector2.Max(quad.TopLeft, quad.TopRight), Vector2.Max(quad.BottomLeft, quad.BottomRight));
        return (long)(MathF.Max(0, max.X - min.X) * MathF.Max(0, max.Y - min.Y));
    }
}
