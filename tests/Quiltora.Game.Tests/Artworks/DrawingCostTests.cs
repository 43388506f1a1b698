/*
 * Holds the cost estimate of ArtworkGuard.Check to both sides of its limit, with texts that must
 * give one problem and texts that must give none. A costly text goes to the guard as bytes, then
 * as a file through ArtworkValidator.Run and ArtworkRasterizer.Rasterize, and the guard's problem
 * must turn up in what both of them report. Sprites have a pixel limit of their own, which the
 * validator applies to a file the guard lets through. Circles and Repeated build the texts from a
 * few numbers.
 */
using System.Text;
using Quiltora.Game.Authoring.Artworks;
using static Quiltora.Game.Tests.Authoring.Artworks.ArtworkFixtures;

namespace Quiltora.Game.Tests.Authoring.Artworks;

/// <summary>
/// Files inside the size and element bounds that would still take minutes and gigabytes to draw:
/// the guard estimates their cost from the file and refuses them before anything is drawn, with
/// a line naming the element; ordinary artworks, and the shipped ones, pass.
/// </summary>
public sealed class DrawingCostTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The region reaches half a box beyond the shape on each side, so it has four times the area
    /// of the box: a circle of radius 100 has a 200 × 200 box and a 400 × 400 region. The refusals
    /// are expected to name the id "soft".
    /// </summary>
    private const string Blur = "<defs><filter id=\"soft\" x=\"-50%\" y=\"-50%\" width=\"200%\" height=\"200%\"><feGaussianBlur stdDeviation=\"80\"/></filter></defs>";

    /// <summary><paramref name="pieces"/> pieces of <paramref name="perPiece"/> circles each, scattered over a 1000 × 1250 picture.</summary>
    private static string Circles(int pieces, int perPiece, string extra = "", string defs = "")
    {
        // The fixed seed scatters the circles alike on each run, so a text can't drift across the
        // cost limit by chance.
        var random = new Random(3);
        var text = new StringBuilder(defs);
        for (var piece = 0; piece < pieces; piece++)
        {
            // Layers go round 1, 2, 3 while the running number keeps the ids unique: piece 4
            // becomes "002_piece4".
            text.Append($"<g id=\"{piece % 3 + 1:000}_piece{piece}\">");
            for (var i = 0; i < perPiece; i++)
            {
                // The upper bounds of Next are exclusive, so radii run from 40 to 199. The colour
                // is padded to six digits, as 255 must come out as 0000ff to be valid.
                text.Append($"<circle cx=\"{random.Next(1000)}\" cy=\"{random.Next(1250)}\" r=\"{random.Next(40, 200)}\" fill=\"#{random.Next(0x1000000):x6}\"{extra}/>");
            }
            text.Append("</g>");
        }
        return SvgText(text.ToString(), "0 0 1000 1250");
    }

    private static string Repeated(string body, int times) => string.Concat(Enumerable.Repeat(body, times));

    /// <summary>case, file text, the element the refusal names, what it says.</summary>
    public static TheoryData<string, string, string, string> TooCostly() => new()
    {
        { "blurred circles", Circles(48, 6, " filter=\"url(#soft)\"", Blur), "<g id=\"", "mostly filters, most of all \"soft\"" },
        { "many blurred circles", Circles(48, 60, " filter=\"url(#soft)\"", Blur), "<g id=\"", "mostly filters, most of all \"soft\"" },
        { "plain circles", Circles(48, 1000), "<g id=\"", "mostly the area its shapes cover" },
        {
            "blur brought in by use", SvgText(Blur + "<defs><g id=\"blob\"><circle cx=\"500\" cy=\"600\" r=\"400\" filter=\"url(#soft)\"/></g></defs>"
                + "<g id=\"001_many\">" + Repeated("<use href=\"#blob\"/>", 400) + "</g>", "0 0 1000 1250"),
            "<g id=\"001_many\">", "mostly filters"
        },
        {
            "picture-sized shapes", SvgText("<g id=\"001_cover\">" + Repeated("<rect width=\"4096\" height=\"4096\" fill=\"#123456\"/>", 20) + "</g>", "0 0 4096 4096"),
            "<g id=\"001_cover\">", "mostly the area its shapes cover"
        },
        {
            "one long path", SvgText("<g id=\"001_scribble\"><path d=\"M0 0" + Repeated(" l1 1 l-1 0", 160_000) + "\" fill=\"none\" stroke=\"#000\"/></g>"),
            "<g id=\"001_scribble\">", "mostly its number of elements and path segments"
        },
        {
            "huge filter region", SvgText("<defs><filter id=\"wide\" x=\"-10\" y=\"-10\" width=\"20\" height=\"20\"><feGaussianBlur stdDeviation=\"2\"/></filter></defs>"
                + "<g id=\"001_glow\"><rect width=\"3000\" height=\"3000\" filter=\"url(#wide)\"/></g>", "0 0 4096 4096"),
            "<rect> at line 1", "its filter \"wide\" works on"
        },
    };

    [Theory]
    [MemberData(nameof(TooCostly))]
    public void A_file_too_costly_to_draw_is_refused_before_drawing_with_a_line_naming_the_element(string name, string text, string element, string cause)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // Rules out the file-size bound as the reason for the refusal; the case name is printed if
        // this fails.
        Assert.True(bytes.Length <= ArtworkGuard.MaxFileBytes, name);

        var problem = Assert.Single(ArtworkGuard.Check(bytes));
        Assert.StartsWith(element, problem, StringComparison.Ordinal);
        Assert.Contains(cause, problem, StringComparison.Ordinal);
        // There are two wordings: one for a single filter region that is too large, one for the
        // total cost. In the "huge filter region" case a width of 20 boxes on a 3000 px rectangle
        // means 60,000 px a side, or 3,600 megapixels as written.
        Assert.Contains(problem.Contains("filter \"wide\"", StringComparison.Ordinal) ? "megapixels; at most" : ": too costly to draw:", problem, StringComparison.Ordinal);

        // The command line and the loader give the same line, and the loader never starts drawing.
        var path = folder.Write($"{name.Replace(' ', '-')}.svg", text);
        var output = new StringWriter();
        Assert.Equal(1, ArtworkValidator.Run([path], output));
        // Equality on the whole output shows that the guard's problem is the only line printed.
        Assert.Equal($"{path}: {problem}", output.ToString().Trim());
        var refusal = Assert.Throws<ArtworkException>(() => ArtworkRasterizer.Rasterize(path));
        Assert.Contains(problem, refusal.Message, StringComparison.Ordinal);
    }

    // Cheap for the guard, yet its sprites alone would hold a gigabyte: refused before drawing.
    [Fact]
    public void Pieces_as_large_as_the_picture_are_refused_by_the_validator_naming_the_largest()
    {
        // The sea and the sand tie at 4096 × 4096, 16,777,216 pixels each, and the sky has half
        // that. The line is expected to name the sea, the earlier of the two.
        var text = SvgText("<g id=\"001_sky\"><rect width=\"4096\" height=\"2048\" fill=\"#345\"/></g>"
            + "<g id=\"002_sea\"><rect width=\"4096\" height=\"4096\" fill=\"#123\"/></g>"
            + "<g id=\"003_sand\"><rect width=\"4096\" height=\"4096\" fill=\"#456\"/></g>", "0 0 4096 4096");
        // An empty result here proves that the refusal below comes from the sprite limit and not
        // from the guard's estimate.
        Assert.Empty(ArtworkGuard.Check(Encoding.UTF8.GetBytes(text)));
        var path = folder.Write("wide-pieces.svg", text);

        var output = new StringWriter();
        Assert.Equal(1, ArtworkValidator.Run([path], output));
        Assert.StartsWith($"{path}: <g id=\"002_sea\">: its sprites need more than {ArtworkScene.MaxSpritePixels} pixels", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>case, file text: artworks an artist draws, with a blur, many shapes or a long path, all drawn.</summary>
    public static TheoryData<string, string> Affordable() => new()
    {
        { "a soft shadow on each circle", Circles(1, 40, " filter=\"url(#soft)\"", "<defs><filter id=\"soft\"><feGaussianBlur stdDeviation=\"4\"/></filter></defs>") },
        { "two thousand circles", Circles(1, 2000) },
        { "a long path", SvgText("<g id=\"001_scribble\"><path d=\"M0 0" + Repeated(" l1 1 l-1 0", 5_000) + "\" fill=\"none\" stroke=\"#000\"/></g>") },
        { "a picture-sized blurred background", SvgText("<defs><filter id=\"haze\"><feGaussianBlur stdDeviation=\"30\"/></filter></defs><rect width=\"2048\" height=\"2048\" fill=\"#abc\" filter=\"url(#haze)\"/>" + GoodPiece, "0 0 2048 2048") },
    };

    /// <summary>
    /// These mirror the refused cases at a smaller scale: 10,000 path segments against 320,000, and
    /// 2,000 plain circles against 48,000. Tightening the estimate too far fails here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Affordable))]
    public void An_artwork_of_ordinary_cost_passes(string name, string text)
    {
        var path = folder.Write($"{name.Replace(' ', '-')}.svg", text);

        Assert.Empty(ArtworkGuard.Check(Encoding.UTF8.GetBytes(text)));
        Assert.Empty(ArtworkValidator.Validate(path));
    }

    public static TheoryData<string> ShippedArtworks()
    {
        var data = new TheoryData<string>();
        // The file system gives no fixed order, so sorting by ordinal keeps the rows the same on
        // each machine.
        foreach (var file in Directory.GetFiles(Path.Combine(Progress.ShippedContent.Root, "artworks"), "*.svg").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }
        return data;
    }

    /// <summary>
    /// Validate leaves warnings out, so a shipped piece that merely looks different once placed
    /// doesn't fail here.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedArtworks))]
    public void Every_shipped_artwork_passes_the_validator(string file)
    {
        Assert.Empty(ArtworkValidator.Validate(Path.Combine(Progress.ShippedContent.Root, "artworks", file)));
    }
}
