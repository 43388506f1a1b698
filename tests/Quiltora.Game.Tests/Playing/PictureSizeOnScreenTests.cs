using Quiltora.Engine;

namespace Quiltora.Game.Tests.Playing;

/// <summary>
/// The picture is drawn with the pixels the window shows it at: half its viewBox in the default
/// window, and drawn again, sharp, when the window grows mid-game, the game going on.
/// </summary>
public sealed class PictureSizeOnScreenTests
{
    private static HeadlessGraphics Graphics(GameScreen game) => ((HeadlessBackend)game.Game.Host.Backend).Graphics;

    private static List<Sprite> PieceSprites(GameScreen game) => game.Puzzle.PuzzlePieces.Select(p => p.Sprite.Sprite!).ToList();

    [Fact]
    public void A_window_grown_mid_game_gets_a_sharper_picture_and_the_game_goes_on()
    {
        using var game = new GameScreen(seed: 7).Open();
        var graphics = Graphics(game);
        var placed = game.Tray().First(p => p.IsActive);
        game.Place(placed);
        var before = PieceSprites(game);
        var waitingCard = game.Tray().First(p => p.IsActive);
        var bounds = game.Puzzle.PuzzlePieces.Select(p => p.Sprite.Bounds).ToList();
        // 540 x 960 shows the 1000-pixel-wide picture about 497 pixels wide: drawn at half size.
        Assert.All(before, s => Assert.Equal(0.5f, s.Density));

        graphics.Width = 1080;
        graphics.Height = 1920;
        game.Game.Driver.Input.ScreenSize = new System.Numerics.Vector2(1080, 1920);
        game.Game.Driver.Step(5);

        var after = PieceSprites(game);
        Assert.All(after, s => Assert.Equal(1f, s.Density));
        // The same picture in the same places; the tray's cards show the new sprites.
        Assert.Equal(bounds, game.Puzzle.PuzzlePieces.Select(p => p.Sprite.Bounds), new BoundsComparer());
        Assert.Same(waitingCard.Sprite.Sprite, game.CardOf(waitingCard).img.Sprite);
        Assert.True(placed.IsPainted);
        Assert.DoesNotContain(graphics.Draws, d => before.Any(s => s.Texture == d.Texture));

        game.Place(game.Tray().First(p => p.IsActive));
    }

    private sealed class BoundsComparer : IEqualityComparer<Rect>
    {
        // Rounded up to whole pixels at each size: a fraction of a viewBox pixel apart.
        public bool Equals(Rect a, Rect b) =>
            MathF.Abs(a.X - b.X) < 0.05f && MathF.Abs(a.Y - b.Y) < 0.05f && MathF.Abs(a.Width - b.Width) < 0.1f && MathF.Abs(a.Height - b.Height) < 0.1f;

        public int GetHashCode(Rect r) => 0;
    }
}
