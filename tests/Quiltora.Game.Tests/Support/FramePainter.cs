using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.Tests.Support;

/// <summary>
/// Paints a headless frame's recorded quads the way the window's GPU does (pixel centres,
/// bilinear samples clamped to the texture, premultiplied "one, one minus source alpha"
/// blending, 8 bits a channel), offscreen targets included, so two ways of drawing one frame
/// can be compared pixel by pixel.
/// </summary>
public static class FramePainter
{
    /// <summary>The window's premultiplied RGBA bytes after the frame recorded in <paramref name="graphics"/>.</summary>
    /// <param name="drawnEarlier">What an earlier frame drew into the target this one shows again without drawing it.</param>
    public static byte[] Paint(HeadlessGraphics graphics, IReadOnlyList<DrawRecord>? drawnEarlier = null)
    {
        var window = new Image(graphics.Width, graphics.Height);
        window.Clear(graphics.LastClearColor);
        // Only the frame's last target drawing is recorded; with one target per frame that is its contents.
        Image? target = null;
        if (graphics.TargetsShown.Count > 0)
        {
            var shown = graphics.TargetsShown[0].Target;
            target = new Image(shown.Width, shown.Height);
            foreach (var d in drawnEarlier ?? graphics.TargetDraws)
            {
                target.Draw(Sampler.Of(d.Texture), d.Source, d.Quad, d.Tint, d.Clip);
            }
        }
        var next = 0;
        for (var i = 0; i <= graphics.Draws.Count; i++)
        {
            while (next < graphics.TargetsShown.Count && graphics.TargetsShown[next].DrawsBefore == i)
            {
                var t = graphics.TargetsShown[next++];
                window.Draw(new Sampler(target!.Pixels, target.Width, target.Height), t.Source, t.Quad, t.Tint, null);
            }
            if (i < graphics.Draws.Count)
            {
                var d = graphics.Draws[i];
                window.Draw(Sampler.Of(d.Texture), d.Source, d.Quad, d.Tint, d.Clip);
            }
        }
        return window.Pixels;
    }

    /// <summary>The largest difference of a channel, and how many pixels differ by more than <paramref name="above"/> levels.</summary>
    public static (int MaxDifference, int PixelsDiffering) Compare(byte[] a, byte[] b, int above = 0)
    {
        Assert.Equal(a.Length, b.Length);
        var max = 0;
        var differing = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            var worst = 0;
            for (var c = 0; c < 4; c++)
            {
                worst = Math.Max(worst, Math.Abs(a[i + c] - b[i + c]));
            }
            max = Math.Max(max, worst);
            differing += worst > above ? 1 : 0;
        }
        return (max, differing);
    }

    private readonly record struct Sampler(byte[] Pixels, int Width, int Height)
    {
        // One-channel coverage is read as the premultiplied white the GPU sees.
        public static Sampler Of(Texture texture) => new(texture.Format == TextureFormat.Alpha ? Texture.CoverageAsRgba(texture.Pixels) : texture.Pixels, texture.Width, texture.Height);

        public Vector4 Bilinear(float x, float y)
        {
            x -= 0.5f;
            y -= 0.5f;
            var x0 = (int)MathF.Floor(x);
            var y0 = (int)MathF.Floor(y);
            var fx = x - x0;
            var fy = y - y0;
            var top = Vector4.Lerp(At(x0, y0), At(x0 + 1, y0), fx);
            var bottom = Vector4.Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), fx);
            return Vector4.Lerp(top, bottom, fy);
        }

        private Vector4 At(int x, int y)
        {
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
            var i = (y * Width + x) * 4;
            return new Vector4(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]) / 255f;
        }
    }

    private sealed class Image(int width, int height)
    {
        public int Width { get; } = width;

        public int Height { get; } = height;

        public byte[] Pixels { get; } = new byte[width * height * 4];

        public void Clear(Color color)
        {
            var (r, g, b, a) = color.ToPremultipliedBytes();
            for (var i = 0; i < Pixels.Length; i += 4)
            {
                (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]) = (r, g, b, a);
            }
        }

        /// <summary>A parallelogram quad: each pixel whose centre falls inside takes the sample at its place in the source.</summary>
        public void Draw(Sampler sampler, Rect source, Quad quad, PremultipliedColor tint, RectInt? clip)
        {
            var tl = quad.TopLeft;
            var u = quad.TopRight - tl;
            var v = quad.BottomLeft - tl;
            var det = u.X * v.Y - u.Y * v.X;
            if (MathF.Abs(det) < 1e-6f)
            {
                return;
            }
            var min = Vector2.Min(Vector2.Min(quad.TopLeft, quad.TopRight), Vector2.Min(quad.BottomLeft, quad.BottomRight));
            var max = Vector2.Max(Vector2.Max(quad.TopLeft, quad.TopRight), Vector2.Max(quad.BottomLeft, quad.BottomRight));
            var x0 = Math.Max(0, (int)MathF.Floor(min.X));
            var y0 = Math.Max(0, (int)MathF.Floor(min.Y));
            var x1 = Math.Min(Width, (int)MathF.Ceiling(max.X));
            var y1 = Math.Min(Height, (int)MathF.Ceiling(max.Y));
            if (clip is { } c)
            {
                x0 = Math.Max(x0, c.X);
                y0 = Math.Max(y0, c.Y);
                x1 = Math.Min(x1, c.X + c.Width);
                y1 = Math.Min(y1, c.Y + c.Height);
            }
            var t = new Vector4(tint.R, tint.G, tint.B, tint.A) / 255f;
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f) - tl;
                    var s = (p.X * v.Y - p.Y * v.X) / det;
                    var r = (u.X * p.Y - u.Y * p.X) / det;
                    if (s < 0 || s >= 1 || r < 0 || r >= 1)
                    {
                        continue;
                    }
                    var src = sampler.Bilinear(source.X + s * source.Width, source.Y + r * source.Height) * t;
                    var i = (y * Width + x) * 4;
                    var dst = new Vector4(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]) / 255f;
                    var o = src + dst * (1 - src.W);
                    Pixels[i] = ToByte(o.X);
                    Pixels[i + 1] = ToByte(o.Y);
                    Pixels[i + 2] = ToByte(o.Z);
                    Pixels[i + 3] = ToByte(o.W);
                }
            }
        }

        private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0, 255);
    }
}
