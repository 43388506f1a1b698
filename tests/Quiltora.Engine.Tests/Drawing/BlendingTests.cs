/*
 * Checks two shortcuts of drawing: writing opaque quads without blending, and sampling a texture
 * by points when texels and pixels line up. The first is observed through the pixel counters of a
 * headless 100 × 100 window, the second by asking Blending.CanPointSample directly. Both need a
 * quad of a certain size, so the cases vary size along with opacity or alignment.
 */
namespace Quiltora.Engine.Tests;

/// <summary>Which quads are written over instead of blended: only where blending could not change a pixel.</summary>
public class BlendingTests
{
    /// <summary>
    /// Colour bytes equal the alpha byte, which is white in premultiplied form at any alpha.
    /// </summary>
    private static Texture Filled(byte alpha, int side = 8)
    {
        var texture = new Texture(side, side);
        for (var i = 0; i < texture.Pixels.Length; i += 4)
        {
            texture.Pixels[i] = texture.Pixels[i + 1] = texture.Pixels[i + 2] = alpha;
            texture.Pixels[i + 3] = alpha;
        }
        return texture;
    }

    [Theory]
    // An opaque backdrop over the whole window, tinted or not.
    [InlineData(255, 255, 100, true)]
    [InlineData(255, 200, 100, true)]
    // A faded tint or one translucent pixel lets what is beneath show.
    [InlineData(255, 128, 100, false, 128)]
    [InlineData(254, 255, 100, false)]
    // Too small to be worth breaking the batch.
    [InlineData(255, 255, 20, false)]
    public void Opaque_art_drawn_large_is_written_over(byte alpha, byte tintByte, int percent, bool unblended, byte tintAlpha = 255)
    {
        var graphics = new HeadlessGraphics(100, 100);
        var texture = Filled(alpha);
        // The side is chosen so that the square covers the given percentage of the window: 20
        // gives 100 × √0.2 ≈ 44.7, about 2000 of 10000 pixels.
        var side = 100 * MathF.Sqrt(percent / 100f);
        graphics.BeginFrame();
        graphics.DrawQuad(texture, new Rect(0, 0, 8, 8), Quad.FromRect(0, 0, side, side), new PremultipliedColor(tintByte, tintByte, tintByte, tintAlpha));

        Assert.Equal(unblended ? graphics.Counters.CoveredPixels : 0, graphics.Counters.UnblendedPixels);
    }

    [Fact]
    public void A_texture_made_translucent_is_blended_again()
    {
        // Reading IsOpaque before the change matters: an answer remembered from then must not
        // survive Apply. Byte 7 is the alpha of the second pixel.
        var texture = Filled(255);
        Assert.True(texture.IsOpaque);
        texture.Pixels[7] = 10;
        texture.Apply();
        Assert.False(texture.IsOpaque);
    }

    /// <summary>
    /// The source is in texels and the quad in window pixels; a true case needs equal sizes and
    /// corners on whole pixels, within a tiny tolerance. The first field names the case in a
    /// failure message.
    /// </summary>
    public static TheoryData<string, Rect, Quad, bool> PixelForPixelCases => new()
    {
        { "the window's backdrop, texel for pixel", new Rect(0, 0, 100, 100), Quad.FromRect(0, 0, 100, 100), true },
        { "an image at whole pixels, rows upside down", new Rect(0, 0, 60, 50), new Quad(new(10, 70), new(70, 70), new(70, 20), new(10, 20)), true },
        { "a hair off whole pixels, as layout sums give", new Rect(0, 0, 60, 50), Quad.FromRect(10.0002f, 20f, 60, 50), true },
        { "stretched by one pixel", new Rect(0, 0, 100, 100), Quad.FromRect(0, 0, 101, 100), false },
        { "half a pixel over", new Rect(0, 0, 60, 50), Quad.FromRect(10.5f, 20, 60, 50), false },
        { "from half a texel in", new Rect(0.5f, 0, 60, 50), Quad.FromRect(10, 20, 60, 50), false },
        { "turned", new Rect(0, 0, 60, 50), new Quad(new(10, 20), new(70, 21), new(70, 71), new(10, 70)), false },
        { "too small to break the batch for", new Rect(0, 0, 20, 20), Quad.FromRect(0, 0, 20, 20), false },
    };

    [Theory]
    [MemberData(nameof(PixelForPixelCases))]
    public void Only_a_large_quad_that_maps_texels_onto_pixels_one_for_one_is_point_sampled(string what, Rect source, Quad quad, bool point)
    {
        Assert.True(point == Blending.CanPointSample(source, quad, 100, 100), what);
        // A mipmapped texture may be drawn from a smaller level: never.
        Assert.False(Blending.CanPointSample(new Texture(100, 100) { UseMipmaps = true }, source, quad, 100, 100), what);
    }
}
