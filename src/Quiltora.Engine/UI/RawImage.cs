namespace Quiltora.Engine;

/// <summary>Draws part of a texture over its rectangle; <see cref="UvRect"/> is normalised with its origin at the texture's bottom-left.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    internal override void Draw(UIDrawer drawer, float alpha)
    {
        var tint = DrawColor(alpha);
        if (tint.A <= 0)
        {
            return;
        }
        var texture = Texture ?? Texture.White;
        var rt = RectTransform;
        var r = rt.Rect;
        var uv = UvRect;
        var source = new Rect(uv.X * texture.Width, (1 - uv.YMax) * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        drawer.Draw(texture, rt.LocalToWorld, r.X, r.Y, r.XMax, r.YMax, source, tint);
    }
}
