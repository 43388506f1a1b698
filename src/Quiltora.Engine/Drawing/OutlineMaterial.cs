namespace Quiltora.Engine;

/// <summary>
/// The look of a waiting piece: a light silhouette with a clear edge in "_SolidOutline". It draws
/// the renderer's two baked sprites (fill mask, then edge mask) tinted, instead of a shader: on a
/// software GPU a shader sampling the alpha around each pixel costs several times a plain quad.
/// </summary>
public sealed class OutlineMaterial : Material
{
    public const string OutlineProperty = "_SolidOutline";
    public const string FillProperty = "_Fill";

    public OutlineMaterial(Color outline, string name = "Outline")
        : base(name)
    {
        SetColor(OutlineProperty, outline);
        SetColor(FillProperty, new Color(1, 1, 1, 0.55f));
    }

    internal override void Draw(SpriteRenderer renderer, SpriteDrawer drawer)
    {
        var tint = renderer.Color * GetColor(ColorProperty);
        var fill = renderer.OutlineFill;
        var edge = renderer.OutlineEdge;
        if (fill == null && edge == null)
        {
            // Nothing baked: a faded silhouette of the piece still says "something goes here".
            if (renderer.Sprite is { } sprite)
            {
                drawer.Draw(renderer, sprite, tint * GetColor(FillProperty));
            }
            return;
        }
        if (fill != null)
        {
            drawer.Draw(renderer, fill, tint * GetColor(FillProperty));
        }
        if (edge != null)
        {
            drawer.Draw(renderer, edge, GetColor(OutlineProperty).WithAlpha(GetColor(OutlineProperty).A * tint.A));
        }
    }
}
