/*
 * Renders small SVG texts through SvgImage.Render and checks chosen bytes of the returned pixels,
 * or the exception thrown for input it refuses.
 */
using Quiltora.Game.Authoring.Artworks;
using static Quiltora.Game.Tests.Authoring.Artworks.ArtworkFixtures;

namespace Quiltora.Game.Tests.Authoring.Artworks;

public sealed class SvgImageTests
{
    [Fact]
    public void Draws_premultiplied_RGBA_fitted_and_centred()
    {
        // 20 × 10 into 10 × 10: a 10 × 5 band in the middle, rows 0–1 and 8–9 left clear.
        var pixels = SvgImage.Render(SvgText("<rect width=\"20\" height=\"10\" fill=\"#ff0000\" fill-opacity=\"0.5\"/>", "0 0 20 10"), 10, 10);

        Assert.Equal(10 * 10 * 4, pixels.Length);
        Assert.Equal([0, 0, 0, 0], pixels[..4]);
        var middle = (5 * 10 + 5) * 4;
        // Row 5, column 5 starts at byte 220. Red is about 255 * 0.5, the same as alpha; without
        // premultiplying it would be 255.
        Assert.InRange(pixels[middle], 127, 129);
        Assert.Equal([0, 0], pixels[(middle + 1)..(middle + 3)]);
        Assert.InRange(pixels[middle + 3], 127, 129);
        var lastRow = (9 * 10 + 5) * 4;
        Assert.Equal(0, pixels[lastRow + 3]);
    }

    [Fact]
    public void A_hostile_text_throws_an_artwork_exception()
    {
        Assert.Throws<ArtworkException>(() => SvgImage.Render(SvgText("<image href=\"file:///etc/passwd\" width=\"9\" height=\"9\"/>"), 8, 8));
        // The first text is refused for its reference to a file, this one because its markup is
        // cut short.
        Assert.Throws<ArtworkException>(() => SvgImage.Render("<svg", 8, 8));
    }
}
