using Quiltora.Game.Artworks;
using Quiltora.Game.Authoring.Artworks;

namespace Quiltora.Game.Tests.Authoring.Artworks;

/// <summary>
/// A picture drawn for the size it is shown at: fewer pixels, the same picture. Its sprites
/// still draw back into the whole file drawn at that size, its outline edge looks as wide on
/// screen, and in the world it keeps its size and places.
/// </summary>
public sealed class PictureSizeStepTests
{
    private static readonly byte[] sampleBytes = System.Text.Encoding.UTF8.GetBytes(ArtworkFixtures.Sample);

    public static TheoryData<string> ShippedArtworks()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(ContentFolder(), "*.svg").Order())
        {
            data.Add(Path.GetFileName(file));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedArtworks))]
    public void Each_shipped_artwork_finished_matches_the_file_drawn_whole_at_both_sizes(string file)
    {
        var text = File.ReadAllText(Path.Combine(ContentFolder(), file));
        // The viewBox's own size (a tall window) and half of it (the default window).
        var off = new[] { 0, -2 }.Select(step =>
        {
            var sheet = ArtworkRasterizer.Rasterize(Path.GetFileNameWithoutExtension(file), System.Text.Encoding.UTF8.GetBytes(text), step);
            Assert.Equal(ArtworkRasterizer.ScaleOf(step), sheet.Scale);
            Assert.Equal(1000 * sheet.Scale, sheet.Width);
            return OffShare(ArtworkFixtures.Composite(sheet), ArtworkFixtures.Reference(text, sheet.Width, sheet.Height));
        }).ToList();
        // Where pieces meet each is smoothed on its own, and a few effects stay with the whole
        // file: some pixels along seams differ at any size. The smaller picture differs no more.
        Assert.True(off[0] < 0.001 && off[1] < 0.001, $"{file}: {off[0]:P3} / {off[1]:P3} of the pixels differ by more than 8 levels");
        Assert.True(off[1] <= off[0] * 1.5 + 0.0002, $"{file}: {off[1]:P3} of the smaller picture's pixels differ, {off[0]:P3} of the larger one's");
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(-2, 2)]
    public void The_outline_edge_narrows_with_the_picture(int step, int edge)
    {
        var sheet = ArtworkRasterizer.Rasterize("sample", sampleBytes, step);
        var block = Assert.Single(sheet.Pieces, p => p.Name == "001_block");
        // The block is a plain rectangle: its edge is a band along the border, `edge` pixels deep.
        var middle = block.Sprite.H / 2;
        var alphas = Enumerable.Range(0, block.Sprite.W / 2).Select(x => ArtworkFixtures.PixelAt(sheet, block.Edge, x, middle).A).ToList();
        Assert.Equal(edge, alphas.Count(a => a > 0));
    }

    [Fact]
    public void A_smaller_picture_keeps_its_size_and_places_in_the_world()
    {
        var whole = PictureTemplate.Build(ArtworkRasterizer.Rasterize("sample", sampleBytes, 0), 10f);
        var half = PictureTemplate.Build(ArtworkRasterizer.Rasterize("sample", sampleBytes, -2), 10f);
        Assert.Equal(whole.Size, half.Size);
        var bounds = whole.Pieces.Zip(half.Pieces, (a, b) => (a.Sprite.Bounds, b.Sprite.Bounds));
        foreach (var (a, b) in bounds)
        {
            Assert.Equal(a.X, b.X, 0.11f);
            Assert.Equal(a.Y, b.Y, 0.11f);
            Assert.Equal(a.Width, b.Width, 0.21f);
            Assert.Equal(a.Height, b.Height, 0.21f);
        }
        Assert.Equal(whole.Pieces[0].Sprite.Sprite!.Rect.Width / 2, half.Pieces[0].Sprite.Sprite!.Rect.Width);
    }

    [Fact]
    public void Each_step_is_cached_on_its_own_and_a_changed_file_drops_them_all()
    {
        using var folder = new TempFolder();
        var cache = new ArtworkCache(folder.Path);
        var hash = ArtworkCache.HashOf(sampleBytes);
        var half = cache.Load("sample", sampleBytes, hash, -2);
        var whole = cache.Load("sample", sampleBytes, hash, 0);
        Assert.True(cache.HasPicture("sample", hash, -2) && cache.HasPicture("sample", hash, 0));
        Assert.False(cache.HasPicture("sample", hash, -1));
        Assert.Equal((50, 0.5f), (half.Width, half.Scale));
        Assert.Equal((100, 1f), (whole.Width, whole.Scale));
        // Read back, each at its own size.
        Assert.Equal(50, new ArtworkCache(folder.Path).Load("sample", sampleBytes, hash, -2).Width);

        var changed = System.Text.Encoding.UTF8.GetBytes(ArtworkFixtures.Sample.Replace("#ff8000", "#ff8001", StringComparison.Ordinal));
        cache.Load("sample", changed, ArtworkCache.HashOf(changed), -2);
        Assert.False(cache.HasPicture("sample", hash, -2) || cache.HasPicture("sample", hash, 0));
    }

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.5f, -2)]
    [InlineData(0.497f, -2)]
    [InlineData(0.51f, -1)]
    [InlineData(0.994f, 0)]
    [InlineData(1.3f, 1)]
    [InlineData(100f, ArtworkRasterizer.MaxStep)]
    [InlineData(0f, 0)]
    public void A_shown_size_rounds_up_to_a_step_of_the_square_root_of_two(float scale, int step) =>
        Assert.Equal(step, ArtworkRasterizer.StepFor(scale));

    /// <summary>The share of pixels off by more than 8 levels in a channel.</summary>
    private static double OffShare(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        var off = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            var worst = 0;
            for (var c = 0; c < 4; c++)
            {
                worst = Math.Max(worst, Math.Abs(a[i + c] - b[i + c]));
            }
            off += worst > 8 ? 1 : 0;
        }
        return off / (a.Length / 4.0);
    }

    private static string ContentFolder() => ArtworkFolder.ContentFolder;
}
