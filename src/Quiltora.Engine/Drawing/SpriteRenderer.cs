namespace Quiltora.Engine;

/// <summary>
/// Draws a sprite at its object. With an <see cref="OutlineMaterial"/> it draws the baked
/// <see cref="OutlineFill"/> and <see cref="OutlineEdge"/> instead of the sprite.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    internal AffineCache affine;

    public Sprite? Sprite { get; set; }

    /// <summary>The piece's silhouette mask, same rectangle and pivot as <see cref="Sprite"/>.</summary>
    public Sprite? OutlineFill { get; set; }

    /// <summary>The piece's edge mask, same rectangle and pivot as <see cref="Sprite"/>.</summary>
    public Sprite? OutlineEdge { get; set; }

    public Material Material { get; set; } = Material.Default;

    /// <summary>Straight colour multiplied into the sprite.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>World-space bounds of the sprite, ignoring rotation.</summary>
    public Rect Bounds
    {
        get
        {
            if (Sprite == null)
            {
                var p = SceneObject.Position;
                return new Rect(p.X, p.Y, 0, 0);
            }
            var local = Sprite.LocalBounds;
            var m = affine.Get(SceneObject);
            var a = System.Numerics.Vector2.Transform(local.Min, m);
            var b = System.Numerics.Vector2.Transform(local.Max, m);
            return Rect.FromMinMax(System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b));
        }
    }

    internal override void Render(SpriteDrawer drawer) => (Material ?? Material.Default).Draw(this, drawer);
}
