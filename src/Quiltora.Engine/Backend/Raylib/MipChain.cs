namespace Quiltora.Engine;

/// <summary>
/// A texture's smaller copies made on the CPU, every level down to 1 × 1 laid one after another,
/// as Raylib uploads them. Mesa's software renderer takes about a tenth of a second for its
/// first glGenerateMipmap of each pixel format (it compiles the blit), on the thread that draws;
/// the same 2 × 2 box filter here costs a few milliseconds.
/// </summary>
internal static class MipChain
{
    public static int LevelCount(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    /// <summary>Level 0 (the pixels as given) and each half-size level, of premultiplied RGBA or of one channel (coverage).</summary>
    public static byte[] Build(byte[] pixels, int width, int height, int bytesPerPixel, out int levels)
    {
        levels = LevelCount(width, height);
        long total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * bytesPerPixel;
        }
        var chain = new byte[total];
        pixels.AsSpan(0, width * height * bytesPerPixel).CopyTo(chain);
        var source = 0;
        var target = width * height * bytesPerPixel;
        int sw = width, sh = height;
        for (var level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Halve(chain.AsSpan(source, sw * sh * bytesPerPixel), sw, sh, chain.AsSpan(target, dw * dh * bytesPerPixel), dw, dh, bytesPerPixel);
            source = target;
            target += dw * dh * bytesPerPixel;
            (sw, sh) = (dw, dh);
        }
        return chain;
    }

    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh, int bpp)
    {
        for (var y = 0; y < dh; y++)
        {
            var y0 = Math.Min(2 * y, sh - 1) * sw * bpp;
            var y1 = Math.Min(2 * y + 1, sh - 1) * sw * bpp;
            for (var x = 0; x < dw; x++)
            {
                var x0 = Math.Min(2 * x, sw - 1) * bpp;
                var x1 = Math.Min(2 * x + 1, sw - 1) * bpp;
                var d = (y * dw + x) * bpp;
                for (var c = 0; c < bpp; c++)
                {
                    dst[d + c] = (byte)((src[y0 + x0 + c] + src[y0 + x1 + c] + src[y1 + x0 + c] + src[y1 + x1 + c] + 2) >> 2);
                }
            }
        }
    }
}
