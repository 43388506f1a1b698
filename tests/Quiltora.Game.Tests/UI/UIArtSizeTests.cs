using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Tests.Playing;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.UI;

/// <summary>UI art holds the pixels of the size it is shown at, looks the same for it, and is drawn again, in place, for a larger window.</summary>
public sealed class UIArtSizeTests : IDisposable
{
    public UIArtSizeTests() => UIArt.Forget();

    // Other tests then draw their art afresh, at their own window's size.
    public void Dispose() => UIArt.Forget();

    [Theory]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(1280, 720, 1f, 0.7071f)] // landscape: the scaler matches width and height halfway
    [InlineData(540, 960, 2f, 1f)] // the player's UI scale counts
    [InlineData(540, 960, 1.25f, 0.7071f)]
    [InlineData(2160, 3840, 1f, 1f)] // never more than the art was authored with
    public void Art_is_drawn_for_the_window_and_UI_scale_it_is_shown_at(int width, int height, float uiScale, float density)
    {
        UIArt.ShowAt(width, height, uiScale);
        var panel = UIArt.Get("panel");
        Assert.Equal(density, panel.Density, 3);
        Assert.Equal(((int)MathF.Ceiling(900 * density), (int)MathF.Ceiling(1100 * density)), (panel.Texture.Width, panel.Texture.Height));
        // Margins stay in the art's own pixels, whatever it was drawn at.
        Assert.Equal(new Vector4(104, 118, 104, 100), panel.Border);
        Assert.Equal(new Vector2(900, 1100), panel.NativeSize, new ToleranceComparer(1f));
    }

    [Fact]
    public void A_larger_window_redraws_the_same_sprites_and_a_smaller_one_keeps_them_sharp()
    {
        UIArt.ShowAt(540, 960);
        var icon = UIArt.Get("icon_play");
        var background = UIArt.Get("background_game");
        var small = icon.Texture;
        Assert.Equal(64, small.Width);

        UIArt.ShowAt(1080, 1920);
        UIArt.ApplyRedrawn();
        Assert.Same(icon, UIArt.Get("icon_play"));
        Assert.Equal((128, 128, 1f), (icon.Texture.Width, icon.Texture.Height, icon.Density));
        Assert.Equal(1920, background.Texture.Height);
        Assert.NotSame(small, icon.Texture);

        UIArt.ShowAt(540, 960);
        UIArt.ApplyRedrawn();
        Assert.Equal(128, icon.Texture.Width);
    }

    [Fact]
    public void Art_preloaded_side_by_side_is_one_sprite_per_image_whoever_asked_first()
    {
        UIArt.ShowAt(540, 960);
        var early = UIArt.Get("panel");
        var stems = Directory.EnumerateFiles(UIArt.Folder, "*.svg").Select(Path.GetFileNameWithoutExtension).ToList();
        var asked = new System.Collections.Concurrent.ConcurrentBag<(string Stem, Sprite Sprite)>();
        Parallel.Invoke(UIArt.Preload, UIArt.Preload, () =>
        {
            foreach (var stem in stems)
            {
                asked.Add((stem!, UIArt.Get(stem!)));
            }
        });
        Assert.Same(early, UIArt.Get("panel"));
        Assert.Equal(stems.Count, asked.Count);
        Assert.All(asked, a => Assert.Same(UIArt.Get(a.Stem), a.Sprite));
    }

    [Fact]
    public void The_game_screen_looks_the_same_with_its_art_drawn_at_half_size()
    {
        // Drawn for the tallest window first, then shown in a 540 × 960 one: what the game did before.
        UIArt.ShowAt(1080, 1920);
        var sharp = Paint(out var sharpCard);
        Assert.Equal(1f, sharpCard.Density);

        // As the game starts: told its window before it draws anything.
        UIArt.Forget();
        UIArt.ShowAt(540, 960);
        var lean = Paint(out var leanCard);
        Assert.Equal(0.5f, leanCard.Density);

        var (max, differing) = FramePainter.Compare(sharp, lean, above: 24);
        // Art drawn at the size shown against art filtered down to it: edges move by a fraction of a pixel.
        Assert.True(differing < sharp.Length / 4 / 200, $"{differing} pixels differ, by up to {max} levels");
    }

    private static byte[] Paint(out Sprite trayCard)
    {
        using var game = new GameScreen(seed: 7).Open();
        var graphics = ((HeadlessBackend)game.Game.Host.Backend).Graphics;
        game.Game.Driver.StepSeconds(1f);
        graphics.Record = true;
        game.Game.Driver.Step();
        var card = trayCard = UIArt.Get("tray_card");
        Assert.Contains(graphics.Draws, d => d.Texture == card.Texture);
        return FramePainter.Paint(graphics);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector2 v) => 0;
    }
}
