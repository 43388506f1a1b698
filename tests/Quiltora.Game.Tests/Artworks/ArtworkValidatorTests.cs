/*
 * Feeds SVG texts to the artwork validator, the guard and the rasterizer, and pins the exit codes
 * and the wording that come back. Most tests write a text into a temporary folder, pass its path
 * to ArtworkValidator.Run with a StringWriter, then read the exit code and the printed lines; the
 * test of what editors write hands bytes straight to ArtworkGuard.Check. The table of cases also
 * says whether the rasterizer must throw on the same file, which keeps the command line and the
 * loader in step. Helpers at the end generate the texts and pictures that are too large or too
 * repetitive to write out.
 */
using System.Text;
using Quiltora.Game.Authoring.Artworks;
using SkiaSharp;
using static Quiltora.Game.Tests.Authoring.Artworks.ArtworkFixtures;

namespace Quiltora.Game.Tests.Authoring.Artworks;

public sealed class ArtworkValidatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each row of a theory, so a folder
    /// serves one case and files of the same name in different cases can't collide.
    /// </summary>
    private readonly TempFolder folder = new();

    /// <summary>
    /// xUnit calls this once the case has finished, whether it passed or failed.
    /// </summary>
    public void Dispose() => folder.Dispose();

    /// <summary>name, file text, a fragment of the expected line, whether the loader refuses the file too.</summary>
    public static TheoryData<string, string, string, bool> Cases() => new()
    {
        // Hostile files: the guard refuses them before the renderer sees them.
        { "entity-bomb", "<?xml version=\"1.0\"?><!DOCTYPE svg [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">]>" + SvgText(GoodPiece + "<text>&c;</text>"), "a DTD (<!DOCTYPE …>) is not allowed", true },
        { "external-entity", "<?xml version=\"1.0\"?><!DOCTYPE svg [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>" + SvgText(GoodPiece + "<text>&x;</text>"), "a DTD (<!DOCTYPE …>) is not allowed", true },
        { "undeclared-entity", SvgText(GoodPiece + "<text>&x;</text>"), "not well-formed XML", true },
        { "file-image", SvgText(GoodPiece + "<image href=\"file:///etc/passwd\" width=\"9\" height=\"9\"/>"), "<image> at line 1: reference \"file:///etc/passwd\" is not allowed", true },
        { "http-image", SvgText(GoodPiece + "<image id=\"photo\" xlink:href=\"http://example.com/a.png\" width=\"9\" height=\"9\"/>"), "<image id=\"photo\">: reference \"http://example.com/a.png\" is not allowed", true },
        { "relative-use", SvgText(GoodPiece + "<use href=\"other.svg#a\"/>"), "reference \"other.svg#a\" is not allowed", true },
        { "svg-data-image", SvgText(GoodPiece + "<image href=\"data:image/svg+xml;base64,PHN2Zy8+\"/>"), "reference \"data:image/svg+xml;base64,PHN2Zy8+\" is not allowed", true },
        { "http-paint", SvgText(GoodPiece + "<rect width=\"5\" height=\"5\" fill=\"url(http://example.com/p.svg#g)\"/>"), "url(http://example.com/p.svg#g) in \"fill\" is not allowed", true },
        { "http-in-style-attribute", SvgText(GoodPiece + "<rect width=\"5\" height=\"5\" style=\"fill: url('http://example.com/p')\"/>"), "url(http://example.com/p) in a style is not allowed", true },
        { "style-import", SvgText(GoodPiece + "<style>@import \"http://example.com/a.css\";</style>"), "<style> at line 1: @import in a style sheet is not allowed", true },
        { "script", SvgText(GoodPiece + "<script>alert(1)</script>"), "<script> at line 1: scripts are not allowed", true },
        { "event-attribute", SvgText(GoodPiece + "<rect width=\"5\" height=\"5\" onclick=\"alert(1)\"/>"), "event attribute \"onclick\" is not allowed", true },
        { "foreign-object", SvgText(GoodPiece + "<foreignObject width=\"5\" height=\"5\"><p xmlns=\"http://www.w3.org/1999/xhtml\">x</p></foreignObject>"), "<foreignObject> is not allowed", true },
        { "animated-href", SvgText(GoodPiece + "<image href=\"#x\"><set attributeName=\"href\" to=\"file:///etc/passwd\"/></image>"), "<set> at line 1: animation elements are not allowed", true },
        { "style-sheet-instruction", "<?xml-stylesheet href=\"http://example.com/a.css\"?>" + SvgText(GoodPiece), "<?xml-stylesheet?> at line 1: external style sheets are not allowed", true },
        { "huge-embedded-image", SvgText(GoodPiece + $"<image href=\"data:image/png;base64,{WidePng()}\" width=\"9\" height=\"9\"/>"), "embedded image is 5000 × 1 px; at most 4096 px on a side", true },
        { "use-cycle", SvgText(GoodPiece + "<g id=\"loop\"><use href=\"#loop\"/></g>"), "reference cycle through \"loop\"", true },
        { "use-chain", SvgText(GoodPiece + UseChain(100)), "nested more than 64 deep, counting what <use> and url(#…) references bring in", true },
        { "use-bomb", SvgText(GoodPiece + UseBomb()), "references expand to more than 500000 elements", true },
        { "deep-nesting", SvgText(GoodPiece + string.Concat(Enumerable.Repeat("<g>", 70)) + string.Concat(Enumerable.Repeat("</g>", 70))), "elements are nested more than 64 deep", true },
        { "too-many-elements", SvgText(GoodPiece + string.Concat(Enumerable.Repeat("<rect/>", 50_001))), "more than 50000 elements", true },
        { "too-large", SvgText(GoodPiece + "<!--" + new string('x', 8 * 1024 * 1024) + "-->"), "bytes; at most 8388608 are allowed", true },
        // Not an artwork at all.
        { "not-svg", "<html><body/></html>", "not an SVG file: the root element is <html>", true },
        { "svg-without-namespace", "<svg viewBox=\"0 0 10 10\"><g id=\"001_a\"/></svg>", "not an SVG file", true },
        { "not-well-formed", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><g id=\"001_a\"></svg>", "not well-formed XML", true },
        { "not-xml", "just some words", "not well-formed XML", true },
        { "empty-file", "", "file is empty", true },
        { "oversized-picture", SvgText(GoodPiece, "0 0 5000 300"), "<svg>: the picture is 5000 × 300 px; at most 4096 px on a side", true },
        { "no-viewbox", $"<svg {Xmlns} width=\"10\" height=\"10\">{GoodPiece}</svg>", "<svg>: no viewBox", true },
        // The format: the loader takes these, the validator reports them.
        { "id-gives-no-layer", SvgText(GoodPiece + "<g id=\"ab_c\"><rect width=\"5\" height=\"5\"/></g>"), "<g id=\"ab_c\">: piece id gives no layer", false },
        { "zero-layer", SvgText(GoodPiece + "<g id=\"000_c\"><rect width=\"5\" height=\"5\"/></g>"), "<g id=\"000_c\">: piece id gives no layer", false },
        { "short-name", SvgText(GoodPiece + "<g id=\"001\"><rect width=\"5\" height=\"5\"/></g>"), "<g id=\"001\">: piece name \"001\" has three characters or fewer", false },
        { "piece-without-id", SvgText(GoodPiece + "<g><rect width=\"5\" height=\"5\"/></g>"), "<g> at line 1: piece has no id", false },
        { "no-layered-piece", SvgText("<g id=\"sky_only\"><rect width=\"5\" height=\"5\"/></g>"), ": no piece with a layer", false },
        { "no-pieces", SvgText("<rect width=\"5\" height=\"5\"/>"), "no piece with a layer: the file has no top-level <g> pieces", false },
        { "duplicate-id", SvgText(GoodPiece + "<g id=\"002_a\"><rect id=\"r\" width=\"5\" height=\"5\"/><rect id=\"r\" x=\"6\" width=\"5\" height=\"5\"/></g>"), "<rect id=\"r\">: duplicate id \"r\" (first at line 1)", false },
        { "empty-group", SvgText(GoodPiece + "<g id=\"002_empty\"></g>"), "<g id=\"002_empty\">: empty piece: it draws nothing", false },
        { "invisible-group", SvgText(GoodPiece + "<g id=\"002_ghost\"><rect width=\"5\" height=\"5\" fill=\"none\"/></g>"), "<g id=\"002_ghost\">: empty piece: it draws nothing", false },
        { "only-details", SvgText(GoodPiece + "<g id=\"002_d\"><rect class=\"detail\" width=\"5\" height=\"5\"/></g>"), "<g id=\"002_d\">: empty piece: it draws nothing besides its details", false },
    };

    /// <summary>
    /// The last column separates two kinds of problem. Where it is true the rasterizer must throw
    /// as well; where it is false, as for "zero-layer", the rasterizer still returns a picture and
    /// the validator alone objects. Moving a format rule into the guard would therefore break those
    /// rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Reports_each_problem_on_a_line_naming_the_file(string name, string text, string expected, bool loaderRefuses)
    {
        // The row's name becomes the file name, so a new row needs a name that is legal in one.
        var path = folder.Write($"{name}.svg", text);
        var output = new StringWriter();

        var exit = ArtworkValidator.Run([path], output);

        Assert.Equal(1, exit);
        // Splitting on the line feed alone can leave a carriage return at the end of a line. The
        // checks below look at the start of a line or for a fragment within it, so that makes no
        // difference.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Assert.All passes on an empty list; it is the Contains after it that proves a line was
        // printed.
        Assert.All(lines, line => Assert.StartsWith($"{path}: ", line));
        // One matching line is enough, because a file may have further problems: a row pins its
        // own problem, not the full list.
        Assert.Contains(lines, line => line.Contains(expected, StringComparison.Ordinal));
        if (loaderRefuses)
        {
            // Assert.Throws wants exactly ArtworkException, so an XML or rendering exception that
            // escapes unwrapped fails the row.
            Assert.Throws<ArtworkException>(() => ArtworkRasterizer.Rasterize(path));
        }
        else
        {
            Assert.NotNull(ArtworkRasterizer.Rasterize(path));
        }
    }

    [Fact]
    public void Good_files_pass_silently_and_one_bad_file_fails_the_run()
    {
        var good = folder.Write("good.svg", Sample);
        var fine = folder.Write("fine.svg", SvgText(GoodPiece + "<g id=\"002_detailed\"><rect width=\"5\" height=\"5\"/><rect class=\"detail\" width=\"2\" height=\"2\" fill=\"#fff\"/></g>"));
        // This path is never written to, so Run meets a name with no file behind it.
        var missing = Path.Combine(folder.Path, "missing.svg");

        var output = new StringWriter();
        Assert.Equal(0, ArtworkValidator.Run([good, fine], output));
        Assert.Equal("", output.ToString());

        // The writer is used a second time, which works because the first run left it empty. The
        // equality also shows that good.svg adds no line when another file in the same run fails.
        Assert.Equal(1, ArtworkValidator.Run([good, missing], output));
        Assert.Equal($"{missing}: file not found", output.ToString().Trim());

        // A device reports no length: the read stops one byte past the limit instead of filling memory.
        output = new StringWriter();
        // The device never ends: a reader that took its missing length for zero would call the
        // file empty, and one that read to the end would not return. The message can say only
        // "larger than", since there is no true size to print as there is for an ordinary file
        // that is too big.
        Assert.Equal(1, ArtworkValidator.Run(["/dev/zero"], output));
        Assert.Contains("larger than", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>Each bound at its limit and one past it; the refusal names the bound.</summary>
    [Theory]
    [InlineData("height", 4096, null)]
    [InlineData("height", 4097, "<svg>: the picture is 10 × 4097 px; at most 4096 px on a side")]
    [InlineData("width", 4096, null)]
    [InlineData("width", 4097, "<svg>: the picture is 4097 × 10 px; at most 4096 px on a side")]
    [InlineData("bytes", 8 * 1024 * 1024, null)]
    [InlineData("bytes", 8 * 1024 * 1024 + 1, "file is 8388609 bytes; at most 8388608 are allowed")]
    [InlineData("elements", 50_000, null)]
    [InlineData("elements", 50_001, "more than 50000 elements")]
    [InlineData("depth", 64, null)]
    [InlineData("depth", 65, "<rect> at line 1: elements are nested more than 64 deep")]
    public void Each_bound_accepts_its_limit_and_refuses_one_more(string bound, int value, string? refusal)
    {
        // Each arm grows one measure and keeps the others under their bounds, so a refusal can be
        // laid to the bound under test. For depth 64 there are 62 inner groups, at depths 2 to 63,
        // and the rectangle sits at 64; for 65 there are 63 and it sits at 65. For 50,000 elements
        // there are 49,996 descriptions. The accepted texts must also be good artworks, hence a
        // piece with a layer that draws something in each.
        var text = bound switch
        {
            "height" => SvgText(GoodPiece, $"0 0 10 {value}"),
            "width" => SvgText(GoodPiece, $"0 0 {value} 10"),
            "bytes" => PaddedTo(value),
            // The root, the piece, its rectangle and the definitions are four; the rest are descriptions, which draw nothing.
            "elements" => SvgText(GoodPiece + "<defs>" + string.Concat(Enumerable.Repeat("<desc/>", value - 4)) + "</defs>"),
            // The root is at depth 0 and the piece at 1: the innermost rectangle lands at the given depth.
            "depth" => SvgText("<g id=\"001_deep\">" + string.Concat(Enumerable.Repeat("<g>", value - 2)) + "<rect width=\"5\" height=\"5\"/>"
                + string.Concat(Enumerable.Repeat("</g>", value - 2)) + "</g>"),
            _ => throw new ArgumentOutOfRangeException(nameof(bound)),
        };
        var path = folder.Write($"{bound}-{value}.svg", text);
        var output = new StringWriter();

        var exit = ArtworkValidator.Run([path], output);

        if (refusal is null)
        {
            // Comparing the output before the exit code makes a failure show the printed problem
            // rather than just a wrong number.
            Assert.Equal("", output.ToString());
            Assert.Equal(0, exit);
        }
        else
        {
            Assert.Equal(1, exit);
            Assert.Contains($"{path}: {refusal}", output.ToString(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// In the first file the green square spans 5 to 35 and hides the blue detail at 10 to 30.
    /// Drawn whole, the middle is green; placed in the game, with the detail on top, it is blue.
    /// That difference is what the warning reports.
    /// </summary>
    [Fact]
    public void Warns_without_failing_when_a_placed_piece_would_look_unlike_the_file()
    {
        // The second square is authored over the detail, but the game draws details over the piece.
        var covered = folder.Write("covered.svg", SvgText("""
            <g id="001_covered"><rect width="40" height="40" fill="#ff0000"/><rect class="detail" x="10" y="10" width="20" height="20" fill="#0000ff"/>
            <rect x="5" y="5" width="30" height="30" fill="#00ff00"/></g>
            """));
        // A shadow authored first stays beneath the piece: nothing to warn about.
        var shadowed = folder.Write("shadowed.svg", SvgText("""
            <g id="001_shadowed"><rect class="detail" x="5" y="5" width="40" height="40" fill="#000000" opacity="0.5"/>
            <rect width="40" height="40" fill="#ff0000"/><rect class="detail" x="10" y="10" width="5" height="5" fill="#ffffff"/></g>
            """));
        var output = new StringWriter();

        Assert.Equal(0, ArtworkValidator.Run([covered, shadowed], output));
        // Assert.Single returns the only line and fails on none or several, so the covered piece
        // gives one warning and the shadowed one gives none.
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"{covered}: <g id=\"001_covered\">: warning: placed, the piece looks unlike the file", line);
        // Validate returns problems only. The warning appears in the output of Run and nowhere in
        // this list, so a caller of Validate doesn't learn of it.
        Assert.Empty(ArtworkValidator.Validate(covered));
    }

    [Fact]
    public void The_guard_passes_what_editors_write_and_embedded_pictures()
    {
        var png = Convert.ToBase64String(Png(4, 4));
        // Gathers harmless forms that a stricter guard could refuse by mistake: an XML declaration
        // and a comment before the root, a PNG embedded as data, a <use> whose target comes later
        // in the file, and url() with blanks and quotes around a local id. The id "none" has no
        // element in the markup added here, so a local reference without a target passes too.
        var text = "<?xml version=\"1.0\" encoding=\"UTF-8\" standalone=\"no\"?>\n<!-- an editor's comment -->\n" + SvgText(GoodPiece
            + $"<g id=\"002_pic\"><image href=\"data:image/png;base64,{png}\" width=\"4\" height=\"4\"/><use xlink:href=\"#r\"/></g>"
            + "<defs><rect id=\"r\" width=\"2\" height=\"2\" style=\"fill: url(#none)\"/></defs><style>.a { fill: url( '#r' ) }</style>");
        Assert.Empty(ArtworkGuard.Check(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>A good artwork grown to exactly the given number of bytes by a comment.</summary>
    private static string PaddedTo(int bytes)
    {
        // The empty comment is a marker that already counts towards the size. Filling it with n
        // letters, one byte each in UTF-8, adds exactly n bytes: if the bare text took 300, a
        // target of 8,388,608 would need 8,388,308 letters. The target must not be smaller than
        // the bare text, or the string constructor throws on a negative count. The marker must
        // occur once, as Replace fills each occurrence.
        var bare = SvgText(GoodPiece + "<!---->");
        return bare.Replace("<!---->", "<!--" + new string('x', bytes - Encoding.UTF8.GetByteCount(bare)) + "-->", StringComparison.Ordinal);
    }

    /// <summary>
    /// Only the width is over the limit of 4096. With a single row of pixels the encoded picture
    /// stays small, so the file-size bound isn't what refuses it.
    /// </summary>
    private static string WidePng() => Convert.ToBase64String(Png(5000, 1));

    private static byte[] Png(int width, int height)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        // One flat colour compresses well, which keeps the base64 text in the test files short.
        bitmap.Erase(SKColors.Red);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        // Copies the encoded bytes into a managed array before the using declarations free the
        // native bitmap and data.
        return data.ToArray();
    }

    /// <summary>Each group uses the next: shallow as written, deep as drawn.</summary>
    private static string UseChain(int length)
    {
        // For a length of 100 this defines groups c0 to c99, each using the next, and a rectangle
        // c100. No group is written inside another, so the nesting in the text stays shallow;
        // following the links adds at least one level each, which takes it past 64.
        var defs = new StringBuilder("<defs>");
        for (var i = 0; i < length; i++)
        {
            defs.Append($"<g id=\"c{i}\"><use href=\"#c{i + 1}\"/></g>");
        }
        // The closing rectangle gives the last link a real target, so the chain ends instead of
        // dangling or looping, and the depth is the one thing wrong. The <use> after the
        // definitions is what draws it, since content of <defs> isn't drawn by itself.
        return defs.Append($"<rect id=\"c{length}\" width=\"1\" height=\"1\"/></defs><use href=\"#c0\"/>").ToString();
    }

    /// <summary>Ten levels of ten uses of the level below: 10^10 elements to draw from a tiny file.</summary>
    private static string UseBomb()
    {
        // Level 0 is one rectangle and each level multiplies by ten: level 5 stands for 100,000
        // rectangles and level 6 for 1,000,000, already past the bound of 500,000. The text itself
        // holds about a hundred <use> elements, so the bound on written elements can't catch it.
        var defs = new StringBuilder("<defs><rect id=\"l0\" width=\"1\" height=\"1\"/>");
        for (var level = 1; level <= 10; level++)
        {
            defs.Append($"<g id=\"l{level}\">");
            for (var i = 0; i < 10; i++)
            {
                // Pointing only at the level below keeps the references free of cycles, so the
                // count is refused and not a loop.
                defs.Append($"<use href=\"#l{level - 1}\"/>");
            }
            defs.Append("</g>");
        }
        // Drawing starts from this single reference to the top level; without it the definitions
        // would put nothing on the picture.
        return defs.Append("</defs><use href=\"#l10\"/>").ToString();
    }
}
