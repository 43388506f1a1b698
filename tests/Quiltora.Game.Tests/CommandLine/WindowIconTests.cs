namespace Quiltora.Game.Tests.CommandLineParsing;

/// <summary>The window's icon is the game's own art, shipped beside the game and drawn at each size.</summary>
public sealed class WindowIconTests
{
    [Fact]
    public void The_shipped_icon_is_drawn_whole_at_each_size()
    {
        var pictures = WindowIcon.Render(WindowIcon.DefaultPath);

        Assert.Equal([32, 64, 128], pictures.Select(p => p.Size));
        foreach (var (size, rgba) in pictures)
        {
            Assert.Equal(size * size * 4, rgba.Length);
            byte Alpha(int x, int y) => rgba[((y * size) + x) * 4 + 3];
            // The art fills the middle; a picture drawn off its canvas or left empty does not.
            Assert.Equal(255, Alpha(size / 2, size / 2));
            Assert.True(rgba.Where((_, i) => i % 4 == 3).Count(a => a == 255) > size * size / 2);
        }
    }

    [Fact]
    public void A_cached_icon_is_the_drawn_one_and_is_kept_beside_the_UI_art()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quiltora-test-icon-" + Guid.NewGuid().ToString("N"));
        try
        {
            var drawn = WindowIcon.Render(WindowIcon.DefaultPath, folder);
            Assert.Equal(3, Directory.GetFiles(folder, "window_icon-*.rgba").Length);
            var read = WindowIcon.Render(WindowIcon.DefaultPath, folder);

            Assert.Equal(WindowIcon.Render(WindowIcon.DefaultPath).Select(p => p.Rgba), drawn.Select(p => p.Rgba));
            Assert.Equal(drawn.Select(p => p.Rgba), read.Select(p => p.Rgba));
        }
        finally
        {
            Support.ScratchFolder.Delete(folder);
        }
    }

    [Fact]
    public void A_missing_icon_leaves_the_window_with_the_desktop_s_own()
    {
        Assert.Empty(WindowIcon.Render(Path.Combine(Path.GetTempPath(), "no-such-quiltora-icon.svg")));
    }
}
