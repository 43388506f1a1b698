using System.Text;
using Quiltora.Engine;
using Quiltora.Game.Services;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Reliability;

/// <summary>
/// Sprite names become preview file names that stay inside the folder on any file system and
/// never meet: not for names that differ in case only, not for names that look like the escapes
/// themselves, not at the length where long names are cut, and not for broken text.
/// </summary>
public sealed class PreviewFileNameTests
{
    private const string Allowed = "abcdefghijklmnopqrstuvwxyz0123456789-_.~^";

    /// <summary>Letters, the escape characters themselves, separators, dots, controls, halves of surrogate pairs.</summary>
    private const string Alphabet = "aAzZ09-_.~^ /\\:*?\"<>|\0\n\t\u00e9\u00c9\u0416\u0436\u202e\u200b\ud83e\udd8a\ud800\udc00\uffff";

    private static void AssertPlainFileName(string file)
    {
        Assert.InRange(Encoding.UTF8.GetByteCount(file + ".png" + ".0123456789abcdef" + AtomicFile.TemporarySuffix), 5, 255);
        Assert.All(file, c => Assert.Contains(c, Allowed));
        Assert.False(file.StartsWith('.'), file);
        // Lower case only, so a file system that ignores case sees the same names.
        Assert.Equal(file.ToLowerInvariant(), file);
    }

    [Fact]
    public void Random_names_give_plain_file_names_that_never_meet_even_where_case_is_ignored()
    {
        var random = new Random(20240611);
        var names = new HashSet<string>(StringComparer.Ordinal) { "" };
        while (names.Count < 20_000)
        {
            // Mostly short names, so that near-misses are common; some long enough to be cut.
            var length = random.Next(10) == 0 ? random.Next(100, 400) : random.Next(1, 8);
            var name = new StringBuilder(length);
            for (var i = 0; i < length; i++)
            {
                name.Append(Alphabet[random.Next(Alphabet.Length)]);
            }
            names.Add(name.ToString());
        }

        var files = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in names)
        {
            var file = PreviewFileName.From(name);
            AssertPlainFileName(file);
            Assert.True(files.TryAdd(file, name), $"'{Escape(name)}' and '{Escape(files.GetValueOrDefault(file) ?? "")}' share '{file}'");
        }
    }

    public static TheoryData<string, string> Pairs() => new()
    {
        { "A", "a" },
        { "A", "^a" },
        { "^a", "~005ea" },
        { "a~0041", "aA" },
        { "\ud800", "~d800" },
        { "\ud83e\udd8a", "\ud83e" },
        { ".hidden", "~002ehidden" },
        // The longest name kept whole and the shortest one that is cut.
        { new string('x', 120), new string('x', 121) },
        { new string('x', 121), new string('x', 120) + "y" },
        // Long names that agree on all the part that is kept.
        { new string('x', 48) + new string('a', 100), new string('x', 48) + new string('b', 100) },
        { new string('x', 48) + "~~" + new string('0', 64), new string('x', 200) },
    };

    // Not enumerated at discovery: the runner's serializer would turn half a surrogate pair into U+FFFD.
    [Theory]
    [MemberData(nameof(Pairs), DisableDiscoveryEnumeration = true)]
    public void Two_sprites_never_write_each_others_file(string first, string second)
    {
        using var world = new TestWorld();
        var atlas = new Texture(2, 1, null, "atlas");
        atlas.SetPixel(0, 0, new Color(1, 0, 0, 1));
        atlas.SetPixel(1, 0, new Color(0, 0, 1, 1));

        ShareTool.SaveImage(new Sprite(atlas, new RectInt(0, 0, 1, 1), name: first));
        ShareTool.SaveImage(new Sprite(atlas, new RectInt(1, 0, 1, 1), name: second));

        var previews = Path.Combine(world.World.Platform.DataPath, ShareTool.FolderName);
        Assert.Equal(2, Directory.GetFiles(previews).Length);
        Assert.Equal(new Color(1, 0, 0, 1), Texture.FromPng(File.ReadAllBytes(ShareTool.PreviewsPath(first))).GetPixel(0, 0));
        Assert.Equal(new Color(0, 0, 1, 1), Texture.FromPng(File.ReadAllBytes(ShareTool.PreviewsPath(second))).GetPixel(0, 0));
        Assert.All(new[] { first, second }, n => AssertPlainFileName(PreviewFileName.From(n)));
    }

    private static string Escape(string s) => string.Concat(s.Select(c => c is < ' ' or > '~' ? $"\\u{(int)c:x4}" : c.ToString()));
}
