using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Autoplay;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Hints;
using Quiltora.Game.Tests.Playing;

namespace Quiltora.Game.Tests.Hints;

/// <summary>The game's hint: which piece it points at, that its card is in view when the hand starts, and what it reports.</summary>
public sealed class GameHintTests : IDisposable
{
    private readonly GameScreen screen = new GameScreen(seed: 9).Open(1);

    public void Dispose() => screen.Dispose();

    private static UIGame ShownGame => GameScreen.Screen;

    private static DragHint Hand => HintsController.Instance!.dragHint!;

    private static Vector2 HandAt => new(Hand.SceneObject.Position.X, Hand.SceneObject.Position.Y);

    private PuzzlePiece FirstWaiting() => screen.Puzzle.GameLayers[screen.Puzzle.currentLayer].First(p => !p.IsPainted);

    private static Rect ViewportRect => ShownGame.scroll.Viewport.WorldRect;

    private static Rect CardRect(UIPuzzlePiece card) => card.SceneObject.GetComponent<RectTransform>()!.WorldRect;

    /// <summary>Moves the tray so that the card's centre lies at <paramref name="fraction"/> of the viewport's width.</summary>
    private static void ScrollCardTo(UIPuzzlePiece card, float fraction)
    {
        var view = ShownGame.scroll.Viewport;
        var wanted = view.WorldToLocal(new Vector2(ViewportRect.X + ViewportRect.Width * fraction, 0)).X;
        var now = view.WorldToLocal(Autoplayer.Centre(card.SceneObject)).X;
        ShownGame.scroll.Content!.AnchoredPosition += new Vector2(wanted - now, 0);
    }

    private int AskUntilHandShown()
    {
        screen.Game.Driver.PressKey(Key.H);
        for (var frames = 0; frames < 120; frames++)
        {
            if (Hand.IsShown)
            {
                return frames;
            }
            screen.Game.Driver.Step();
        }
        throw new Xunit.Sdk.XunitException("the hand was not shown");
    }

    [Theory]
    [InlineData("the tray at its start", 0f, -1f)]
    [InlineData("the tray at its end", 1f, -1f)]
    [InlineData("the card half hidden at the left edge", -1f, 0f)]
    [InlineData("the card half hidden at the right edge", -1f, 1f)]
    [InlineData("the card just outside on the left", -1f, -0.2f)]
    public void The_hand_starts_only_once_the_whole_card_is_in_view(string where, float trayAt, float cardAt)
    {
        var target = FirstWaiting();
        var card = screen.CardOf(target);
        if (trayAt >= 0)
        {
            ShownGame.scroll.HorizontalNormalizedPosition = trayAt;
        }
        else
        {
            ScrollCardTo(card, cardAt);
        }
        screen.Game.Driver.Step();
        if (trayAt < 0)
        {
            Assert.False(Autoplayer.InView(ShownGame, card), where);
        }

        AskUntilHandShown();

        Assert.True(Autoplayer.InView(ShownGame, card), $"{where}: card {CardRect(card)} outside {ViewportRect}");
        Assert.Same(card.SceneObject, Hand.go_from);
        Assert.Same(target.SceneObject, Hand.go_to);
        Assert.True(CardRect(card).Contains(HandAt), $"{where}: the hand starts at {HandAt}, off its card {CardRect(card)}");
        // Centred where the tray allows: near the middle, or the tray is at one of its ends.
        var offCentre = Math.Abs(Autoplayer.Centre(card.SceneObject).X - (ViewportRect.X + ViewportRect.Width / 2));
        var normalized = ShownGame.scroll.HorizontalNormalizedPosition;
        Assert.True(offCentre < 2 || normalized < 0.001f || normalized > 0.999f, $"{where}: {offCentre} px off centre at {normalized}");

        // The tray stays there while the hand strokes: every stroke starts on the card.
        for (var i = 0; i < 150; i++)
        {
            screen.Game.Driver.Step();
            Assert.True(Autoplayer.InView(ShownGame, card), $"{where}: frame {i}");
        }
    }

    [Fact]
    public void A_card_wholly_in_view_is_pointed_at_at_once_without_scrolling()
    {
        var card = screen.CardOf(FirstWaiting());
        ScrollCardTo(card, 0.15f);
        screen.Game.Driver.Step();
        Assert.True(Autoplayer.InView(ShownGame, card));
        var before = ShownGame.scroll.Content!.AnchoredPosition;

        Assert.Equal(0, AskUntilHandShown());
        // Not even the tray's own glide moves the card away from under the hand.
        screen.Game.Driver.Step(60);
        Assert.Equal(before, ShownGame.scroll.Content!.AnchoredPosition);
    }

    [Fact]
    public void The_hint_points_at_the_first_waiting_piece_of_the_layer_and_each_request_reports_once()
    {
        var layer = screen.Puzzle.GameLayers[screen.Puzzle.currentLayer];
        Assert.True(layer.Count >= 2);

        AskUntilHandShown();
        Assert.Same(layer[0].SceneObject, Hand.go_to);
        Assert.Same(screen.CardOf(layer[0]).SceneObject, Hand.go_from);
        Assert.Equal(["ShowHint", "PayedHint"], screen.Events.Where(e => e.EndsWith("Hint", StringComparison.Ordinal)));

        // The first piece placed, the next request points at the next piece of the list, not at
        // the one nearest to the visible part of the tray.
        screen.Place(layer[0]);
        Assert.False(Hand.IsShown);
        AskUntilHandShown();
        Assert.Same(layer[1].SceneObject, Hand.go_to);
        Assert.Same(screen.CardOf(layer[1]).SceneObject, Hand.go_from);

        // Two presses of the button in one go: one hint, one "ShowHint", and a "PayedHint" for each press.
        screen.Analytics.Events.Clear();
        screen.Game.Driver.Step(200);
        ShownGame.hintBtn.OnClick.Invoke();
        ShownGame.hintBtn.OnClick.Invoke();
        Assert.Equal(["ShowHint", "PayedHint", "PayedHint"], screen.Events.Where(e => e.EndsWith("Hint", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_hint_during_the_drag_of_its_piece_brings_one_card_back_and_the_release_adds_none()
    {
        var target = FirstWaiting();
        var from = Autoplayer.Centre(screen.Player.BringIntoView(target).SceneObject);
        screen.Game.Driver.Drag(from, from + new Vector2(0, screen.Game.World.Input.ScreenSize.Y * 0.4f), frames: 10, release: false);
        Assert.DoesNotContain(ShownGame.InGamePuzzlePieces, c => c.Piece == target);

        screen.Game.Driver.PressKey(Key.H);
        screen.Game.Driver.Step(80);
        var card = screen.CardOf(target);
        Assert.True(Autoplayer.InView(ShownGame, card));
        screen.Game.Driver.Release();
        screen.Game.Driver.Step(3);

        Assert.Same(card, screen.CardOf(target));
        Assert.Equal(screen.Puzzle.PiecesCount, ShownGame.InGamePuzzlePieces.Count);
        Assert.Equal(GameScreen.Names(screen.InShuffledOrder(screen.Tray())), GameScreen.Names(screen.Tray()));
    }
}
