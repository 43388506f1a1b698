/*
 * Turns SVG texts into sprite sheets and checks how the parts are sorted, trimmed, masked and
 * packed, and how unusable or oversized input is refused. The layout tests share one sheet, drawn
 * once from the sample and only read afterwards, so their order does not matter. The budget tests
 * call ArtworkScene.Render instead, which takes the pixel limit as an argument and returns the
 * sprites before they are placed on pages. As a check of the whole path, sprites drawn back in
 * draw order are compared with the same SVG rendered in one go.
 */
using Quiltora.Engine;
using Quiltora.Game.Authoring.Artworks;

namespace Quiltora.Game.Tests.Authoring.Artworks;

public sealed class ArtworkRasterizerTests
{
    /// <summary>
    /// Drawn in the type initializer: if the sample cannot be rasterized, the tests of this class
    /// fail together, whatever they check.
    /// </summary>
    private static readonly ArtworkSheet sample = ArtworkRasterizer.Rasterize("sample", System.Text.Encoding.UTF8.GetBytes(ArtworkFixtures.Sample));

    /// <summary>
    /// Fails on a missing name and on a doubled one, so callers need no check of their own.
    /// </summary>
    private static SheetPiece Piece(string name) => Assert.Single(sample.Pieces, p => p.Name == name);

    [Fact]
    public void Sorts_the_document_into_background_pieces_details_and_done_pieces_in_authoring_order()
    {
        Assert.Equal((100, 80), (sample.Width, sample.Height));
        Assert.Equal(["001_block", "002_moved"], sample.Pieces.Select(p => p.Name));
        // A done element without an id is named after its group and its index; one with an id,
        // like the line, keeps that id.
        Assert.Equal(["done/0", "spark"], sample.Done.Select(d => d.Name));
        // Listed in the order of the SVG text, so the orders must count up from 0 with no gap,
        // with details numbered between their piece and the next.
        var orders = new[] { sample.Background!.DrawOrder, Piece("001_block").Sprite.DrawOrder, Piece("001_block").Details[0].DrawOrder,
            Piece("002_moved").Sprite.DrawOrder, Piece("002_moved").Details[0].DrawOrder, sample.Done[0].DrawOrder, sample.Done[1].DrawOrder };
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], orders);
    }

    /// <summary>
    /// Places are in picture pixels with the transforms applied: the nested detail lies at 50+5,
    /// 10+5, hence 55, 15. The stroke of width 2 along y = 5 from x = 2 to 8 covers y 4 to 6, hence
    /// 2, 4, 6, 2.
    /// </summary>
    [Theory]
    [InlineData("background", 0, 0, 100, 80)]
    [InlineData("001_block", 10, 20, 30, 20)]
    [InlineData("001_block/detail0", 14, 24, 4, 4)]
    [InlineData("002_moved", 50, 10, 20, 30)]
    [InlineData("002_moved/detail0", 55, 15, 6, 6)]
    [InlineData("done/0", 80, 60, 10, 10)]
    [InlineData("spark", 2, 4, 6, 2)]
    public void Trims_each_sprite_by_alpha_and_places_it_in_picture_pixels(string name, int left, int top, int w, int h)
    {
        // Searches the fill, edge and preview sprites too, so none of them may carry the same
        // name.
        var sprite = Assert.Single(ArtworkFixtures.AllSprites(sample), s => s.Name == name);
        Assert.Equal((left, top, w, h), ((int)sprite.Left, (int)sprite.Top, sprite.W, sprite.H));
    }

    [Fact]
    public void Colours_are_premultiplied_RGBA_and_a_piece_is_drawn_without_its_details()
    {
        // PixelAt counts from the sprite's own corner. The block starts at 10, 20, so its pixel 5,
        // 5 is picture pixel 15, 25, inside the detail that spans 14 to 18 and 24 to 28.
        var block = Piece("001_block");
        // #ff8000 at half opacity, premultiplied, red first: not BGRA.
        AssertNear((128, 64, 0, 128), ArtworkFixtures.PixelAt(sample, block.Sprite, 15, 10));
        // Where the blue detail lies, the piece's own sprite still shows the orange.
        AssertNear((128, 64, 0, 128), ArtworkFixtures.PixelAt(sample, block.Sprite, 5, 5));
        // Fully opaque: the half opacity belongs to the orange rectangle, the detail's sibling,
        // and not to the group around both.
        AssertNear((0, 0, 255, 255), ArtworkFixtures.PixelAt(sample, block.Details[0], 2, 2));
        // The nested detail keeps its ancestors' half opacity.
        AssertNear((0, 128, 0, 128), ArtworkFixtures.PixelAt(sample, Piece("002_moved").Details[0], 3, 3));
    }

    [Fact]
    public void The_fill_is_the_piece_alpha_and_the_edge_lies_only_along_its_border()
    {
        var block = Piece("001_block");
        // The edge must cover the sprite's exact rectangle, since the loop below reads both at the
        // same x and y.
        Assert.Equal((block.Sprite.Left, block.Sprite.Top, block.Sprite.W, block.Sprite.H), (block.Edge.Left, block.Edge.Top, block.Edge.W, block.Edge.H));
        // The masks are one coverage byte a pixel, on pages of their own; the colour stays RGBA.
        Assert.Equal(TextureFormat.Alpha, sample.Pages[block.Fill.Page].Format);
        Assert.Equal(TextureFormat.Alpha, sample.Pages[block.Edge.Page].Format);
        Assert.Equal(TextureFormat.Rgba, sample.Pages[block.Sprite.Page].Format);
        for (var y = 0; y < block.Sprite.H; y++)
        {
            for (var x = 0; x < block.Sprite.W; x++)
            {
                var alpha = ArtworkFixtures.PixelAt(sample, block.Sprite, x, y).A;
                // PixelAt repeats a mask page's single byte in all four channels, so the fill is
                // compared with the alpha four times over.
                Assert.Equal((alpha, alpha, alpha, alpha), ArtworkFixtures.PixelAt(sample, block.Fill, x, y));
                var edge = ArtworkFixtures.PixelAt(sample, block.Edge, x, y);
                Assert.Equal(edge.A, edge.R);
                // Distance to the nearest side, 0 on the outermost pixels. In the 30 by 20 block,
                // x = 29, y = 10 gives min(min(29, 0), min(10, 9)) = 0. This works as a border
                // test only because the piece is a filled rectangle.
                var fromBorder = Math.Min(Math.Min(x, block.Sprite.W - 1 - x), Math.Min(y, block.Sprite.H - 1 - y));
                // Near the border the edge takes the piece's own alpha, here about 128 and not
                // 255; further in it must be exactly 0.
                Assert.Equal(fromBorder < (int)OutlineMasks.EdgeWidth ? alpha : 0, edge.A);
            }
        }
    }

    [Fact]
    public void Sprites_lie_on_their_pages_without_overlapping_and_draw_back_into_the_picture()
    {
        // Empty sprites take no room on a page, so they have no place to check.
        var placed = ArtworkFixtures.AllSprites(sample).Where(s => !s.IsEmpty).ToList();
        foreach (var s in placed)
        {
            var page = sample.Pages[s.Page];
            Assert.True(s.X >= 0 && s.Y >= 0 && s.X + s.W <= page.Width && s.Y + s.H <= page.Height, $"{s.Name} lies off its page");
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so touching is allowed: a sprite at X 0 with W 10 and another at X 10 pass, as 10 <
            // 10 is false.
            Assert.DoesNotContain(placed, o => o != s && o.Page == s.Page
                && o.X < s.X + s.W && s.X < o.X + o.W && o.Y < s.Y + s.H && s.Y < o.Y + o.H);
        }
        var composite = ArtworkFixtures.Composite(sample);
        var reference = ArtworkFixtures.Reference(ArtworkFixtures.Sample, sample.Width, sample.Height);
        // Each sprite is rounded to whole bytes before it is blended, while the reference blends
        // in one go, so a channel may differ by up to 3 of 255.
        Assert.True(MaxDifference(composite, reference) <= 3, "sprites drawn back differ from the whole picture");
    }

    [Fact]
    public void The_preview_fits_512_pixels_on_its_own_page()
    {
        var preview = sample.Preview;
        // The preview is expected on the last page, and the size check below shows that this page
        // has no room for anything else.
        Assert.Equal(sample.Pages.Count - 1, preview.Page);
        // The longer side becomes 512, a scale of 5.12 for a width of 100; the height is 80 × 5.12
        // = 409.6, rounded to 410.
        Assert.Equal((512, 410), (preview.W, preview.H));
        Assert.Equal((512, 410), (sample.Pages[^1].Width, sample.Pages[^1].Height));
        // Inside the block's detail: the detail draws on top in the finished picture.
        AssertNear((0, 0, 255, 255), ArtworkFixtures.PixelAt(sample, preview, (int)(16 * 5.12), (int)(26 * 5.12)));
    }

    [Fact]
    public void An_element_drawn_from_a_detail_inside_a_detail_stays_part_of_the_outer_one()
    {
        // The inner rectangle is marked as a detail as well, but its ancestor already is one, so
        // it must not be split off.
        var svg = ArtworkFixtures.SvgText("""
            <g id="001_a"><rect x="0" y="0" width="50" height="50" fill="#ff0000"/>
              <g class="detail"><rect x="5" y="5" width="5" height="5" fill="#00ff00"/><rect class="detail" x="20" y="20" width="5" height="5" fill="#0000ff"/></g>
            </g>
            """);
        var sheet = ArtworkRasterizer.Rasterize("nested", System.Text.Encoding.UTF8.GetBytes(svg));
        var detail = Assert.Single(Assert.Single(sheet.Pieces).Details);
        // One sprite spans both rectangles: from 5 to the far side at 25 on each axis, so 20 by
        // 20.
        Assert.Equal((5, 5, 20, 20), ((int)detail.Left, (int)detail.Top, detail.W, detail.H));
        // Nothing is drawn outside the piece, and that yields null rather than an empty sprite.
        Assert.Null(sheet.Background);
    }

    [Fact]
    public void A_detail_authored_before_the_piece_own_drawing_draws_beneath_the_piece()
    {
        // The first group draws nothing but still counts as a piece, which is why the cup is read
        // from index 1.
        var svg = ArtworkFixtures.SvgText("""
            <g id="001_early"/>
            <g id="002_cup"><ellipse class="detail" cx="20" cy="40" rx="20" ry="4" fill="#000000"/><rect width="40" height="40" fill="#ffffff"/><circle class="detail" cx="20" cy="20" r="5"/></g>
            """);
        var cup = ArtworkRasterizer.Rasterize("cup", System.Text.Encoding.UTF8.GetBytes(svg)).Pieces[1];
        // The ellipse comes before the white rectangle in the text and the circle after it, so the
        // piece's own order lies between its two details. The numbers start at 2 although nothing
        // is drawn before the cup: a missing background and an empty piece do not pull them down.
        Assert.Equal([2, 3, 4], new[] { cup.Details[0].DrawOrder, cup.Sprite.DrawOrder, cup.Details[1].DrawOrder });
    }

    /// <summary>
    /// One row per kind of refusal: a reference to an outside file, a picture over the size limit,
    /// no viewBox, broken XML and no content.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><image href=\"file:///etc/passwd\" width=\"5\" height=\"5\"/></svg>", "not allowed")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 5000 10\"><g id=\"001_a\"/></svg>", "at most 4096")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><g id=\"001_a\"/></svg>", "viewBox")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><g>", "not well-formed")]
    [InlineData("", "empty")]
    public void A_file_it_cannot_use_throws_an_artwork_exception_naming_the_file(string text, string reason)
    {
        // Assert.Throws accepts this exact type only, so an XML or argument exception that escapes
        // unwrapped fails the test.
        var ex = Assert.Throws<ArtworkException>(() => ArtworkRasterizer.Rasterize("bad", System.Text.Encoding.UTF8.GetBytes(text)));
        Assert.StartsWith("bad: ", ex.Message);
        Assert.Contains(reason, ex.Message);
    }

    /// <summary>
    /// The background alone takes 100 × 80 = 8000 pixels, so the limit of 5000 is passed whatever
    /// the other parts need.
    /// </summary>
    [Fact]
    public void An_artwork_whose_sprites_need_too_many_pixels_is_refused()
    {
        // The sample needs about 12 000 sprite pixels.
        var ex = Assert.Throws<ArtworkException>(() => ArtworkScene.Render("greedy", System.Text.Encoding.UTF8.GetBytes(ArtworkFixtures.Sample), maxSpritePixels: 5_000));
        Assert.Contains("sprites need more than 5000 pixels", ex.Message);
    }

    /// <summary>case, file text: shipped artworks, a scaled root, and parts whose bounds say more than they draw.</summary>
    public static TheoryData<string, string> SpriteBudgets()
    {
        var data = new TheoryData<string, string> { { "sample", ArtworkFixtures.Sample } };
        foreach (var file in new[] { "night_owl.svg", "coral_reef.svg", "winter_village.svg" })
        {
            data.Add(file, File.ReadAllText(Path.Combine(Progress.ShippedContent.Root, "artworks", file)));
        }
        // The root is four times its viewBox on each side, so bounds measured at the wrong scale
        // would be wrong by a factor of 16 in area.
        data.Add("scaled root", ArtworkFixtures.Sample.Replace("viewBox=\"0 0 100 80\"", "width=\"400\" height=\"320\" viewBox=\"0 0 100 80\"", StringComparison.Ordinal));
        // The rectangle's bounds are 100 by 80, but the clip leaves only 10 by 10 of it.
        data.Add("clipped piece", ArtworkFixtures.SvgText("<defs><clipPath id=\"c\"><rect width=\"10\" height=\"10\"/></clipPath></defs>"
            + "<g id=\"001_clipped\" clip-path=\"url(#c)\"><rect width=\"100\" height=\"80\" fill=\"#333\"/></g>"));
        // The two rectangles share one background sprite; adding their bounds would count 16 000
        // pixels for an area of 8000.
        data.Add("overlapping background", ArtworkFixtures.SvgText("<rect width=\"100\" height=\"80\" fill=\"#111\"/><rect width=\"100\" height=\"80\" fill=\"#222\" opacity=\"0.5\"/>" + ArtworkFixtures.GoodPiece));
        // The bounds are 300 by 300, or 90 000 pixels, in a picture of only 8000.
        data.Add("piece wider than the picture", ArtworkFixtures.SvgText("<g id=\"001_wide\"><rect x=\"-50\" y=\"-50\" width=\"300\" height=\"300\" fill=\"#444\"/></g>"));
        // One part each, so that what one part's estimate overshoots is not hidden by another's slack.
        var blurs = "<defs><filter id=\"soft\"><feGaussianBlur stdDeviation=\"3\"/></filter><filter id=\"wide\"><feGaussianBlur stdDeviation=\"15\"/></filter>"
            + "<filter id=\"corner\" x=\"0\" y=\"0\" width=\"0.3\" height=\"0.3\"><feGaussianBlur stdDeviation=\"2\"/></filter>"
            + "<filter id=\"away\"><feGaussianBlur stdDeviation=\"2\"/><feOffset dx=\"-40\" dy=\"-40\"/></filter>"
            + "<filter id=\"faint\"><feGaussianBlur stdDeviation=\"2\"/><feComponentTransfer><feFuncA type=\"linear\" slope=\"0.001\"/></feComponentTransfer></filter></defs>";
        // Most rows hold something whose geometry is large but whose visible part is small. In
        // "hollow helper" a 100 by 80 rectangle without fill paints nothing, and only a 4 by 4 one
        // shows.
        foreach (var (name, body) in new[]
        {
            ("blurred circle", "<g id=\"001_soft\"><circle cx=\"50\" cy=\"40\" r=\"30\" fill=\"#123\" filter=\"url(#soft)\"/></g>"),
            ("blurred to nothing", "<g id=\"001_gone\"><rect x=\"40\" y=\"30\" width=\"10\" height=\"10\" fill=\"#000\" fill-opacity=\"0.02\" filter=\"url(#wide)\"/></g>" + ArtworkFixtures.GoodPiece),
            ("blurred dot", "<g id=\"001_dot\"><rect x=\"5\" y=\"5\" width=\"2\" height=\"2\" fill=\"#123\" filter=\"url(#soft)\"/></g>"),
            ("blurred and scaled", "<g id=\"001_scaled\" transform=\"scale(2 0.5)\"><ellipse cx=\"20\" cy=\"80\" rx=\"15\" ry=\"40\" fill=\"#234\" filter=\"url(#soft)\"/></g>"),
            ("blur cut to a corner", "<g id=\"001_corner\"><rect width=\"100\" height=\"80\" fill=\"#345\" filter=\"url(#corner)\"/></g>"),
            ("blur moved away", "<g id=\"001_away\"><rect x=\"50\" y=\"40\" width=\"50\" height=\"40\" fill=\"#456\" filter=\"url(#away)\"/></g>"),
            ("blur faded out", "<g id=\"001_faint\"><rect width=\"100\" height=\"80\" fill=\"#456\" filter=\"url(#faint)\"/></g>"),
            ("clear background", "<rect width=\"100\" height=\"80\" fill=\"none\"/>" + ArtworkFixtures.GoodPiece),
            ("hollow helper", "<g id=\"001_hollow\"><rect width=\"100\" height=\"80\" fill=\"none\"/><rect x=\"2\" y=\"2\" width=\"4\" height=\"4\" fill=\"#222\"/></g>"),
            ("faded helper", "<g id=\"001_faded\"><rect width=\"100\" height=\"80\" fill=\"#333\" opacity=\"0\"/><rect x=\"9\" y=\"9\" width=\"4\" height=\"4\" fill=\"#333\"/></g>"),
            ("hidden helper", "<g id=\"001_hidden\"><rect width=\"100\" height=\"80\" fill=\"#444\" visibility=\"hidden\"/><rect x=\"20\" y=\"9\" width=\"4\" height=\"4\" fill=\"#444\"/></g>"),
            ("clear fill", "<g id=\"001_clear\"><rect width=\"100\" height=\"80\" fill=\"#555\" fill-opacity=\"0\"/><rect x=\"30\" y=\"9\" width=\"4\" height=\"4\" fill=\"#555\"/></g>"),
            ("fading gradient", "<defs><radialGradient id=\"glow\"><stop offset=\"0\" stop-color=\"#fff\"/><stop offset=\"0.5\" stop-color=\"#fff\" stop-opacity=\"0\"/></radialGradient></defs>"
                + "<g id=\"001_glow\"><rect width=\"100\" height=\"80\" fill=\"url(#glow)\"/></g>"),
            ("text", "<g id=\"001_words\"><text x=\"0\" y=\"70\" font-size=\"60\">WIDE TEXT</text><rect x=\"40\" y=\"9\" width=\"4\" height=\"4\" fill=\"#666\"/></g>"),
            ("clear done piece", "<g id=\"done\"><g><rect width=\"100\" height=\"80\" fill=\"none\" stroke=\"none\"/><rect x=\"50\" y=\"50\" width=\"3\" height=\"3\" fill=\"#777\"/></g></g>" + ArtworkFixtures.GoodPiece),
        })
        {
            // The filter definitions go in front of each body so that its url(#…) references
            // resolve; filters a case does not use draw nothing.
            data.Add(name, ArtworkFixtures.SvgText(blurs + body));
        }
        return data;
    }

    // The budget is also checked before drawing, from the renderer's bounds: that early check
    // must never refuse an artwork whose drawn sprites fit.
    [Theory]
    [MemberData(nameof(SpriteBudgets))]
    public void An_artwork_whose_sprites_just_fit_is_drawn_and_one_pixel_less_refuses_it(string name, string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        // Drawn first under the default limit, because the exact need is known only from the
        // trimmed sprites.
        var drawn = ArtworkScene.Render(name, bytes);
        // The cast comes before the multiplication, so the product is computed as a long and
        // cannot overflow an int.
        static long Pixels(SpriteImage s) => (long)s.Width * s.Height;
        // A piece counts three times, for its sprite, fill and edge; details, done pieces and the
        // background count once, the preview not at all. For the sample: 8000 + (3 × 600 + 16) +
        // (3 × 600 + 36) + 100 + 12 = 11 764.
        var needed = drawn.Pieces.Sum(p => Pixels(p.Sprite) * 3 + p.Details.Sum(Pixels)) + drawn.Done.Sum(Pixels) + (drawn.Background is { } b ? Pixels(b) : 0);

        // The limit is inclusive: a need equal to it must pass, and still with all the pieces.
        Assert.Equal(drawn.Pieces.Count, ArtworkScene.Render(name, bytes, maxSpritePixels: needed).Pieces.Count);
        var ex = Assert.Throws<ArtworkException>(() => ArtworkScene.Render(name, bytes, maxSpritePixels: needed - 1));
        Assert.Contains($"sprites need more than {needed - 1} pixels", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// 100 pixels, or 300 as a piece with its two masks, so the small parts of a case stay far
    /// below the limit of 5000.
    /// </summary>
    private const string Small = "<rect x=\"1\" y=\"1\" width=\"10\" height=\"10\" fill=\"#123\"/>";
    /// <summary>
    /// 8000 pixels, over the limit on its own. As a piece it needs 24 000, as three details of the
    /// lamp also 24 000, and as two done pieces 16 000, so the part to be named is clearly the
    /// largest in each case.
    /// </summary>
    private const string Whole = "<rect width=\"100\" height=\"80\" fill=\"#456\"/>";

    /// <summary>case, file text, the part the refusal names.</summary>
    public static TheoryData<string, string, string> OverTheSpriteBudget() => new()
    {
        { "a wide piece", ArtworkFixtures.SvgText(Small + $"<g id=\"001_small\">{Small}</g><g id=\"001_wide\">{Whole}</g>"), "<g id=\"001_wide\">" },
        { "the background", ArtworkFixtures.SvgText(Whole + $"<g id=\"001_small\">{Small}</g>"), "the background" },
        { "a piece's details", ArtworkFixtures.SvgText($"<g id=\"001_small\">{Small}</g><g id=\"001_lamp\">{Small}" + string.Concat(Enumerable.Repeat(Whole.Replace("<rect", "<rect class=\"detail\"", StringComparison.Ordinal), 3)) + "</g>"), "<g id=\"001_lamp\">" },
        { "done pieces", ArtworkFixtures.SvgText($"<g id=\"001_small\">{Small}</g><g id=\"done\">{Whole}{Whole}</g>"), "<g id=\"done\">" },
    };

    // Refused from the renderer's bounds before any sprite is drawn, so the line can name the part.
    [Theory]
    [MemberData(nameof(OverTheSpriteBudget))]
    public void An_artwork_over_the_sprite_budget_is_refused_naming_the_part_that_needs_the_most(string name, string text, string part)
    {
        var ex = Assert.Throws<ArtworkException>(() => ArtworkScene.Render(name, System.Text.Encoding.UTF8.GetBytes(text), maxSpritePixels: 5_000));
        // The part must follow the case name directly, so a refusal that names another part, or
        // none, fails.
        Assert.StartsWith($"{name}: {part}: its sprites need more than 5000 pixels", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_throws_an_artwork_exception()
    {
        // This overload takes a path and reads the file itself; the failed read must come out as
        // the same exception type as a bad text.
        var ex = Assert.Throws<ArtworkException>(() => ArtworkRasterizer.Rasterize(Path.Combine(Path.GetTempPath(), "no-such-artwork.svg")));
        Assert.Contains("cannot read", ex.Message);
    }

    [Fact]
    public void The_example_artwork_draws_back_into_its_picture()
    {
        // The shared example is not part of the repository: checked only where it is present.
        var path = FindExample();
        // Without the example the test returns early and is reported as passed, not as skipped.
        if (path is null)
        {
            return;
        }
        var sheet = ArtworkRasterizer.Rasterize(path);
        Assert.Equal(47, sheet.Pieces.Count);
        // A name without a layer becomes 0, which is not in the expected list, so a single
        // unreadable name fails the check.
        Assert.Equal([1, 2, 3, 4, 5], sheet.Pieces.Select(p => LayerName.TryGetLayer(p.Name, out var l) ? l : 0).Distinct().Order());
        Assert.Equal(41, sheet.Pieces.Sum(p => p.Details.Count));
        Assert.Equal(3, sheet.Done.Count);
        // The counts above would also hold for pieces that draw nothing, so emptiness is checked
        // separately.
        Assert.DoesNotContain(sheet.Pieces, p => p.Sprite.IsEmpty || p.Edge.IsEmpty);
        var reference = ArtworkFixtures.Reference(File.ReadAllText(path), sheet.Width, sheet.Height);
        Assert.True(MaxDifference(ArtworkFixtures.Composite(sheet), reference) <= 3);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries towards the root and returns the first match, so
    /// the nearest ancestor wins. Parent is null at the root, which ends the loop and gives null.
    /// </summary>
    private static string? FindExample()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "shared", "examples", "lighthouse.svg");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>
    /// The largest gap in a single channel, not a sum or an average, so one wrong pixel is enough
    /// to exceed a tolerance. Equal lengths are demanded first because the loop indexes both arrays
    /// by the length of the first.
    /// </summary>
    private static int MaxDifference(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        var max = 0;
        for (var i = 0; i < a.Length; i++)
        {
            max = Math.Max(max, Math.Abs(a[i] - b[i]));
        }
        return max;
    }

    /// <summary>
    /// Allows 1 per channel for rounding: half of 255 is 127.5, which may be stored as 127 or 128.
    /// </summary>
    private static void AssertNear((int R, int G, int B, int A) expected, (byte R, byte G, byte B, byte A) actual)
    {
        var near = Math.Abs(expected.R - actual.R) <= 1 && Math.Abs(expected.G - actual.G) <= 1
            && Math.Abs(expected.B - actual.B) <= 1 && Math.Abs(expected.A - actual.A) <= 1;
        Assert.True(near, $"expected about {expected}, got {actual}");
    }
}
