using System.Numerics;
using System.Runtime.InteropServices;

namespace Quiltora.Game.Authoring.Artworks;

/// <summary>
/// The baked outline look of a waiting piece: a fill (its alpha) and an edge (its alpha minus
/// the alpha eroded by a disc), one coverage byte a pixel, drawn as premultiplied white, so the
/// outline draws as plain quads.
/// </summary>
internal static class OutlineMasks
{
    /// <summary>Radius of the eroding disc at the viewBox's own size: the edge is about this wide.</summary>
    public const float EdgeWidth = 4f;

    /// <summary>Smaller pictures get a narrower edge, so it looks the same on screen; never under a pixel.</summary>
    public static (byte[] Fill, byte[] Edge) Bake(SpriteImage sprite, float edgeWidth = EdgeWidth)
    {
        var count = sprite.Width * sprite.Height;
        var pixels = MemoryMarshal.Cast<byte, uint>(sprite.Pixels.AsSpan());
        var alpha = new byte[count];
        for (var i = 0; i < count; i++)
        {
            alpha[i] = (byte)(pixels[i] >> 24);
        }
        var edge = Erode(alpha, sprite.Width, sprite.Height, MathF.Max(1f, edgeWidth));
        for (var i = 0; i < count; i++)
        {
            edge[i] = (byte)(alpha[i] - edge[i]);
        }
        return (alpha, edge);
    }

    /// <summary>
    /// Grey-scale erosion by a disc, outside the sprite counting as transparent (so a piece
    /// cropped at its border still gets an edge there). Rows first: for each half-width k the
    /// horizontal minimum over x-k..x+k, then per pixel the minimum over the disc's rows.
    /// </summary>
    internal static byte[] Erode(byte[] alpha, int w, int h, float radius = EdgeWidth)
    {
        var reach = (int)radius;
        var halfWidths = new int[2 * reach + 1];
        for (var dy = -reach; dy <= reach; dy++)
        {
            halfWidths[dy + reach] = (int)MathF.Sqrt(radius * radius - dy * dy);
        }
        var rowMin = new byte[halfWidths.Max() + 1][];
        rowMin[0] = alpha;
        for (var k = 1; k < rowMin.Length; k++)
        {
            var previous = rowMin[k - 1];
            var current = new byte[alpha.Length];
            for (var y = 0; y < h && w > 2; y++)
            {
                var row = previous.AsSpan(y * w, w);
                // The first and last columns stay 0: their neighbour outside is transparent.
                Min3(current.AsSpan(y * w + 1, w - 2), row[..^2], row[1..^1], row[2..]);
            }
            rowMin[k] = current;
        }
        var result = new byte[alpha.Length];
        for (var y = reach; y < h - reach; y++)
        {
            var target = result.AsSpan(y * w, w);
            rowMin[halfWidths[0]].AsSpan((y - reach) * w, w).CopyTo(target);
            for (var dy = -reach + 1; dy <= reach; dy++)
            {
                MinInto(target, rowMin[halfWidths[dy + reach]].AsSpan((y + dy) * w, w));
            }
        }
        // Rows within reach of the top or bottom touch the transparent outside: they stay 0.
        return result;
    }

    private static void Min3(Span<byte> target, ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, ReadOnlySpan<byte> c)
    {
        var i = 0;
        var size = Vector<byte>.Count;
        for (; i <= target.Length - size; i += size)
        {
            Vector.Min(Vector.Min(new Vector<byte>(a[i..]), new Vector<byte>(b[i..])), new Vector<byte>(c[i..])).CopyTo(target[i..]);
        }
        for (; i < target.Length; i++)
        {
            target[i] = Math.Min(a[i], Math.Min(b[i], c[i]));
        }
    }

    private static void MinInto(Span<byte> target, ReadOnlySpan<byte> other)
    {
        var i = 0;
        var size = Vector<byte>.Count;
        for (; i <= target.Length - size; i += size)
        {
            Vector.Min(new Vector<byte>(target[i..]), new Vector<byte>(other[i..])).CopyTo(target[i..]);
        }
        for (; i < target.Length; i++)
        {
            target[i] = Math.Min(target[i], other[i]);
        }
    }
}
