/*
 * Checks pixel storage: PNG encoding and decoding, reading and writing blocks, packing into atlas
 * pages, and textures with a single coverage channel. Textures hold premultiplied colour in rows
 * from the top, while a PNG holds straight colour, so comparisons across the two allow for
 * rounding through NearByte. Byte offsets are worked out as (y × width + x) × bytes per pixel
 * throughout.
 */
using SkiaSharp;

namespace Quiltora.Engine.Tests;

public class TextureTests
{
    public static TheoryData<string> Colours => new() { "#ff0000ff", "#0000ff80", "#33cc6640", "#ffffff10", "#00000000" };

    [Theory]
    [MemberData(nameof(Colours))]
    public void A_png_round_trip_keeps_premultiplied_colours_in_rgba_order(string hex)
    {
        var colour = Color.FromHex(hex);
        var texture = new Texture(3, 2);
        texture.SetPixel(1, 1, colour);

        var png = texture.EncodePng();
        var back = Texture.FromPng(png);

        // Pixel (1, 1) of a texture three wide starts at byte (1 × 3 + 1) × 4 = 16. Faint colours
        // get a wider tolerance, because dividing by a small alpha magnifies rounding.
        Assert.Equal(texture.Pixels[16..20], back.Pixels[16..20], new NearByte(colour.A < 0.2f ? 4 : 1));
        // The file itself holds straight colour in RGBA order.
        using var straight = SKBitmap.Decode(png, new SKImageInfo(3, 2, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var p = straight.GetPixelSpan().Slice(16, 4).ToArray();
        var expected = new[] { colour.R, colour.G, colour.B, colour.A }.Select(v => (byte)MathF.Round(v * 255)).ToArray();
        // At alpha 16 one premultiplied step is about 16 straight steps, too coarse to compare. At
        // alpha 64 it still works: red 51 is stored as 13 and comes back as 52. Alpha itself is
        // not scaled, so it is compared exactly.
        if (colour.A > 0.2f)
        {
            Assert.Equal(expected, p, new NearByte(2));
        }
        Assert.Equal(expected[3], p[3]);
    }

    [Fact]
    public void Pixel_blocks_are_read_and_written_in_rows_from_the_top()
    {
        var texture = new Texture(4, 4);
        var block = Enumerable.Range(0, 2 * 3 * 4).Select(i => (byte)i).ToArray();
        texture.SetPixels(new RectInt(1, 1, 2, 3), block);
        // Taken after SetPixels, so the check below shows that Apply raises the version by exactly
        // one.
        var version = texture.Version;
        texture.Apply();

        var read = new byte[block.Length];
        texture.GetPixels(new RectInt(1, 1, 2, 3), read);

        Assert.Equal(block, read);
        // Row 1, column 1 of a texture four wide: byte 20.
        var first = (1 * 4 + 1) * 4;
        Assert.Equal(block[..4], texture.Pixels[first..(first + 4)]);
        Assert.Equal(version + 1, texture.Version);
        // The block has more than the 16 bytes needed, so it is the rectangle, reaching column 5
        // of 4, that is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixels(new RectInt(3, 3, 2, 2), block));
    }

    [Theory]
    [InlineData(TextureFormat.Rgba, 4)]
    [InlineData(TextureFormat.Alpha, 1)]
    public void An_atlas_packs_images_apart_with_their_edges_repeated(TextureFormat format, int bytesPerPixel)
    {
        var atlas = new Atlas("Pack", 128, padding: 2) { Format = format };
        var sprites = new List<Sprite>();
        for (var i = 0; i < 40; i++)
        {
            // Sides run through 8, 14, 20, 26 and 32. The forty squares cover 18880 pixels, more
            // than one 128 × 128 page holds, so a second page is forced.
            var size = 8 + i % 5 * 6;
            sprites.Add(atlas.Add($"s{i}", size, size, Enumerable.Repeat((byte)(i + 1), size * size * bytesPerPixel).ToArray()));
        }
        // Wider than a page, it must get a texture of its own size plus two pixels of padding on
        // either side, 204 in all.
        var huge = atlas.Add("huge", 200, 20, new byte[200 * 20 * bytesPerPixel]);

        foreach (var a in sprites)
        {
            foreach (var b in sprites.Where(b => b != a && b.Texture == a.Texture))
            {
                // Two rectangles grown by the padding may not meet on both axes at once; a gap of
                // two pixels on one axis is enough.
                Assert.False(a.Rect.X < b.Rect.XMax + 2 && b.Rect.X < a.Rect.XMax + 2 && a.Rect.Y < b.Rect.YMax + 2 && b.Rect.Y < a.Rect.YMax + 2, $"{a} and {b} overlap");
            }
            var t = a.Texture;
            Assert.Equal(format, t.Format);
            // Recovers the fill value from the name: s7 was filled with 8. No value is 0, so
            // untouched page pixels cannot match.
            var value = (byte)(int.Parse(a.Name[1..]) + 1);
            Assert.Equal(value, t.Pixels[(a.Rect.Y * t.Width + a.Rect.X) * bytesPerPixel]);
            // The padding repeats the edge: the corner outside, and the last pixel of the row beyond the right edge.
            Assert.Equal(value, t.Pixels[((a.Rect.Y - 1) * t.Width + a.Rect.X - 1) * bytesPerPixel]);
            // XMax lies just past the image, so XMax + 1 is the outer of the two padding pixels,
            // and its last channel is read.
            Assert.Equal(value, t.Pixels[((a.Rect.YMax - 1) * t.Width + a.Rect.XMax + 1) * bytesPerPixel + bytesPerPixel - 1]);
        }
        Assert.InRange(atlas.Pages.Count, 2, 4);
        Assert.Equal(200, huge.Texture.Width - 4);
        Assert.Same(sprites[7], atlas.Find("s7"));
        Assert.Throws<ArgumentException>(() => atlas.Add("short", 4, 4, new byte[4 * 4 * bytesPerPixel - 1]));
    }

    [Fact]
    public void A_one_channel_texture_reads_and_saves_as_white_of_its_coverage()
    {
        var texture = new Texture(2, 1, [255, 64], "coverage", TextureFormat.Alpha);

        Assert.Equal(new Color(1f, 1f, 1f, 64 / 255f), texture.GetPixel(1, 0));
        Assert.False(texture.IsOpaque);
        // Coverage repeated in all four channels is premultiplied white, which is why 64 appears
        // four times.
        Assert.Equal(new byte[] { 255, 255, 255, 255, 64, 64, 64, 64 }, Texture.CoverageAsRgba(texture.Pixels));
        var back = Texture.FromPng(texture.EncodePng());
        Assert.Equal(Texture.CoverageAsRgba(texture.Pixels), back.Pixels, new NearByte(1));

        texture.SetPixel(1, 0, Color.White);
        texture.Apply();
        Assert.True(texture.IsOpaque);
        // Sixteen bytes would suit 2 × 2 in RGBA, but one channel takes only four.
        Assert.Throws<ArgumentException>(() => new Texture(2, 2, new byte[16], "too long", TextureFormat.Alpha));
    }

    private sealed class NearByte(int tolerance) : IEqualityComparer<byte>
    {
        public bool Equals(byte x, byte y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(byte obj) => 0;
    }
}
