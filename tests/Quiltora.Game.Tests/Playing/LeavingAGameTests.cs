/*
 * Tests the back key during a game: it closes a window on top first, otherwise the game itself,
 * and it ends any drag in progress. PullOutAndHold leaves the button pressed, so the key arrives
 * in the middle of a drag, and the button is let go only when the gallery is already showing. The
 * dragged piece belongs to the game controller and not to one picture, so the tests also open
 * another game to see that nothing carries over.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Autoplay;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Hints;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.Playing;

/// <summary>The back key in a game, and what a game left in the middle of a drag leaves behind.</summary>
public sealed class LeavingAGameTests
{
    private static DraggablePuzzlePiece Dragged(GameScreen screen) => PuzzleGameController.Instance!.draggablePuzzlePiece;

    /// <summary>
    /// Both halves matter: the gallery window is open and the game's own scene object has been
    /// switched off.
    /// </summary>
    private static bool InGallery() => UIMain.Instance is { IsOpen: true } && !PuzzleGameController.Instance!.SceneObject.ActiveSelf;

    /// <summary>Pulls a waiting piece's card up over the picture and keeps the button down.</summary>
    private static PuzzlePiece PullOutAndHold(GameScreen screen, bool nearItsPlace)
    {
        // Takes the first piece that is waiting and scrolls its card into view, since a card
        // outside the tray's window could not be pressed.
        var piece = screen.Puzzle.PuzzlePieces.First(p => p.IsActive);
        var from = Autoplayer.Centre(screen.Player.BringIntoView(piece).SceneObject);
        var to = nearItsPlace ? Autoplayer.PointerOverPlace(piece) : new Vector2(from.X, screen.Game.World.Input.ScreenSize.Y * 0.5f);
        // The pointer goes straight up first, to at least 30% of the height, and only then to its
        // target. With a height of 1000 and a place at 200, it rises to 300 and comes down to 200;
        // without a place to aim at, both points are at 500 and the second drag just holds still.
        var lift = new Vector2(from.X, Math.Max(to.Y, screen.Game.World.Input.ScreenSize.Y * 0.3f));
        screen.Game.Driver.Drag(from, lift, frames: 8, release: false);
        screen.Game.Driver.Drag(lift, to, frames: 6, release: false);
        Assert.True(Dragged(screen).SceneObject.ActiveSelf, "the piece does not follow the pointer");
        return piece;
    }

    /// <summary>
    /// The three cases stop the drag at different points: still moving, snapped but not yet
    /// painted, and in the lesson, which needs artwork 0 and its hand on show before the drag
    /// begins.
    /// </summary>
    [Theory]
    [InlineData("while the piece follows the pointer", false, false)]
    [InlineData("while the snapped piece waits to be painted", true, false)]
    [InlineData("with the tutorial's hint step waiting", false, true)]
    public void The_back_key_during_a_drag_ends_the_drag_with_the_game(string when, bool snapped, bool tutorial)
    {
        using var screen = new GameScreen(seed: 4, tutorial: tutorial).Open(tutorial ? 0 : 1);
        if (tutorial)
        {
            Assert.True(screen.Game.Driver.StepUntil(() => HintsController.Instance!.dragHint!.IsShown, 300), "the lesson's hand is not shown");
        }
        var piece = PullOutAndHold(screen, snapped);
        var ended = new List<PuzzlePiece>();
        DraggablePuzzlePiece.OnEndDragEvent += ended.Add;
        // Drops events sent while the game was opening, so a "ShowHint" found later can only come
        // from after the key press.
        screen.Analytics.Events.Clear();

        screen.Game.Driver.PressKey(Key.Escape);

        Assert.True(InGallery(), when);
        Assert.False(Dragged(screen).SceneObject.ActiveSelf, $"{when}: the piece still floats over the gallery");
        // Gives a pending paint or hint step a full second to go off after the game has closed,
        // and then lets the button go late; neither may paint the piece or report an ended drag.
        screen.Game.Driver.StepSeconds(1);
        screen.Game.Driver.Release();
        screen.Game.Driver.Step(5);
        Assert.False(Dragged(screen).SceneObject.ActiveSelf, when);
        Assert.DoesNotContain("ShowHint", screen.Events);
        Assert.Empty(ended);
        // The piece may have been destroyed with its picture, which is fine; only a piece that
        // still exists and is painted fails.
        Assert.False(piece.IsPainted && Exists(piece), when);
        Assert.False(HintsController.Instance!.dragHint!.IsShown, when);

        // The next game starts clean: a full tray, and its first drag is an ordinary one.
        screen.Open(1);
        Assert.Equal(screen.Puzzle.PiecesCount, GameScreen.Screen.InGamePuzzlePieces.Count);
        Assert.Equal(screen.Puzzle.PiecesCount, screen.Tray().Count);
        var next = screen.Puzzle.PuzzlePieces.First(p => p.IsActive);
        screen.Place(next);
        // A snap left over from the abandoned game would make this count too high or the tray one
        // card short.
        Assert.Equal($"1 / {screen.Puzzle.PiecesCount}", GameScreen.Screen.counter.Text);
        Assert.Equal(screen.Puzzle.PiecesCount - 1, screen.Tray().Count);
    }

    private static bool Exists(Component c) => !c.IsDestroyed;

    [Fact]
    public void The_back_key_closes_a_window_over_the_game_first_and_then_the_game()
    {
        using var screen = new GameScreen().Open(1);
        UIController.Instance!.OpenUI<UISettings>();
        // Lets the window's opening finish before the key is pressed.
        screen.Game.Driver.StepSeconds(0.3f);
        var settings = UIController.Instance.GetUI<UISettings>()!;
        Assert.True(settings.IsOpen);

        screen.Game.Driver.PressKey(Key.Escape);
        screen.Game.Driver.StepSeconds(0.3f);
        Assert.False(settings.IsOpen);
        Assert.True(GameScreen.Screen.IsOpen);
        Assert.True(PuzzleGameController.Instance!.SceneObject.ActiveSelf);

        // With no window left on top, the same key now leaves the game, and the controller must
        // also let go of its current puzzle.
        screen.Game.Driver.PressKey(Key.Escape);
        screen.Game.Driver.StepSeconds(0.3f);
        Assert.False(GameScreen.Screen.IsOpen);
        Assert.True(InGallery());
        Assert.Null(PuzzleGameController.Instance.currentPuzzle);
    }
}
