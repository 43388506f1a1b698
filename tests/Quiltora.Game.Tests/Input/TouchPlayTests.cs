/*
 * Opens a picture in the full game and moves one piece from the tray to its place by touch input
 * alone. The shuffle is seeded before the test and given a fresh random source afterwards, because
 * that source is shared static state.
 */
using System.Numerics;
using Quiltora.Game.Autoplay;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.Tools;

namespace Quiltora.Game.Tests.Input;

/// <summary>A piece dragged with a finger on a touch screen lands as one dragged with the mouse.</summary>
public sealed class TouchPlayTests : IDisposable
{
    private readonly GameHarness game = new();

    // A seeded shuffle, as the other play tests have: the same tray every run.
    public TouchPlayTests() => ListExtension.UseRandom(new Random(5));

    public void Dispose()
    {
        game.Dispose();
        ListExtension.UseRandom(new Random());
    }

    [Fact]
    public void A_finger_pulls_a_card_up_and_drops_its_piece_in_place()
    {
        var loaded = false;
        PuzzleGameController.OnLoaded += () => loaded = true;
        game.Driver.Step(30);
        PuzzleGameController.Instance!.OpenGame(PlayersPuzzleController.Instance!.Puzzles[0]);
        Assert.True(game.Driver.StepUntil(() => loaded, 1200));
        game.Driver.Step(30);
        var piece = UIGame.Instance!.CurrentPuzzle!.PuzzlePieces.First(p => p.IsActive);
        var from = Autoplayer.Centre(new PointerPlayer(game).BringIntoView(piece).SceneObject);
        var to = Autoplayer.PointerOverPlace(piece);
        // Straight above the card, at the height of the piece's place but at least 30% up the
        // screen: at a height of 960, a place at 200 gives 288 and one at 500 stays 500.
        var lift = new Vector2(from.X, Math.Max(to.Y, game.World.Input.ScreenSize.Y * 0.3f));

        // Neither drag lifts the finger, so both form one touch; the empty touch list further down
        // ends it.
        game.Driver.TouchDrag(from, lift, frames: 8, lift: false);
        game.Driver.TouchDrag(lift, to, frames: 12, lift: false);
        game.Driver.StepSeconds(0.6f);
        game.Driver.Input.SetTouches([]);
        game.Driver.Step(30);

        Assert.True(piece.IsPainted);
        // Painting the piece is not enough: its card must also have left the tray's list.
        Assert.DoesNotContain(UIGame.Instance.InGamePuzzlePieces, c => c.Piece == piece);
    }
}
