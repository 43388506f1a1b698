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
        if (edge == null)
        {
            return;
        }
        if (DoubleEdge)
        {
            // The edge drawn dark a little to each side, then light on top: a light line with a
            // dark rim either side reads on any picture and for any eyes.
            var dark = DoubleEdgeDark.WithAlpha(tint.A);
            foreach (var shift in DarkShifts)
            {
                drawer.Draw(renderer, edge, dark, shift);
            }
            drawer.Draw(renderer, edge, DoubleEdgeLight.WithAlpha(tint.A));
            return;
        }
        drawer.Draw(renderer, edge, GetColor(OutlineProperty).WithAlpha(GetColor(OutlineProperty).A * tint.A));
    }

    /// <summary>Draws the edge as a light line between dark rims instead of in the outline colour.</summary>
    public bool DoubleEdge { get; set; }

    public static readonly Color DoubleEdgeDark = Color.FromHex("#101426");
    public static readonly Color DoubleEdgeLight = Color.White;

    /// <summary>How far, in baked pixels, the dark rims stand out of the light line.</summary>
    public const float RimPixels = 2f;

    private static readonly System.Numerics.Vector2[] DarkShifts =
    [
        new(RimPixels, 0), new(-RimPixels, 0), new(0, RimPixels), new(0, -RimPixels),
        new(RimPixels * 0.7f, RimPixels * 0.7f), new(-RimPixels * 0.7f, RimPixels * 0.7f),
        new(RimPixels * 0.7f, -RimPixels * 0.7f), new(-RimPixels * 0.7f, -RimPixels * 0.7f),
    ];
}
