namespace Quiltora.Engine;

/// <summary>
/// Whether a frame's opaque quads write every window pixel before anything is blended onto the
/// window: then its clear is never seen, and a software GPU need not fill the window once more
/// for it (about 1.2 ms a frame at 1080 × 1920). Fed the frame's drawing in order; what is left
/// uncovered is kept as a few rectangles.
/// </summary>
internal sealed class WindowCoverage
{
    private List<RectInt> uncovered = new();
    private List<RectInt> next = new();
    private bool blended;

    /// <summary>Every window pixel is written by an opaque quad, and nothing was blended before.</summary>
    public bool Covered => !blended && uncovered.Count == 0;

    /// <summary>Still worth feeding: neither covered nor spoilt by a blended quad.</summary>
    public bool Open => !blended && uncovered.Count > 0;

    public void Begin(int width, int height)
    {
        uncovered.Clear();
        blended = false;
        if (width > 0 && height > 0)
        {
            uncovered.Add(new RectInt(0, 0, width, height));
        }
    }

    /// <summary>A quad drawn onto the window, within <paramref name="clip"/> when there is one.</summary>
    public void Add(in Quad quad, bool opaque, RectInt? clip)
    {
        if (!Open)
        {
            return;
        }
        if (!opaque)
        {
            blended = true;
            return;
        }
        if (PixelsOf(quad) is not { } covered)
        {
            // Turned or skewed: it covers something, but not a rectangle this counts.
            return;
        }
        if (clip is { } c)
        {
            covered = covered.Intersect(c);
        }
        if (covered.Width <= 0 || covered.Height <= 0)
        {
            return;
        }
        next.Clear();
        Span<RectInt> left = stackalloc RectInt[4];
        foreach (var r in uncovered)
        {
            var n = r.Minus(covered, left);
            for (var k = 0; k < n; k++)
            {
                next.Add(left[k]);
            }
        }
        (uncovered, next) = (next, uncovered);
    }

    // The window pixels whose centres an axis-aligned quad covers.
    private static RectInt? PixelsOf(in Quad q)
    {
        if (q.TopLeft.Y != q.TopRight.Y || q.BottomLeft.Y != q.BottomRight.Y || q.TopLeft.X != q.BottomLeft.X || q.TopRight.X != q.BottomRight.X)
        {
            return null;
        }
        var x0 = (int)MathF.Ceiling(MathF.Min(q.TopLeft.X, q.TopRight.X) - 0.5f);
        var x1 = (int)MathF.Ceiling(MathF.Max(q.TopLeft.X, q.TopRight.X) - 0.5f);
        var y0 = (int)MathF.Ceiling(MathF.Min(q.TopLeft.Y, q.BottomLeft.Y) - 0.5f);
        var y1 = (int)MathF.Ceiling(MathF.Max(q.TopLeft.Y, q.BottomLeft.Y) - 0.5f);
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }
}
