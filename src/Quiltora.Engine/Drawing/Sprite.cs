using System.Numerics;

namespace Quiltora.Engine;

/// <summary>
/// A rectangle of a texture drawn as one picture. The rectangle is in texture pixels (rows from
/// the top); the pivot is normalised from the sprite's bottom-left; <see cref="Border"/> gives the
/// 9-slice margins in pixels of the art as authored (left, bottom, right, top), whatever its
/// <see cref="Density"/>.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectInt rect, Vector2? pivot = null, float pixelsPerUnit = 100f, string? name = null, Vector4 border = default)
    {
        if (pixelsPerUnit <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        }
        Texture = texture;
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
        Border = border;
    }

    /// <summary>A sprite showing the whole texture.</summary>
    public static Sprite Create(Texture texture, Vector2? pivot = null, float pixelsPerUnit = 100f, string? name = null) =>
        new(texture, new RectInt(0, 0, texture.Width, texture.Height), pivot, pixelsPerUnit, name);

    public string Name { get; set; }

    public Texture Texture { get; private set; }

    public RectInt Rect { get; private set; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector4 Border { get; }

    /// <summary>Texture pixels per pixel of the art as authored: below 1 for art drawn smaller, for a smaller window.</summary>
    public float Density { get => density; init => density = value; }

    private float density = 1f;

    /// <summary>The size in pixels the art was authored at, whatever size it was drawn at.</summary>
    public Vector2 NativeSize => new(Rect.Width / Density, Rect.Height / Density);

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Bounds in the sprite's local space (world units, pivot at the origin).</summary>
    public Rect LocalBounds
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>
    /// The same art drawn again at another density (a larger window asks for more pixels):
    /// everything that shows this sprite shows the new pixels from the next frame. The old
    /// texture is the caller's to release.
    /// </summary>
    public void Redraw(Texture texture, RectInt rect, float newDensity)
    {
        if (!(newDensity > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(newDensity), "Density must be positive.");
        }
        Texture = texture;
        Rect = rect;
        density = newDensity;
    }

    public override string ToString() => Name;
}
