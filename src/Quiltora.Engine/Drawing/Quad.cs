using System.Numerics;

namespace Quiltora.Engine;

/// <summary>Four corners of a drawn quad in window pixels (origin top-left), named after the source rectangle's corners they show.</summary>
public readonly record struct Quad(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft)
{
    public static Quad FromRect(float x, float y, float width, float height) =>
        new(new Vector2(x, y), new Vector2(x + width, y), new Vector2(x + width, y + height), new Vector2(x, y + height));

    /// <summary>Whether the quad lies wholly outside <paramref name="area"/> (window pixels), so drawing it shows nothing.</summary>
    public bool Misses(Rect area)
    {
        var min = Vector2.Min(Vector2.Min(TopLeft, TopRight), Vector2.Min(BottomRight, BottomLeft));
        var max = Vector2.Max(Vector2.Max(TopLeft, TopRight), Vector2.Max(BottomRight, BottomLeft));
        return max.X < area.X || max.Y < area.Y || min.X > area.XMax || min.Y > area.YMax;
    }
}
