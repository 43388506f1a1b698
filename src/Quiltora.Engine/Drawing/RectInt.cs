namespace Quiltora.Engine;

/// <summary>A rectangle of whole pixels; in textures Y counts rows from the top.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;

    public int YMax => Y + Height;

    /// <summary>The pixels in both; empty (no width or height) where they do not meet.</summary>
    public RectInt Intersect(RectInt other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var xMax = Math.Max(x, Math.Min(XMax, other.XMax));
        var yMax = Math.Max(y, Math.Min(YMax, other.YMax));
        return new RectInt(x, y, xMax - x, yMax - y);
    }

    /// <summary>
    /// What is left of this rectangle outside <paramref name="cut"/>: up to four rectangles (above,
    /// below, left, right) written to <paramref name="into"/>, which holds four; returns how many.
    /// </summary>
    public int Minus(RectInt cut, Span<RectInt> into)
    {
        var i = Intersect(cut);
        if (i.Width <= 0 || i.Height <= 0)
        {
            into[0] = this;
            return 1;
        }
        var n = Keep(into, 0, new RectInt(X, Y, Width, i.Y - Y));
        n = Keep(into, n, new RectInt(X, i.YMax, Width, YMax - i.YMax));
        n = Keep(into, n, new RectInt(X, i.Y, i.X - X, i.Height));
        return Keep(into, n, new RectInt(i.XMax, i.Y, XMax - i.XMax, i.Height));
    }

    private static int Keep(Span<RectInt> into, int n, RectInt part)
    {
        if (part.Width <= 0 || part.Height <= 0)
        {
            return n;
        }
        into[n] = part;
        return n + 1;
    }
}
