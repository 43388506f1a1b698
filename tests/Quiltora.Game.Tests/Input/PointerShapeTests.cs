/*
 * Runs the full game and reads the pointer shape from the world's input as the mouse moves. The
 * test first compares the Play button with an empty spot in the menu, then opens a picture and
 * drags a piece from its card.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Autoplay;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.Tests.Gallery;

namespace Quiltora.Game.Tests.Input;

/// <summary>The desktop pointer over the real game: a hand over Play, a grab while a piece is carried.</summary>
public sealed class PointerShapeTests : IDisposable
{
    private readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    private PointerShape Shape => game.World.Input.PointerShape;

    [Fact]
    public void A_hand_over_what_presses_and_a_grab_while_a_piece_is_carried()
    {
        game.Driver.Step(30);
        var main = UIMain.Instance!;
        game.Driver.Move(Autoplayer.Centre(MenuScene.Find(main.CurrentPuzzle, MainMenuNames.PlayButton)));
        Assert.Equal(PointerShape.PointingHand, Shape);
        game.Driver.Move(new Vector2(20, game.World.Input.ScreenSize.Y * 0.75f));
        Assert.Equal(PointerShape.Arrow, Shape);

        var loaded = false;
        // Subscribed before OpenGame, so the event cannot be missed.
        PuzzleGameController.OnLoaded += () => loaded = true;
        PuzzleGameController.Instance!.OpenGame(PlayersPuzzleController.Instance!.Puzzles[0]);
        Assert.True(game.Driver.StepUntil(() => loaded, 1200));
        game.Driver.Step(30);
        var piece = UIGame.Instance!.CurrentPuzzle!.PuzzlePieces.First(p => p.IsActive);
        var from = Autoplayer.Centre(new PointerPlayer(game).BringIntoView(piece).SceneObject);

        // The button stays down after the move, so the shape is read while the piece is still
        // carried.
        game.Driver.Drag(from, from + new Vector2(0, 300), frames: 8, release: false);
        Assert.Equal(PointerShape.Grab, Shape);
        game.Driver.Release();
        // Only the grab is ruled out, as the shape now depends on what lies under the pointer.
        Assert.NotEqual(PointerShape.Grab, Shape);
    }
}
