/*
 * Feeds ArtworkGuard hand-made files that must be refused and randomly damaged copies of a real
 * artwork. Check returns its findings as a list of texts, whereas ArtworkRasterizer.Rasterize
 * signals refusal with an ArtworkException, and the tests hold the two to the same answer where a
 * file is refused. For damaged copies the guard may report or accept, but neither side may fail in
 * another way.
 */
using System.Text;
using Quiltora.Game.Authoring.Artworks;
using static Quiltora.Game.Tests.Authoring.Artworks.ArtworkFixtures;

namespace Quiltora.Game.Tests.Reliability;

/// <summary>
/// What the artwork table elsewhere leaves out: DTDs that only point outside (as some editors
/// write them), parameter entities, other encodings, XInclude, style escapes, references in
/// other spellings; and damaged copies of a real artwork, which the guard reports and never
/// throws on.
/// </summary>
public sealed class ArtworkGuardTests
{
    private const string Dtd = "a DTD (<!DOCTYPE …>) is not allowed";

    /// <summary>
    /// Expected fragments quote the reference as the guard reports it: the upper-case scheme keeps
    /// its spelling, while the padded url loses its spaces and quotes. In the style escape row, \75
    /// is CSS for the letter u. The UTF-16 row starts with a byte order mark, so its DTD is found
    /// only if the bytes are decoded accordingly.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused() => new()
    {
        // case, file bytes, a fragment of the problem reported
        { "public DTD", Utf8("<?xml version=\"1.0\"?><!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd\">" + SvgText(GoodPiece)), Dtd },
        { "system DTD", Utf8("<!DOCTYPE svg SYSTEM \"file:///etc/passwd\">" + SvgText(GoodPiece)), Dtd },
        { "parameter entity", Utf8("<!DOCTYPE svg [<!ENTITY % p SYSTEM \"http://example.com/evil.dtd\"> %p;]>" + SvgText(GoodPiece)), Dtd },
        { "DTD in UTF-16", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("<?xml version=\"1.0\" encoding=\"UTF-16\"?><!DOCTYPE svg [<!ENTITY a \"b\">]>" + SvgText(GoodPiece + "<text>&a;</text>"))).ToArray(), Dtd },
        { "entity in an attribute", Utf8("<!DOCTYPE svg [<!ENTITY c \"#f00\">]>" + SvgText("<g id=\"001_a\"><rect width=\"5\" height=\"5\" fill=\"&c;\"/></g>")), Dtd },
        { "XInclude", Utf8(SvgText(GoodPiece + "<xi:include xmlns:xi=\"http://www.w3.org/2001/XInclude\" href=\"file:///etc/passwd\" parse=\"text\"/>")), "reference \"file:///etc/passwd\" is not allowed" },
        { "upper-case file scheme", Utf8(SvgText(GoodPiece + "<image href=\"FILE:///etc/passwd\" width=\"9\" height=\"9\"/>")), "reference \"FILE:///etc/passwd\" is not allowed" },
        { "script link", Utf8(SvgText(GoodPiece + "<a href=\"javascript:alert(1)\"><rect width=\"5\" height=\"5\"/></a>")), "reference \"javascript:alert(1)\" is not allowed" },
        { "bad base64 picture", Utf8(SvgText(GoodPiece + "<image href=\"data:image/png;base64,@@@\" width=\"9\" height=\"9\"/>")), "embedded image is not valid base64" },
        { "escape spelling url(", Utf8(SvgText(GoodPiece + "<style>.a { fill: \\75rl(http://example.com/p) }</style>")), "escapes in a style sheet are not allowed" },
        { "import in a style attribute", Utf8(SvgText(GoodPiece + "<rect width=\"5\" height=\"5\" style=\"@import 'http://example.com/a.css'\"/>")), "@import in a style sheet is not allowed" },
        { "unquoted url in a sheet", Utf8(SvgText(GoodPiece + "<style>.a { fill: url(file:///etc/passwd) }</style>")), "url(file:///etc/passwd) in a style is not allowed" },
        { "padded url in a paint", Utf8(SvgText(GoodPiece + "<rect width=\"5\" height=\"5\" fill=\"url( &quot;http://example.com/p&quot; )\"/>")), "url(http://example.com/p) in \"fill\" is not allowed" },
    };

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    [Theory]
    [MemberData(nameof(Refused))]
    public void Refuses_what_could_read_outside_the_file_and_the_loader_refuses_it_too(string name, byte[] bytes, string expected)
    {
        // Other problems may be reported beside the expected one; only the fragment has to appear,
        // here and in the exception's message.
        var problems = ArtworkGuard.Check(bytes);

        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
        var refusal = Assert.Throws<ArtworkException>(() => ArtworkRasterizer.Rasterize(name.Replace(' ', '_'), bytes));
        Assert.Contains(expected, refusal.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Damaged_copies_of_a_real_artwork_are_reported_never_thrown()
    {
        var real = File.ReadAllBytes(Path.Combine(Progress.ShippedContent.Root, "artworks", "desert_dusk.svg"));
        // The undamaged file must pass, otherwise the later results would say nothing about the
        // damage.
        Assert.Empty(ArtworkGuard.Check(real));
        // The fixed seed makes a failing copy repeatable. Adding or reordering draws changes the
        // copies that follow.
        var random = new Random(7);
        var drawn = 0;
        // The remainder by 4 picks the kind of damage, giving 50 copies of each.
        for (var i = 0; i < 200; i++)
        {
            var bytes = real.ToArray();
            switch (i % 4)
            {
                // Next excludes its upper bound, so at least one byte is lost and an empty file is
                // possible.
                case 0:
                    // Cut short anywhere.
                    bytes = bytes[..random.Next(bytes.Length)];
                    break;
                case 1:
                    // A few bytes changed at random.
                    for (var k = random.Next(1, 6); k > 0; k--)
                    {
                        bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                    }
                    break;
                case 2:
                    // A stretch repeated, as a botched copy leaves it.
                    var start = random.Next(bytes.Length);
                    // The + 1 makes the limit inclusive. Since start is at most the last index, at
                    // least one byte remains to repeat.
                    var length = random.Next(1, Math.Min(4000, bytes.Length - start) + 1);
                    // With start 10 and length 3, bytes 0 to 12 are followed by everything from 10
                    // on, so 10 to 12 appear twice.
                    bytes = [.. bytes[..(start + length)], .. bytes[start..]];
                    break;
                default:
                    // Markup from the refused kinds spliced in at a random place.
                    var at = random.Next(bytes.Length);
                    var insert = Utf8(random.Next(3) switch { 0 => "<!DOCTYPE x [<!ENTITY e SYSTEM \"file:///etc/passwd\">]>", 1 => "<use href=\"http://example.com/#a\"/>", _ => "&e;" });
                    bytes = [.. bytes[..at], .. insert, .. bytes[at..]];
                    break;
            }
            // An exception here fails the test, which is how "never thrown" is checked.
            var problems = ArtworkGuard.Check(bytes);
            Assert.All(problems, p => Assert.False(string.IsNullOrWhiteSpace(p)));
            // The increment runs only for copies without problems, so drawn counts them all while
            // only the first eight are rasterized.
            if (problems.Count == 0 && drawn++ < 8)
            {
                try
                {
                    ArtworkRasterizer.Rasterize("damaged", bytes);
                }
                catch (ArtworkException)
                {
                    // Refused as an artwork problem is as good an answer as a picture; nothing else may escape.
                }
            }
        }
        // Proves that at least one damaged copy passed the guard and the rasterizer branch really
        // ran.
        Assert.True(drawn > 0);
    }
}
