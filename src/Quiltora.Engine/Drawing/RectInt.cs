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
}
