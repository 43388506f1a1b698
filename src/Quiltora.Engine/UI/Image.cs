using System.Numerics;

namespace Quiltora.Engine;

/// <summary>Draws a sprite (or plain colour) over its rectangle, simple, 9-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Sliced images: local units per authored border pixel of the sprite.</summary>
    public float BorderScale { get; set; } = 1f;

    public bool FillCenter { get; set; } = true;

    public float FillAmount { get; set; } = 1f;

    public FillDirection FillDirection { get; set; } = FillDirection.LeftToRight;

    /// <summary>Shows the whole sprite at its aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    // Window pixels left out this frame: a composited group over them holds this image's pixels there.
    private RectInt hole;
    private int holeFrame = -1;

    /// <summary>For the frame numbered <paramref name="frame"/>, leaves out these window pixels (a <see cref="CompositeGroup"/> that draws this image as its backdrop holds them).</summary>
    internal void LeaveOut(RectInt area, int frame) => (hole, holeFrame) = (area, frame);

    /// <summary>Sets the rectangle to the sprite's size as authored.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null)
        {
            RectTransform.Size = Sprite.NativeSize;
        }
    }

    internal override void Draw(UIDrawer drawer, float alpha)
    {
        var tint = DrawColor(alpha);
        if (tint.A <= 0)
        {
            return;
        }
        var rt = RectTransform;
        var r = rt.Rect;
        var m = rt.LocalToWorld;
        if (Sprite == null)
        {
            var white = Texture.White;
            drawer.Draw(white, m, r.X, r.Y, r.XMax, r.YMax, new Rect(0, 0, 1, 1), tint);
            return;
        }
        var s = Sprite.Rect;
        if (Type == ImageType.Sliced && Sprite.Border != Vector4.Zero)
        {
            DrawSliced(drawer, m, r, tint);
            return;
        }
        if (PreserveAspect && s.Height > 0 && r.Height > 0)
        {
            r = FitAspect(r, (float)s.Width / s.Height);
        }
        float x0 = r.X, y0 = r.Y, x1 = r.XMax, y1 = r.YMax;
        float sx0 = s.X, sx1 = s.XMax, syTop = s.Y, syBottom = s.YMax;
        if (Type == ImageType.Filled)
        {
            var f = Math.Clamp(FillAmount, 0, 1);
            if (f <= 0)
            {
                return;
            }
            switch (FillDirection)
            {
                case FillDirection.LeftToRight:
                    x1 = x0 + (x1 - x0) * f;
                    sx1 = sx0 + (sx1 - sx0) * f;
                    break;
                case FillDirection.RightToLeft:
                    x0 = x1 - (x1 - x0) * f;
                    sx0 = sx1 - (sx1 - sx0) * f;
                    break;
                case FillDirection.BottomToTop:
                    y1 = y0 + (y1 - y0) * f;
                    syTop = syBottom - (syBottom - syTop) * f;
                    break;
                default:
                    y0 = y1 - (y1 - y0) * f;
                    syBottom = syTop + (syBottom - syTop) * f;
                    break;
            }
        }
        var source = new Rect(sx0, syTop, sx1 - sx0, syBottom - syTop);
        if (holeFrame == drawer.Frame)
        {
            drawer.DrawAround(hole, Sprite.Texture, m, x0, y0, x1, y1, source, tint);
            return;
        }
        drawer.Draw(Sprite.Texture, m, x0, y0, x1, y1, source, tint);
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    private void DrawSliced(UIDrawer drawer, in Matrix3x2 m, Rect r, Color tint)
    {
        var sprite = Sprite!;
        var s = sprite.Rect;
        var b = sprite.Border;
        // Border in local units; shrink evenly when the rectangle is smaller than both borders.
        float left = b.X * BorderScale, bottom = b.Y * BorderScale, right = b.Z * BorderScale, top = b.W * BorderScale;
        var fitX = left + right > r.Width && left + right > 0 ? r.Width / (left + right) : 1f;
        var fitY = top + bottom > r.Height && top + bottom > 0 ? r.Height / (top + bottom) : 1f;
        left *= fitX;
        right *= fitX;
        top *= fitY;
        bottom *= fitY;
        Span<float> xs = [r.X, r.X + left, r.XMax - right, r.XMax];
        Span<float> ys = [r.Y, r.Y + bottom, r.YMax - top, r.YMax];
        // The border is in authored pixels; the texture may hold more or fewer of them.
        var d = sprite.Density;
        Span<float> us = [s.X, s.X + b.X * d, s.XMax - b.Z * d, s.XMax];
        // Texture rows run from the top: the bottom of the sprite is its last row.
        Span<float> vs = [s.YMax, s.YMax - b.Y * d, s.Y + b.W * d, s.Y];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter)
                {
                    continue;
                }
                if (xs[col + 1] - xs[col] <= 0 || ys[row + 1] - ys[row] <= 0)
                {
                    continue;
                }
                var source = new Rect(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]);
                drawer.Draw(sprite.Texture, m, xs[col], ys[row], xs[col + 1], ys[row + 1], source, tint);
            }
        }
    }
}
