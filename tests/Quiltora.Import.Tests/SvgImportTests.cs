/*
 * Feeds SVG text to SvgImporter.Import and checks either the artwork bytes it returns or the
 * ImportException it throws. Accepted pictures go through two helpers: Validate writes the bytes
 * to disk for ArtworkValidator, and AssertLooksAlike renders source and result and compares the
 * pixels. The file-driven theories list the .svg files in Fixtures and artworks beside the test
 * binaries, so adding a file there adds a case. Refusals and the group rule use inline SVG.
 */
using System.Text;
using Quiltora.Game.Artworks;
using Quiltora.Game.Authoring.Artworks;
using Quiltora.Import.Vector;

namespace Quiltora.Import.Tests;

public sealed class SvgImportTests
{
    /// <summary>
    /// Resolved from the binaries' directory, so the result doesn't depend on the working directory
    /// of the test runner.
    /// </summary>
    private static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));

    /// <summary>
    /// Passes bare file names, which keeps case names short; the test loads the content through
    /// Fixture.
    /// </summary>
    public static TheoryData<string> Sources => new(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Fixtures"), "*.svg").Select(Path.GetFileName)!);

    [Theory]
    [MemberData(nameof(Sources))]
    public void An_imported_picture_is_a_valid_artwork_that_draws_as_its_source(string name)
    {
        var svg = Fixture(name);
        var artwork = SvgImporter.Import(Encoding.UTF8.GetBytes(svg), pieces: 20);

        Assert.Empty(Validate(artwork.Svg));
        // The 20 asked for is a ceiling, so a simple fixture may give fewer. The floor of 2 agrees
        // with the OneShape refusal below.
        Assert.InRange(artwork.Pieces, 2, 20);
        AssertLooksAlike(svg, Encoding.UTF8.GetString(artwork.Svg), tolerance: 1.0, name);
    }

    public static TheoryData<string> Shipped => new(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "artworks"), "*.svg").Select(Path.GetFileName)!);

    [Theory]
    [MemberData(nameof(Shipped))]
    public void A_shipped_artwork_taken_as_a_source_comes_back_as_drawn(string file)
    {
        var source = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "artworks", file));

        // The accepted piece counts are 12 to 20, 24 to 40 and 48 to 80, while the layer range
        // stays the same for each size.
        foreach (var target in new[] { 20, 40, 80 })
        {
            var artwork = SvgImporter.Import(Encoding.UTF8.GetBytes(source), target);
            Assert.Empty(Validate(artwork.Svg));
            // Enough shapes for every size: the count lands near the choice.
            Assert.InRange(artwork.Pieces, target * 0.6, target);
            Assert.InRange(artwork.Layers, 3, 5);
            // Only the middle size is rendered and compared; the other two are checked by validity
            // and counts.
            if (target == 40)
            {
                AssertLooksAlike(source, Encoding.UTF8.GetString(artwork.Svg), tolerance: 1.0, file);
            }
        }
    }

    /// <summary>
    /// Each row pairs a message fragment with a code. DamagedSvg covers a missing size, a wrong
    /// root and an unclosed one, so the fragment tells which refusal was meant. Only drawn shapes
    /// count: a circle inside defs, or a rect of zero size, leaves nothing.
    /// </summary>
    [Theory]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><circle cx="5" cy="5" r="4"/></svg>""", "single shape", RefusalReason.OneShape)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><defs><circle id="c" r="4"/></defs></svg>""", "draws nothing", RefusalReason.DrawsNothing)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><rect width="0" height="0"/><circle r="0"/></svg>""", "draws nothing", RefusalReason.DrawsNothing)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg"><rect width="5" height="5"/><rect x="5" width="5" height="5"/></svg>""", "no size", RefusalReason.DamagedSvg)]
    [InlineData("""<html><body>not a picture</body></html>""", "not an SVG", RefusalReason.DamagedSvg)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><rect width="5" height="5"/>""", "not a readable SVG", RefusalReason.DamagedSvg)]
    [InlineData("""<!DOCTYPE svg [<!ENTITY a "aaaa">]><svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10">&a;</svg>""", "safely", RefusalReason.UnsafeSvg)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><image href="file:///etc/passwd" width="5" height="5"/><rect width="5" height="5"/></svg>""", "safely", RefusalReason.UnsafeSvg)]
    public void A_picture_that_cannot_be_a_puzzle_is_refused_with_a_reason(string svg, string reason, RefusalReason code)
    {
        var refused = Assert.Throws<ImportException>(() => SvgImporter.Import(Encoding.UTF8.GetBytes(svg), 20));
        // Case-sensitive, so rewording a refusal message means updating the rows above.
        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
        Assert.Equal(code, refused.Refusal.Reason);
    }

    [Fact]
    public void A_group_drawn_half_transparent_stays_in_one_piece()
    {
        // The veil's two squares touch only at (50, 50), and the limit of 20 leaves ample room to
        // split them, so staying together can't come from a shortage of pieces.
        var svg = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 100"><rect width="100" height="100" fill="#fff"/><g opacity="0.5" id="veil"><rect width="50" height="50"/><rect x="50" y="50" width="50" height="50"/></g><circle cx="50" cy="50" r="10" fill="red"/></svg>""";
        var artwork = Encoding.UTF8.GetString(SvgImporter.Import(Encoding.UTF8.GetBytes(svg), 20).Svg);

        // Split, its two halves would each be half transparent where they overlap nothing —
        // the same here — but a piece boundary inside it would change how the halves blend.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(artwork, "opacity=\"0.5\""));
    }

    private static IReadOnlyList<string> Validate(byte[] artwork)
    {
        // A fresh directory per call keeps cases from overwriting each other's artwork.svg.
        var path = Path.Combine(Directory.CreateTempSubdirectory("quiltora-import-").FullName, "artwork.svg");
        File.WriteAllBytes(path, artwork);
        try
        {
            return ArtworkValidator.Check(path).Problems;
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    /// <summary>Both drawn at one size; the mean difference per channel, in levels of 255, stays within the tolerance.</summary>
    private static void AssertLooksAlike(string expected, string actual, double tolerance, string name)
    {
        const int Side = 256;
        // Drawn directly, a file in no namespace needs the namespace that the import mends.
        if (!expected.Contains("xmlns=", StringComparison.Ordinal))
        {
            // Only the source is mended; the imported picture is rendered exactly as it came.
            expected = expected.Replace("<svg ", "<svg xmlns=\"http://www.w3.org/2000/svg\" ", StringComparison.Ordinal);
        }
        // Equal dimensions make index i the same channel of the same pixel in both arrays.
        var a = SvgImage.Render(expected, Side, Side);
        var b = SvgImage.Render(actual, Side, Side);
        double sum = 0;
        for (var i = 0; i < a.Length; i++)
        {
            sum += Math.Abs(a[i] - b[i]);
        }
        // Averaging over the whole picture tolerates small edge differences: if 1 value in 255 is
        // off by the full 255, the mean is 1.0 and still passes.
        var mean = sum / a.Length;
        Assert.True(mean <= tolerance, $"{name}: the imported picture differs from its source by {mean:F2} levels on average");
    }
}
