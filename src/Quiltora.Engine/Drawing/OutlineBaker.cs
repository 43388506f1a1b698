namespace Quiltora.Engine;

/// <summary>
/// Bakes the two masks the outline material draws: the fill (the piece's alpha, white) and the
/// edge (its alpha minus the alpha eroded by a few pixels). Both are premultiplied white images
/// of the piece's size, to be tinted when drawn.
/// </summary>
public static class OutlineBaker
{
    public static (byte[] Fill, byte[] Edge) Bake(int width, int height, ReadOnlySpan<byte> premultipliedRgba, int edgePixels = 3)
    {
        var n = width * height;
        var alpha = new byte[n];
        for (var i = 0; i < n; i++)
        {
            alpha[i] = premultipliedRgba[i * 4 + 3];
        }
        var eroded = Erode(alpha, width, height, Math.Max(1, edgePixels));
        var fill = new byte[n * 4];
        var edge = new byte[n * 4];
        for (var i = 0; i < n; i++)
        {
            var a = alpha[i];
            fill.AsSpan(i * 4, 4).Fill(a);
            var e = (byte)Math.Max(0, a - eroded[i]);
            edge.AsSpan(i * 4, 4).Fill(e);
        }
        return (fill, edge);
    }

    /// <summary>Minimum over a square of radius r, done as two passes; outside the image counts as transparent.</summary>
    private static byte[] Erode(byte[] src, int w, int h, int r)
    {
        var tmp = new byte[src.Length];
        var dst = new byte[src.Length];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                byte m = 255;
                for (var k = x - r; k <= x + r && m > 0; k++)
                {
                    m = k < 0 || k >= w ? (byte)0 : Math.Min(m, src[y * w + k]);
                }
                tmp[y * w + x] = m;
            }
        }
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                byte m = 255;
                for (var k = y - r; k <= y + r && m > 0; k++)
                {
                    m = k < 0 || k >= h ? (byte)0 : Math.Min(m, tmp[k * w + x]);
                }
                dst[y * w + x] = m;
            }
        }
        return dst;
    }
}
