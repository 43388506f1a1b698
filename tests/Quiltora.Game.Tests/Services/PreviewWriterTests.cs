using Quiltora.Engine;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Services;
using Quiltora.Game.Tests.Playing;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Services;

/// <summary>A preview replaces its file the way the store does: through a new file of its own, never through what stands beside it.</summary>
public sealed class PreviewWriterTests
{
    private static Sprite Red(string name)
    {
        var atlas = new Texture(1, 1, null, "atlas");
        atlas.SetPixel(0, 0, new Color(1, 0, 0, 1));
        return new Sprite(atlas, new RectInt(0, 0, 1, 1), name: name);
    }

    [Theory]
    [InlineData(".tmp")]
    [InlineData(".0123456789abcdef.tmp")]
    public void A_link_planted_beside_the_preview_is_not_followed(string suffix)
    {
        using var world = new TestWorld();
        var folder = Path.Combine(world.World.Platform.DataPath, ShareTool.FolderName);
        Directory.CreateDirectory(folder);
        var victim = Path.Combine(world.World.Platform.DataPath, "victim.txt");
        File.WriteAllText(victim, "someone else's file");
        var path = ShareTool.PreviewsPath("lighthouse");
        File.CreateSymbolicLink(path + suffix, victim);

        ShareTool.SaveImage(Red("lighthouse"));
        ShareTool.SaveImage(Red("lighthouse"));

        Assert.Equal("someone else's file", File.ReadAllText(victim));
        Assert.Equal(new Color(1, 0, 0, 1), Texture.FromPng(File.ReadAllBytes(path)).GetPixel(0, 0));
        // Only the planted link stands beside the picture: no temporary file of ours is left.
        Assert.Equal([path, path + suffix], Directory.GetFiles(folder).Order());
    }

    [Fact]
    public void A_loading_games_preview_is_written_on_a_worker_from_the_pixels_it_had_and_a_refusal_is_told_once()
    {
        using var world = new TestWorld();
        var warnings = new List<string>();
        void Log(LogLevel level, string message) => warnings.Add(message);
        PlatformLog.Written += Log;
        ShareTool.WritePreviewsInBackground = true;
        try
        {
            var sprite = Red("lighthouse");
            var write = ShareTool.WritePreview(sprite);
            // The worker writes what the sprite showed when the write began, not what it shows now.
            sprite.Texture.SetPixel(0, 0, new Color(0, 0, 1, 1));
            Assert.True(SpinWait.SpinUntil(() => write.IsDone, TimeSpan.FromSeconds(30)));
            Assert.True(ShareTool.Finish(write));
            Assert.Equal(new Color(1, 0, 0, 1), Texture.FromPng(File.ReadAllBytes(write.Path)).GetPixel(0, 0));

            // A folder standing where the picture goes: refused, and said once however often it is tried.
            var blocked = ShareTool.PreviewsPath("harbour");
            Directory.CreateDirectory(blocked);
            for (var i = 0; i < 2; i++)
            {
                var refused = ShareTool.WritePreview(Red("harbour"));
                Assert.True(SpinWait.SpinUntil(() => refused.IsDone, TimeSpan.FromSeconds(30)));
                Assert.False(ShareTool.Finish(refused));
            }
            Assert.Single(warnings, w => w.Contains(blocked, StringComparison.Ordinal));
        }
        finally
        {
            ShareTool.WritePreviewsInBackground = false;
            PlatformLog.Written -= Log;
        }
    }

    [Fact]
    public void A_game_opening_in_the_window_writes_its_preview_from_the_disk_cache_and_never_reads_the_GPU()
    {
        ShareTool.WritePreviewsInBackground = true;
        try
        {
            using var game = new GameScreen(seed: 3);
            // As a window's GPU does: a texture drawn once keeps no CPU copy.
            game.Game.Backend.Graphics.KeepsPixels = true;
            // The gallery's current artwork: its large card has shown the preview, so only the GPU holds it.
            var record = PlayersPuzzleController.Instance!.Puzzles[0];
            var path = ShareTool.PreviewsPath(record.Info!.preview);
            game.Open(0);
            Assert.Equal(0, game.Game.Backend.Graphics.ReadBacks);
            Assert.True(SpinWait.SpinUntil(() => File.Exists(path), TimeSpan.FromSeconds(30)), "no preview was written");
            game.Game.Driver.Step(5);
            Assert.DoesNotContain(game.Game.Log, l => l.Contains(path, StringComparison.Ordinal));

            // The same pixels as the gallery's preview (read back here, by the test).
            var preview = PuzzleGameController.Instance!.artworks!.Preview(record.Info.Psb)!;
            var written = Texture.FromPng(File.ReadAllBytes(path));
            Assert.Equal((preview.Rect.Width, preview.Rect.Height), (written.Width, written.Height));
            var shown = preview.Texture.GetTexture(preview.Rect);
            for (var y = 0; y < written.Height; y += 37)
            {
                for (var x = 0; x < written.Width; x += 29)
                {
                    Assert.True(Near(shown.GetPixel(x, y), written.GetPixel(x, y)), $"({x}, {y})");
                }
            }
        }
        finally
        {
            ShareTool.WritePreviewsInBackground = false;
        }
    }

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f && MathF.Abs(a.A - b.A) < 0.02f;
}
