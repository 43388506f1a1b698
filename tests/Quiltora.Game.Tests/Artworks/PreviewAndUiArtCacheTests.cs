/*
 * Checks two on-disk caches under one temporary folder that Dispose removes. The first test loads
 * an artwork's sheet through ArtworkCache, reads its preview back alone, then corrupts that page
 * on disk to see it refused and rebuilt. The second counts calls to a local Draw function to tell
 * whether UIArtCache drew an image or read it from its file.
 */
using Quiltora.Game.Authoring.Artworks;
using Quiltora.Game.Authoring.UI;

namespace Quiltora.Game.Tests.Authoring.Artworks;

/// <summary>The gallery's preview read alone from an artwork's cache entry, and the UI art kept on disk.</summary>
public sealed class PreviewAndUiArtCacheTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly ArtworkCache cache;
    private readonly string artwork;

    public PreviewAndUiArtCacheTests()
    {
        cache = new ArtworkCache(Path.Combine(folder.Path, "cache"));
        artwork = folder.Write("sample.svg", ArtworkFixtures.Sample);
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_preview_page_alone_equals_the_whole_sheets_preview_and_is_refused_when_damaged()
    {
        // Nothing is cached yet, and asking for the preview does not build the entry; the full
        // Load on the next line does.
        Assert.False(cache.TryLoadPreview(artwork, out _, out _));
        var sheet = cache.Load(artwork);

        Assert.True(cache.TryLoadPreview(artwork, out var page, out var sprite));
        Assert.Equal(sheet.Preview, sprite);
        var expected = sheet.Pages[sheet.Preview.Page];
        Assert.Equal((expected.Width, expected.Height), (page.Width, page.Height));
        Assert.True(expected.Pixels.AsSpan().SequenceEqual(page.Pixels));

        var previewPage = Directory.GetFiles(cache.Folder, $"*.{sheet.Preview.Page}.page").Single();
        var bytes = File.ReadAllBytes(previewPage);
        // XOR with a non-zero value is certain to change the byte while the length stays the same,
        // so the damage can't be noticed by file size.
        bytes[bytes.Length / 2] ^= 0x5a;
        File.WriteAllBytes(previewPage, bytes);
        Assert.False(cache.TryLoadPreview(artwork, out _, out _));
        // The full load notices the same damage and draws the entry again.
        cache.Load(artwork);
        Assert.True(cache.TryLoadPreview(artwork, out _, out _));
    }

    [Fact]
    public void Ui_art_is_drawn_once_then_read_back_and_drawn_again_when_its_file_is_damaged()
    {
        var uiCache = new UIArtCache(Path.Combine(folder.Path, "ui"));
        var draws = 0;
        byte[] Draw(int width, int height)
        {
            draws++;
            // Four bytes a pixel; the cast wraps, so for 4 × 3 the last of 48 bytes is 47 * 7 =
            // 329, kept as 73.
            return [.. Enumerable.Range(0, width * height * 4).Select(i => (byte)(i * 7))];
        }

        var drawn = uiCache.Load("panel", "<svg/>", 4, 3, () => Draw(4, 3));
        Assert.Equal(drawn, uiCache.Load("panel", "<svg/>", 4, 3, () => Draw(4, 3)));
        Assert.Equal(1, draws);

        // Another size of the same art is an entry of its own; both stay.
        uiCache.Load("panel", "<svg/>", 2, 2, () => Draw(2, 2));
        uiCache.Load("panel", "<svg/>", 4, 3, () => Draw(4, 3));
        Assert.Equal(2, draws);

        // Changed art is drawn again and replaces its old drawing at that size.
        uiCache.Load("panel", "<svg></svg>", 4, 3, () => Draw(4, 3));
        Assert.Equal(3, draws);
        // One file for 2 × 2 and one for 4 × 3: the drawing made from the earlier text is gone.
        Assert.Equal(2, Directory.GetFiles(uiCache.Folder, "panel-*.rgba").Length);

        var entry = Directory.GetFiles(uiCache.Folder, "panel-4x3-*.rgba").Single();
        var bytes = File.ReadAllBytes(entry);
        bytes[^1] ^= 0x01;
        File.WriteAllBytes(entry, bytes);
        // Draw depends on the size alone, so the bytes match the first drawing although the text
        // differs; the count of 4 is what shows a redraw.
        Assert.Equal(drawn, uiCache.Load("panel", "<svg></svg>", 4, 3, () => Draw(4, 3)));
        Assert.Equal(4, draws);
    }
}
