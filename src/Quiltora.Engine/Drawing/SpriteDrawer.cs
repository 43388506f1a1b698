using System.Numerics;

namespace Quiltora.Engine;

/// <summary>Turns world-space sprites into window quads through one camera.</summary>
internal sealed class SpriteDrawer
{
    private IGraphics graphics = null!;
    private Vector2 center;
    private Vector2 unitsToPixels;
    private float width;
    private float height;
    private Rect screen;
    private Vector2 origin;

    public IGraphics Graphics => graphics;

    public void Begin(IGraphics target, Camera camera) => Begin(target, camera, new RectInt(0, 0, target.Width, target.Height));

    /// <summary>Draws the window's <paramref name="area"/> (window pixels) with its top-left at (0, 0): an offscreen target showing that part of the window.</summary>
    public void Begin(IGraphics target, Camera camera, RectInt area)
    {
        graphics = target;
        origin = new Vector2(area.X, area.Y);
        var p = camera.SceneObject.Position;
        center = new Vector2(p.X, p.Y);
        width = target.Width;
        height = target.Height;
        var halfH = camera.OrthographicSize;
        var halfW = halfH * (target.Height <= 0 ? 1 : (float)target.Width / target.Height);
        unitsToPixels = new Vector2(target.Width / (2 * halfW), target.Height / (2 * halfH));
        screen = new Rect(0, 0, area.Width, area.Height);
    }

    /// <summary>World point to window pixels with the origin at the top-left.</summary>
    public Vector2 ToWindow(Vector2 world)
    {
        var s = (world - center) * unitsToPixels;
        return new Vector2(s.X + width * 0.5f - origin.X, height - (s.Y + height * 0.5f) - origin.Y);
    }

    public void Draw(SpriteRenderer renderer, Sprite sprite, Color tint) => Draw(renderer, sprite, tint, Vector2.Zero);

    /// <summary>Draws the sprite shifted by <paramref name="shift"/> of its own pixels.</summary>
    public void Draw(SpriteRenderer renderer, Sprite sprite, Color tint, Vector2 shift)
    {
        if (tint.A <= 0)
        {
            return;
        }
        var m = renderer.affine.Get(renderer.SceneObject);
        var b = sprite.LocalBounds;
        var d = shift / sprite.PixelsPerUnit;
        float x0 = b.X + d.X, x1 = b.XMax + d.X, y0 = b.Y + d.Y, y1 = b.YMax + d.Y;
        if (renderer.FlipX)
        {
            (x0, x1) = (x1, x0);
        }
        if (renderer.FlipY)
        {
            (y0, y1) = (y1, y0);
        }
        DrawWorldQuad(sprite, m, x0, y0, x1, y1, tint);
    }

    /// <summary>Draws the sprite over the local rectangle (x0,y0)-(x1,y1) mapped by <paramref name="m"/>.</summary>
    public void DrawWorldQuad(Sprite sprite, in Matrix3x2 m, float x0, float y0, float x1, float y1, Color tint)
    {
        var tl = ToWindow(Vector2.Transform(new Vector2(x0, y1), m));
        var tr = ToWindow(Vector2.Transform(new Vector2(x1, y1), m));
        var br = ToWindow(Vector2.Transform(new Vector2(x1, y0), m));
        var bl = ToWindow(Vector2.Transform(new Vector2(x0, y0), m));
        var quad = new Quad(tl, tr, br, bl);
        if (quad.Misses(screen))
        {
            return;
        }
        var r = sprite.Rect;
        graphics.DrawQuad(sprite.Texture, new Rect(r.X, r.Y, r.Width, r.Height), quad, PremultipliedColor.From(tint));
    }
}
