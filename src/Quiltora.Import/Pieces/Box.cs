/*
 * Gives measuring and grouping their rectangle arithmetic, in which a box without both positive
 * width and positive height counts as empty and has no area.
 */
namespace Quiltora.Import.Pieces;

/// <summary>An axis-aligned rectangle in picture pixels; empty when it covers nothing.</summary>
public readonly record struct Box(float Left, float Top, float Right, float Bottom)
{
    public static readonly Box Empty = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>
    /// The negated test makes a box with a NaN edge empty too.
    /// </summary>
    public bool IsEmpty => !(Right > Left && Bottom > Top);

    public float Width => IsEmpty ? 0 : Right - Left;

    public float Height => IsEmpty ? 0 : Bottom - Top;

    public float Area => Width * Height;

    public Box Union(Box other) =>
        IsEmpty ? other : other.IsEmpty ? this
        : new(MathF.Min(Left, other.Left), MathF.Min(Top, other.Top), MathF.Max(Right, other.Right), MathF.Max(Bottom, other.Bottom));

    public Box Intersect(Box other)
    {
        var box = new Box(MathF.Max(Left, other.Left), MathF.Max(Top, other.Top), MathF.Min(Right, other.Right), MathF.Min(Bottom, other.Bottom));
        // Boxes that lie apart give crossed edges, such as Left 5 and Right 3.
        return box.IsEmpty ? Empty : box;
    }
}
