using Quiltora.Game.Autoplay;
using Quiltora.Game.Gameplay;

namespace Quiltora.Game.Tests.Gallery;

public sealed class LoadingTests : IDisposable
{
    private readonly MenuScene scene = new MenuScene().Settle();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Play_opens_the_game_of_the_current_artwork_behind_a_loading_window_that_follows_the_tray()
    {
        var loaded = 0;
        PuzzleGameController.OnLoaded += () => loaded++;
        scene.Click(scene.Cards[1]);
        var current = scene.Main.CurrentPuzzle.Info!;
        var loading = scene.Menus.Loading;

        scene.Driver.Click(MenuScene.Centre(MenuScene.Find(scene.Main.CurrentPuzzle, MainMenuNames.PlayButton)));
        Assert.Same(current, PuzzleGameController.PuzzleInfo);
        Assert.True(loading.IsOpen);
        var pieces = current.piecesCount;
        Assert.True(pieces > 1);
        Assert.Equal(pieces, loading.progressBar.maxValue);
        scene.Driver.Step(15);
        Assert.False(scene.Main.IsOpen);

        // The bar's target is the number of cards in the tray, every frame, until the game is loaded.
        var seen = new List<float>();
        while (loaded == 0 && seen.Count < 2000)
        {
            scene.Driver.Step();
            if (loading.IsOpen && loaded == 0)
            {
                // The tray may have added this frame's card after the bar looked.
                var tray = UIGame.Instance!.ActivePuzzlesPiecesCount;
                Assert.InRange(loading.progressBar._nextValue, tray - 1, tray);
                seen.Add(loading.progressBar._nextValue);
            }
        }
        Assert.Equal(1, loaded);
        Assert.Contains(seen, v => v > 0 && v < pieces);
        Assert.Equal(seen.OrderBy(v => v), seen);
        scene.Driver.Step(20);
        Assert.False(loading.IsOpen);
        Assert.True(UIGame.Instance!.IsOpen);

        // Leaving the game brings the gallery back with the same artwork current.
        PuzzleGameController.Instance!.CloseGame();
        scene.Driver.Step(20);
        Assert.True(scene.Main.IsOpen);
        Assert.Same(current, scene.Main.CurrentPuzzle.Info);
    }
}
