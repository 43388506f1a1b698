using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring;
using Quiltora.Game.Game;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Playing;

public sealed class PlayThroughTests : IDisposable
{
    private readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    private HeadlessDriver Driver => game.Driver;

    [Fact]
    public void Debug_layout()
    {
        var controller = PuzzleGameController.Instance!;
        controller.OpenGame(PlayersPuzzleController.Instance!.Puzzles[0]);
        Assert.True(Driver.StepUntil(() => UIGame.Instance is { IsOpen: true } s && s.InGamePuzzlePieces.Count == s.CurrentPuzzle!.PiecesCount, 1200));
        var screen = UIGame.Instance!;
        var vp = screen.scroll.Viewport.WorldRect;
        var card = screen.InGamePuzzlePieces[0];
        var rect = card.SceneObject.GetComponent<RectTransform>()!.WorldRect;
        Assert.Fail($"viewport {vp} card {rect} screen {game.World.Input.ScreenSize} mode {screen.mode.Mode} active {screen.InGamePuzzlePieces.Count(c => c.Piece!.IsActive)}");
    }
}
