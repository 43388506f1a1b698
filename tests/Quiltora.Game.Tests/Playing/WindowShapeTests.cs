/*
 * Opens the game in windows of given sizes through a headless driver and compares rectangles
 * measured in window pixels, with Y growing upwards. Rect reads the interface's rectangles,
 * PictureOnScreen projects the picture from the world into the same pixels, and AssertInside walks
 * the graphics with the help of Clipped. The tests reach the screen, the dragged piece and the
 * hints through static properties, so a GameScreen has to be open before any of these is read.
 * Positions are read only after some frames have been stepped wherever scrolling or an animation
 * may still be running.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Autoplay;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Hints;

namespace Quiltora.Game.Tests.Playing;

/// <summary>
/// The game screen in windows of every shape: wider than tall puts the tray in a column on the
/// right of a large picture; tall keeps it along the bottom. The layout follows a live resize.
/// </summary>
public sealed class WindowShapeTests
{
    /// <summary>
    /// Looked up on each use, so it belongs to the controller of the game that is open now; without
    /// an open game there is no instance to read.
    /// </summary>
    private static DraggablePuzzlePiece Dragged => PuzzleGameController.Instance!.draggablePuzzlePiece;

    /// <summary>
    /// Five windows are wider than tall and take the column branch of the test below; only 720×1280
    /// takes the band branch.
    /// </summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 1280, 720 },
        { 1920, 1080 },
        { 1366, 768 },
        { 640, 480 },
        { 3840, 2160 },
        { 720, 1280 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_picture_the_tray_and_the_buttons_share_the_window_without_overlapping(int width, int height)
    {
        using var screen = new GameScreen(seed: 5, window: (width, height)).Open(1);
        var game = GameScreen.Screen;
        AssertInside(game.SceneObject, new Vector2(width, height));

        var picture = PictureOnScreen(screen.Puzzle);
        // The masked part of the tray, where cards are drawn; its panel sinks past the window's edges.
        var tray = game.scroll.Content!.SceneObject.Parent!.GetComponent<RectTransform>()!.WorldRect;
        // The top edge is left out here because the loop below holds it under the buttons and the
        // counter.
        Assert.True(picture.X >= 0 && picture.Y >= 0 && picture.XMax <= width + 0.5f, $"the picture {picture} leaves the window");
        foreach (var bar in new[] { game.closeBtn.SceneObject, game.hintBtn.SceneObject, game.counter.SceneObject.Parent! })
        {
            // Y grows upwards, so the Y of a bar is its lower edge and the picture's YMax is its
            // upper one.
            Assert.True(picture.YMax <= Rect(bar).Y + 0.5f, $"'{bar.Name}' at {Rect(bar)} reaches down over the picture {picture}");
        }
        var cards = game.InGamePuzzlePieces.Where(c => Autoplayer.InView(game, c)).Select(c => Rect(c.SceneObject)).ToList();
        // With a single card the alignment checks below would compare it only with itself and pass
        // whatever the layout; three make them mean something.
        Assert.True(cards.Count >= 3, $"only {cards.Count} cards in view");
        if (width > height)
        {
            Assert.True(game.scroll.Vertical && !game.scroll.Horizontal);
            // At 1280×720 the column must begin right of 896 px, and the picture must be at least
            // 504 px tall.
            Assert.True(tray.X > width * 0.7f && tray.XMax <= width, $"the tray {tray} is not a column on the right");
            Assert.True(picture.XMax <= tray.X, $"the picture {picture} runs under the tray {tray}");
            Assert.True(picture.Height >= height * 0.7f, $"the picture is only {picture.Height:0} px tall");
            // One column: the cards share their left edge and stack downwards.
            Assert.All(cards, c => Assert.Equal(cards[0].X, c.X, 0.5f));
            // Two cards at the same rounded height would merge in Distinct and make the count
            // smaller, so equality means that no two cards stand side by side.
            Assert.Equal(cards.Count, cards.Select(c => MathF.Round(c.Y)).Distinct().Count());
        }
        else
        {
            Assert.True(game.scroll.Horizontal && !game.scroll.Vertical);
            // The half pixel either way absorbs rounding in the projection; beyond it the band
            // must sit on the window and end where the picture begins.
            Assert.True(tray.Y >= -0.5f && tray.YMax <= picture.Y + 0.5f, $"the tray {tray} is not a band below the picture {picture}");
            Assert.All(cards, c => Assert.Equal(cards[0].Y, c.Y, 0.5f));
        }
    }

    [Fact]
    public void The_column_scrolls_up_and_down_and_a_card_pulled_to_the_left_comes_out()
    {
        using var screen = new GameScreen(seed: 5, window: (1280, 720)).Open(1);
        var game = GameScreen.Screen;
        var driver = screen.Game.Driver;
        var content = game.scroll.Content!;
        var first = screen.Tray()[0];
        var start = content.AnchoredPosition;

        driver.Input.MovePointer(Autoplayer.Centre(game.scroll.SceneObject));
        // A negative notch moves on towards later cards, which raises the content's Y; X must stay
        // exactly as it was.
        driver.Wheel(-1);
        driver.Step(30);
        var wheeled = content.AnchoredPosition;
        Assert.Equal(start.X, wheeled.X);
        Assert.True(wheeled.Y > start.Y + 10, $"the wheel moved the cards from {start} to {wheeled}");

        // A drag along the column only scrolls it back.
        var card = Autoplayer.Centre(screen.CardOf(screen.Tray()[2]).SceneObject);
        // The pointer goes 150 px down, along the scroll axis, so the gesture counts as scrolling
        // and no piece may become active.
        driver.Drag(card, card - new Vector2(0, 150), frames: 10);
        driver.Step(30);
        Assert.True(content.AnchoredPosition.Y < wheeled.Y - 50, $"the drag left the cards at {content.AnchoredPosition}");
        Assert.False(Dragged.SceneObject.ActiveSelf);

        // The column may still stand scrolled, so the first card is brought into view before its
        // centre is taken as the starting point.
        var from = Autoplayer.Centre(screen.Player.BringIntoView(first).SceneObject);
        // Moving across the scroll axis is what pulls a card out. The button stays down so that
        // the dragged piece can be examined before the release.
        driver.Drag(from, from - new Vector2(300, 0), frames: 8, release: false);
        Assert.True(Dragged.SceneObject.ActiveSelf, "the card was not pulled out to the left");
        Assert.Same(first, Dragged.piece);
        driver.Release();
        driver.Step(30);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void At_either_end_of_the_tray_the_end_card_is_whole_inside_the_tray(int width, int height)
    {
        using var screen = new GameScreen(seed: 5, window: (width, height)).Open(1);
        var game = GameScreen.Screen;
        var driver = screen.Game.Driver;
        var mask = game.scroll.Content!.SceneObject.Parent!.GetComponent<RectTransform>()!;
        // A positive notch runs to the first card and a negative one to the last; the second
        // number only tells which card to measure, -1 meaning the last.
        foreach (var (notch, end) in new[] { (1f, 0), (-1f, -1) })
        {
            driver.Input.MovePointer(Autoplayer.Centre(game.scroll.SceneObject));
            // The 180 notches in total push on against the end, so the check covers where the
            // scroll comes to rest there.
            for (var i = 0; i < 60; i++)
            {
                driver.Wheel(notch * 3);
            }
            driver.Step(120);
            var tray = screen.Tray();
            var card = Rect(screen.CardOf(end == 0 ? tray[0] : tray[^1]).SceneObject);
            var view = mask.WorldRect;
            Assert.True(card.X >= view.X - 0.5f && card.XMax <= view.XMax + 0.5f && card.Y >= view.Y - 0.5f && card.YMax <= view.YMax + 0.5f,
                $"the {(end == 0 ? "first" : "last")} card {card} is cut off by the tray's edge {view}");
        }
    }

    [Fact]
    public void A_hint_scrolls_the_column_to_its_card_and_the_hand_starts_on_it()
    {
        using var screen = new GameScreen(seed: 9, window: (1280, 720)).Open(1);
        var game = GameScreen.Screen;
        var driver = screen.Game.Driver;
        // The hint is expected to choose the first unpainted piece of the current layer, which the
        // last assertion confirms through the hand's target.
        var target = screen.Puzzle.GameLayers[screen.Puzzle.currentLayer].First(p => !p.IsPainted);
        var card = screen.CardOf(target);
        driver.Input.MovePointer(Autoplayer.Centre(game.scroll.SceneObject));
        for (var i = 0; i < 200 && Autoplayer.InView(game, card); i++)
        {
            // WheelTowards gives the turn that would bring the card into view, so its negative
            // drives the card out; the loop gives up after 200 turns.
            driver.Wheel(-Autoplayer.WheelTowards(game, card));
        }
        driver.Step(60);
        // This guards the premise: were the card still visible, the hint would have nothing to
        // scroll and the later check would prove nothing.
        Assert.False(Autoplayer.InView(game, card), "the card could not be scrolled out of view");

        var hand = HintsController.Instance!.dragHint!;
        driver.PressKey(Key.H);
        Assert.True(driver.StepUntil(() => hand.IsShown, 120), "the hand was not shown");
        // The hand's position is already in window pixels, so it can be compared with the card's
        // rectangle without a projection.
        var handAt = new Vector2(hand.SceneObject.Position.X, hand.SceneObject.Position.Y);
        Assert.True(Autoplayer.InView(game, card), "the hint did not bring the card into the column");
        Assert.True(Rect(card.SceneObject).Contains(handAt), $"the hand starts at {handAt}, off its card {Rect(card.SceneObject)}");
        Assert.Same(target.SceneObject, hand.go_to);
    }

    [Theory]
    [InlineData(540, 960, 1280, 720)]
    [InlineData(1280, 720, 720, 1280)]
    [InlineData(1920, 1080, 640, 480)]
    public void A_resize_while_dragging_keeps_the_piece_under_the_pointer_and_it_still_lands(int width, int height, int newWidth, int newHeight)
    {
        using var screen = new GameScreen(seed: 5, window: (width, height)).Open(1);
        var driver = screen.Game.Driver;
        var piece = screen.Tray().First(p => p.IsActive);
        var from = Autoplayer.Centre(screen.Player.BringIntoView(piece).SceneObject);
        // The piece is still held when the window changes, because the resize has to meet a drag
        // in progress.
        driver.Drag(from, Autoplayer.PullOut(GameScreen.Screen, from, new Vector2(width * 0.4f, height * 0.5f)), frames: 8, release: false);
        Assert.Same(piece, Dragged.piece);

        screen.Game.Resize(newWidth, newHeight);
        // The pointer is given a new position in the new window's measures, since the old one
        // might lie outside it.
        var pointer = new Vector2(newWidth * 0.3f, newHeight * 0.5f);
        driver.Move(pointer);
        Assert.True(Dragged.SceneObject.ActiveSelf, "the resize dropped the piece");
        Assert.Same(piece, Dragged.piece);
        var under = GameScreen.OnScreen(Dragged.SceneObject.Position);
        Assert.True(Vector2.Distance(under, pointer) < 1, $"the piece is at {under}, the pointer at {pointer}");
        Assert.Equal(newWidth > newHeight, GameScreen.Screen.scroll.Vertical);

        // Computed only after the resize, because the new layout moves the piece's place on
        // screen.
        var place = Autoplayer.PointerOverPlace(piece);
        for (var i = 1; i <= 10; i++)
        {
            // The last step has i / 10f equal to 1, so the pointer ends exactly over the place.
            driver.Move(Vector2.Lerp(pointer, place, i / 10f));
        }
        // The piece is held still over its place before the release, which gives the snap time to
        // happen.
        driver.StepSeconds(0.6f);
        driver.Release();
        driver.Step(2);
        Assert.True(piece.IsPainted, "the piece did not land on its place after the resize");
        AssertInside(GameScreen.Screen.SceneObject, new Vector2(newWidth, newHeight));
    }

    [Fact]
    public void The_finished_picture_and_its_panel_stand_side_by_side_in_a_landscape_window()
    {
        using var screen = new GameScreen(seed: 5, window: (1920, 1080)).Open(1);
        screen.Player.PlaceAll(() => screen.Finished);
        screen.Game.Driver.StepUntil(() => GameScreen.Screen.ShowsFinished && GameScreen.Screen.nextBtn.SceneObject.ActiveInHierarchy, 600);
        // The rectangles are read two seconds later, so that movement still running when the
        // button appears does not affect them.
        screen.Game.Driver.StepSeconds(2);

        var game = GameScreen.Screen;
        var panel = Rect(game.nextBtn.SceneObject.Parent!);
        var picture = PictureOnScreen(screen.Puzzle);
        Assert.True(picture.XMax <= panel.X, $"the panel {panel} covers the picture {picture}");
        Assert.True(picture.Height >= 1080 * 0.7f, $"the finished picture is only {picture.Height:0} px tall");
        AssertInside(game.SceneObject, new Vector2(1920, 1080));
    }

    /// <summary>
    /// This method hides the type of the same name in expressions, which is why PictureOnScreen
    /// spells out the type's namespace. An object without a RectTransform makes it throw.
    /// </summary>
    private static Rect Rect(SceneObject obj) => obj.GetComponent<RectTransform>()!.WorldRect;

    /// <summary>The picture's rectangle in window pixels.</summary>
    private static Rect PictureOnScreen(Puzzle puzzle)
    {
        // The picture is centred on the world's origin, so half its size in each direction gives
        // the two opposite corners.
        var half = PictureCamera.PictureSize(puzzle) / 2;
        var min = GameScreen.OnScreen(new Vector3(-half, 0));
        var max = GameScreen.OnScreen(new Vector3(half, 0));
        return Quiltora.Engine.Rect.FromMinMax(min, max);
    }

    /// <summary>Every graphic drawn (not clipped by the tray's viewport) lies in the window; the tray's panel may sink past its edges.</summary>
    private static void AssertInside(SceneObject root, Vector2 window)
    {
        foreach (var graphic in root.GetComponentsInChildren<Graphic>())
        {
            // Transparent and inactive graphics cannot be seen, and cards under a mask may rightly
            // extend past the window, so none of them counts.
            if (graphic.Color.A <= 0 || !graphic.SceneObject.ActiveInHierarchy || graphic.SceneObject.Name == "Tray" || Clipped(graphic.SceneObject))
            {
                continue;
            }
            var r = graphic.RectTransform.WorldRect;
            Assert.True(r.X >= -1 && r.Y >= -1 && r.XMax <= window.X + 1 && r.YMax <= window.Y + 1,
                $"at {window.X}×{window.Y}: '{graphic.SceneObject.Name}' lies at {r.X:0},{r.Y:0}–{r.XMax:0},{r.YMax:0}");
        }
    }

    /// <summary>
    /// The search starts at the parent, so a mask clips what lies below it but not its own graphic,
    /// which is still checked.
    /// </summary>
    private static bool Clipped(SceneObject obj)
    {
        for (var o = obj.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<RectMask>() != null)
            {
                return true;
            }
        }
        return false;
    }
}
