/*
 * Exercises a disk cache that stores drawn artwork sheets as a JSON manifest plus page files. Load
 * returns a sheet in any case, drawing and storing it when no usable entry exists, while
 * TryLoadCached only reports whether one can be read. The tests use that difference to tell a
 * cache hit from a redraw, and compare sheets field by field and pixel by pixel. The cache and its
 * log list are set up anew for each test, inside a temporary folder.
 */
using System.Text.Json.Nodes;
using Quiltora.Game.Authoring.Artworks;

namespace Quiltora.Game.Tests.Authoring.Artworks;

public sealed class ArtworkCacheTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<string> log = [];
    private readonly ArtworkCache cache;
    private readonly string artwork;

    public ArtworkCacheTests()
    {
        // A subfolder of its own keeps the artwork file out of the listings of cache files.
        cache = new ArtworkCache(Path.Combine(folder.Path, "cache"), log.Add);
        artwork = folder.Write("sample.svg", ArtworkFixtures.Sample);
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_second_load_comes_from_the_cache_and_equals_the_drawn_sheet()
    {
        Assert.False(cache.TryLoadCached(artwork, out _));
        var drawn = cache.Load(artwork);

        Assert.True(cache.TryLoadCached(artwork, out var cached));
        AssertSameSheet(drawn, cached);
        // The first comparison read the entry directly; this one goes through Load, which must
        // give the same sheet.
        AssertSameSheet(drawn, cache.Load(artwork));
        Assert.Empty(log);
        // A finished store must leave no temporary file behind.
        Assert.DoesNotContain(Directory.EnumerateFiles(cache.Folder), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each name needs a case in the switch below. One without a case would damage nothing, and the
    /// test would then fail because the entry still loads.
    /// </summary>
    public static TheoryData<string> Damages() => ["garbage-json", "null-json", "no-page-list", "sprite-off-page", "short-page", "changed-page", "missing-page", "empty-json"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_is_noticed_and_drawn_again(string damage)
    {
        var drawn = cache.Load(artwork);
        var manifest = Assert.Single(Directory.GetFiles(cache.Folder, "*.json"));
        var page = Directory.GetFiles(cache.Folder, "*.0.page").Single();
        switch (damage)
        {
            case "garbage-json": File.WriteAllText(manifest, "{ not json"); break;
            // Valid JSON that parses to null, so a check for parse errors alone would let it
            // through.
            case "null-json": File.WriteAllText(manifest, "null"); break;
            case "empty-json": File.WriteAllText(manifest, ""); break;
            case "no-page-list": EditManifest(manifest, json => json["Pages"] = null); break;
            // The manifest stays well formed; only comparing the sprite with its page's bounds
            // reveals this.
            case "sprite-off-page": EditManifest(manifest, json => json["Pieces"]![0]!["Sprite"]!["X"] = 100_000); break;
            case "short-page": File.WriteAllBytes(page, File.ReadAllBytes(page)[..^10]); break;
            // The file keeps its length, so the damage shows only in the content.
            case "changed-page": FlipByte(page); break;
            case "missing-page": File.Delete(page); break;
        }

        Assert.False(cache.TryLoadCached(artwork, out _));
        AssertSameSheet(drawn, cache.Load(artwork));
        Assert.Contains(log, line => line.Contains("damaged", StringComparison.Ordinal));
        // The redraw must also have replaced the damaged entry on disk, not just returned a sheet.
        Assert.True(cache.TryLoadCached(artwork, out var rebuilt));
        AssertSameSheet(drawn, rebuilt);
    }

    [Fact]
    public void A_changed_artwork_is_drawn_again_and_its_old_entry_removed()
    {
        cache.Load(artwork);
        // The path stays the same and only the content changes, so an entry found by path alone
        // would be stale.
        File.WriteAllText(artwork, ArtworkFixtures.Sample.Replace("#ff8000", "#00ff80", StringComparison.Ordinal));

        Assert.False(cache.TryLoadCached(artwork, out _));
        var redrawn = cache.Load(artwork);

        var block = redrawn.Pieces[0];
        Assert.Equal(128, ArtworkFixtures.PixelAt(redrawn, block.Sprite, 15, 10).G);
        Assert.Single(Directory.GetFiles(cache.Folder, "*.json"));
        // File names carry the hash of the artwork's bytes, so a page left over from the old
        // version would fail here even with its manifest gone.
        Assert.All(Directory.GetFiles(cache.Folder), f => Assert.Contains(ArtworkCache.HashOf(File.ReadAllBytes(artwork)), f));
    }

    [Fact]
    public void A_hostile_file_throws_and_leaves_nothing_in_the_cache()
    {
        var hostile = folder.Write("hostile.svg", ArtworkFixtures.SvgText(ArtworkFixtures.GoodPiece + "<image href=\"file:///etc/passwd\"/>"));
        Assert.Throws<ArtworkException>(() => cache.Load(hostile));
        // The folder may not exist at all, and enumerating it would then throw, so existence is
        // tested first.
        Assert.False(Directory.Exists(cache.Folder) && Directory.EnumerateFiles(cache.Folder).Any());
    }

    [Fact]
    public void A_cache_that_cannot_be_written_still_loads_the_artwork()
    {
        // A file where the cache folder should be: every write fails.
        var blocked = Path.Combine(folder.Path, "blocked");
        File.WriteAllText(blocked, "");
        var sheet = new ArtworkCache(blocked, log.Add).Load(artwork);
        // The sheet comes back complete although storing failed; the failure shows only in the
        // log.
        Assert.Equal(2, sheet.Pieces.Count);
        Assert.Contains(log, line => line.Contains("could not store", StringComparison.Ordinal));
    }

    /// <summary>
    /// Changes one part of a real manifest and writes it back as valid JSON, so that the cache has
    /// to notice the content and not the syntax.
    /// </summary>
    private static void EditManifest(string path, Action<JsonNode> edit)
    {
        var json = JsonNode.Parse(File.ReadAllText(path))!;
        edit(json);
        File.WriteAllText(path, json.ToJsonString());
    }

    private static void FlipByte(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // XOR with a nonzero value always changes the byte, whatever it was, and leaves the file
        // length alone.
        bytes[bytes.Length / 2] ^= 0x5a;
        File.WriteAllBytes(path, bytes);
    }

    private static void AssertSameSheet(ArtworkSheet expected, ArtworkSheet actual)
    {
        Assert.Equal((expected.Id, expected.Width, expected.Height), (actual.Id, actual.Width, actual.Height));
        Assert.Equal(expected.Background, actual.Background);
        Assert.Equal(expected.Preview, actual.Preview);
        Assert.Equal(expected.Done, actual.Done);
        // Counts are compared first, so the loop cannot index past the end of the shorter list.
        Assert.Equal(expected.Pieces.Count, actual.Pieces.Count);
        for (var i = 0; i < expected.Pieces.Count; i++)
        {
            var (e, a) = (expected.Pieces[i], actual.Pieces[i]);
            Assert.Equal((e.Name, e.Sprite, e.Fill, e.Edge), (a.Name, a.Sprite, a.Fill, a.Edge));
            // Kept out of the tuple above: a tuple compares its fields by their own Equals, while
            // Assert.Equal compares collections item by item.
            Assert.Equal(e.Details, a.Details);
        }
        // Comparing the two sequences also proves that the page counts match, which the loop below
        // relies on.
        Assert.Equal(expected.Pages.Select(p => (p.Width, p.Height, p.Format)), actual.Pages.Select(p => (p.Width, p.Height, p.Format)));
        for (var i = 0; i < expected.Pages.Count; i++)
        {
            // The span comparison also fails on differing lengths, and gives a short message
            // instead of a dump of pixels.
            Assert.True(expected.Pages[i].Pixels.AsSpan().SequenceEqual(actual.Pages[i].Pixels), $"page {i} differs");
        }
    }
}
