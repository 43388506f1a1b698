/*
 * Drives the open picture with the wheel, drags, clicks, keys and touches, and compares the zoom
 * and offset that result with where the pieces appear in the window. Three measures meet here:
 * window pixels for the pointer, world units for pieces as they are drawn, and a piece's own
 * coordinates, which stay fixed to the picture while it zooms. WorldAt and GameScreen.OnScreen
 * convert between the first two. The static lookups depend on the screen field, which opens the
 * game before a test body runs.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring;
using Quiltora.Game.Autoplay;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Hints;

namespace Quiltora.Game.Tests.Playing;

/// <summary>Zooming and panning the open picture with the wheel, a drag, a double-click and the keys.</summary>
public sealed class ZoomTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each begins with a freshly opened
    /// picture at the fitted size.
    /// </summary>
    private readonly GameScreen screen = new GameScreen(seed: 21).Open(1);

    public void Dispose() => screen.Dispose();

    private HeadlessDriver Driver => screen.Game.Driver;

    private static PictureZoom Zoom => PictureZoom.Instance!;

    private static DraggablePuzzlePiece Dragged => PuzzleGameController.Instance!.draggablePuzzlePiece;

    private float Height => screen.Game.World.Input.ScreenSize.Y;

    /// <summary>A window point over the picture, well above the tray.</summary>
    private Vector2 OverPicture => new(screen.Game.World.Input.ScreenSize.X * 0.4f, Height * 0.55f);

    /// <summary>
    /// A piece moves in the world when the picture is zoomed or panned, so this is its place at the
    /// present zoom and must be read again after a change.
    /// </summary>
    private static Vector2 PlaceOf(PuzzlePiece piece) => new(piece.SceneObject.Position.X, piece.SceneObject.Position.Y);

    /// <summary>
    /// The dragged picture lies DragLift world units above the pointer, so the pointer has to go
    /// that far below the point the picture should reach.
    /// </summary>
    private static Vector2 PointerFor(Vector2 picture) => GameScreen.OnScreen(new Vector3(picture.X, picture.Y - PlayfieldBuilder.DragLift, 0));

    private static Vector2 WorldAt(Vector2 pointer)
    {
        var p = Camera.Main!.ScreenToWorldPoint(new Vector3(pointer, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The pointer is moved first because what lies under it decides whether the wheel zooms the
    /// picture or scrolls the tray.
    /// </summary>
    private void WheelAt(Vector2 pointer, float notches)
    {
        Driver.Move(pointer);
        Driver.Wheel(notches);
    }

    [Fact]
    public void Zooming_in_draws_the_open_picture_again_with_the_pixels_the_zoom_shows()
    {
        var library = PuzzleGameController.Instance!.artworks!;
        var fitted = library.PictureStep;
        var sharpened = false;
        // Subscribed before the zoom, so that the event is caught however soon it comes.
        library.PictureSharpened += (_, _) => sharpened = true;

        WheelAt(OverPicture, 20);

        // The step rises together with the zoom, whereas the sharper picture itself may take up to
        // 600 frames to arrive.
        Assert.True(library.PictureStep > fitted, $"step {library.PictureStep} at {Zoom.Zoom}x, {fitted} fitted");
        Assert.True(Driver.StepUntil(() => sharpened, 600));
    }

    [Fact]
    public void The_wheel_over_the_picture_zooms_about_the_pointer_between_one_and_four_times()
    {
        var pointer = OverPicture;
        var piece = screen.Puzzle.PuzzlePieces[0];
        // The picture point under the pointer, in the piece's own coordinates.
        var under = piece.SceneObject.InverseTransformPoint(new Vector3(WorldAt(pointer), 0));

        WheelAt(pointer, 2);
        // Each notch multiplies the zoom by StepFactor, so two notches give its square rather than
        // twice the step.
        Assert.Equal(PictureZoom.StepFactor * PictureZoom.StepFactor, Zoom.Zoom, 3);
        Assert.Equal(Zoom.Zoom, piece.SceneObject.LossyScale.X, 3);
        // The same picture point is projected again after the zoom; it returns to the pointer's
        // pixel only if the zoom was centred there.
        var still = GameScreen.OnScreen(piece.SceneObject.TransformPoint(under));
        Assert.True(Vector2.Distance(pointer, still) < 0.5f, $"the point under the pointer moved to {still}");

        // Far more notches than needed, so the zoom must stop exactly at its limit; the next turn
        // does the same at the lower end.
        WheelAt(pointer, 20);
        Assert.Equal(PictureZoom.MaxZoom, Zoom.Zoom);
        WheelAt(pointer, -30);
        Assert.Equal(PictureZoom.MinZoom, Zoom.Zoom);
        // Fully zoomed out there is no room to pan, so the offset gathered by zooming about the
        // pointer must be gone.
        Assert.Equal(Vector2.Zero, Zoom.Offset);
    }

    [Fact]
    public void The_tray_is_not_zoomed_and_the_wheel_over_it_scrolls_it_instead()
    {
        var card = GameScreen.Screen.InGamePuzzlePieces[0].SceneObject.GetComponent<RectTransform>()!;
        // Taken before any zoom and compared exactly at the end, because the tray must not scale
        // with the picture by even a fraction.
        var size = card.WorldRect.Size;
        var content = GameScreen.Screen.scroll.Content!.AnchoredPosition;

        WheelAt(Autoplayer.Centre(GameScreen.Screen.scroll.SceneObject), -3);
        Assert.Equal(1f, Zoom.Zoom);
        Assert.NotEqual(content, GameScreen.Screen.scroll.Content!.AnchoredPosition);

        WheelAt(OverPicture, 4);
        Driver.Step();
        Assert.True(Zoom.Zoom > 2);
        Assert.Equal(size, card.WorldRect.Size);
    }

    [Fact]
    public void Dragging_the_picture_pans_it_within_its_edges_and_a_double_click_or_zero_fits_it_again()
    {
        var piece = screen.Puzzle.PuzzlePieces[0];
        var from = OverPicture;
        // Fitted, there is nothing to pan.
        var before = GameScreen.OnScreen(piece.SceneObject.Position);
        // The exact comparison that follows shows that a drag at the fitted size has no effect,
        // not merely a small one.
        Driver.Drag(from, from + new Vector2(80, 0), frames: 10);
        Assert.Equal(before, GameScreen.OnScreen(piece.SceneObject.Position));

        WheelAt(from, 6);
        var zoomed = GameScreen.OnScreen(piece.SceneObject.Position);
        Driver.Drag(from, from + new Vector2(-60, 40), frames: 10);
        var panned = GameScreen.OnScreen(piece.SceneObject.Position);
        // The picture follows the pointer pixel for pixel, whatever the zoom.
        Assert.True(Vector2.Distance(zoomed + new Vector2(-60, 40), panned) < 1f, $"the picture went to {panned}, not 60 px left and 40 up of {zoomed}");
        Assert.False(Dragged.SceneObject.ActiveSelf);

        // However far the player drags, the picture still covers the place it was fitted to.
        Driver.Drag(from, from + new Vector2(3000, -3000), frames: 10);
        var (min, max) = Bounds();
        // The drawn bounds are the fitted ones times the zoom plus the offset, so taking off the
        // offset and then dividing recovers them. At zoom 2 and offset 3, an edge drawn at -17 was
        // fitted at -10.
        var (fittedMin, fittedMax) = (min - Zoom.Offset, max - Zoom.Offset);
        fittedMin /= Zoom.Zoom;
        fittedMax /= Zoom.Zoom;
        Assert.True(min.X <= fittedMin.X + 1e-3f && max.Y >= fittedMax.Y - 1e-3f, $"the picture {min}–{max} slid off its place {fittedMin}–{fittedMax}");

        Driver.Click(from);
        // Three frames between the clicks are short enough for the pair to count as a
        // double-click.
        Driver.Step(3);
        Driver.Click(from);
        Assert.Equal(1f, Zoom.Zoom);
        Assert.Equal(before, GameScreen.OnScreen(piece.SceneObject.Position));

        Driver.PressKey(Key.Plus);
        Driver.PressKey(Key.Plus);
        Assert.Equal(PictureZoom.StepFactor * PictureZoom.StepFactor, Zoom.Zoom, 3);
        Driver.PressKey(Key.Minus);
        Assert.Equal(PictureZoom.StepFactor, Zoom.Zoom, 3);
        Driver.PressKey(Key.Zero);
        Assert.Equal(1f, Zoom.Zoom);
    }

    [Fact]
    public void Two_clicks_far_apart_in_time_are_no_double_click()
    {
        WheelAt(OverPicture, 3);
        var zoom = Zoom.Zoom;
        Driver.Click(OverPicture);
        // A tenth of a second past the limit, so the second click begins a new pair instead of
        // completing the old one.
        Driver.StepSeconds(PictureZoom.DoubleClickSeconds + 0.1f);
        Driver.Click(OverPicture);
        Assert.Equal(zoom, Zoom.Zoom);
    }

    private (Vector2 Min, Vector2 Max) Bounds()
    {
        // The extremes are swapped on purpose: the first piece replaces both, and each further
        // piece can only widen the rectangle.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in screen.Puzzle.PuzzlePieces)
        {
            var b = p.Sprite.Bounds;
            min = Vector2.Min(min, new Vector2(b.X, b.Y));
            max = Vector2.Max(max, new Vector2(b.X + b.Width, b.Y + b.Height));
        }
        return (min, max);
    }

    /// <summary>
    /// At any zoom a drop snaps when it is as near its place on screen as a snapping drop at the
    /// fitted size: 3 world units, 3 / zoom in the picture's own units. A snap distance kept in
    /// picture units would pull a piece in from far off at 2×.
    /// </summary>
    [Theory]
    [InlineData(2, 2.9f, true)]
    [InlineData(2, 3.5f, false)]
    [InlineData(6, 2.9f, true)]
    [InlineData(6, 3.2f, false)]
    public void Zoom_keeps_the_snap_fair_on_screen(int notches, float worldUnits, bool snaps)
    {
        WheelAt(OverPicture, notches);
        var zoom = Zoom.Zoom;
        // Near zoom 1 the world's units and the picture's would agree, and the cases could not
        // tell one rule from the other.
        Assert.True(zoom > 1.5f);
        var piece = PullOutAwayFromItsPlace();
        // The drawn size is compared only after 0.3 s, which leaves the picture time to grow from
        // its card to the size of its place.
        Driver.StepSeconds(0.3f);
        // The dragged picture is drawn at the size of its silhouette.
        Assert.Equal(piece.SceneObject.LossyScale.X, Dragged.sprite.SceneObject.LossyScale.X, 3);

        // The offset is in world units. At a zoom of 2, for instance, 2.9 is 1.45 of the picture's
        // units, within the limit of 1.5, while 3.5 is 1.75 and outside it.
        Driver.Move(PointerFor(PlaceOf(piece) + new Vector2(worldUnits, 0)));
        Driver.StepSeconds(0.6f);
        // Checked before the release: a piece near enough is painted while it is still held.
        Assert.Equal(snaps, piece.IsPainted);
        Driver.Release();
        Driver.Step(2);
        Assert.Equal(zoom, Zoom.Zoom);
    }

    private PuzzlePiece PullOutAwayFromItsPlace()
    {
        foreach (var piece in screen.Puzzle.PuzzlePieces.Where(p => p.IsActive).ToList())
        {
            var from = Autoplayer.Centre(screen.Player.BringIntoView(piece).SceneObject);
            var lifted = new Vector2(from.X, Height * 0.26f);
            // Works out where the picture would lie once the card is pulled straight up, before
            // any drag is made.
            var picture = WorldAt(lifted) + new Vector2(0, PlayfieldBuilder.DragLift);
            // Six units is twice the snap distance, so the piece cannot be painted before the test
            // moves it.
            if (Vector2.Distance(picture, PlaceOf(piece)) > 6)
            {
                Driver.Drag(from, lifted, frames: 6, release: false);
                Assert.Same(piece, Dragged.piece);
                return piece;
            }
        }
        throw new Xunit.Sdk.XunitException("no waiting piece lies away from the tray's line");
    }

    [Fact]
    public void The_hints_hand_follows_the_zoom_to_the_pieces_new_place()
    {
        Driver.PressKey(Key.H);
        var hand = HintsController.Instance!.dragHint!;
        Assert.True(Driver.StepUntil(() => hand.animator!.CurrentStateName == "Moving", 240), "the hand never began a stroke");
        var target = hand.go_to!;
        Driver.Step(10);
        // The zoom changes ten frames into the stroke, so the hand must correct its course towards
        // a target that has moved.
        WheelAt(OverPicture, 5);
        var end = Vector2.Zero;
        // The condition also records: it stores the hand's position on each frame of the stroke
        // and ends on the first frame in another state, leaving the last point of the stroke in
        // end.
        Assert.True(Driver.StepUntil(() =>
        {
            if (hand.animator!.CurrentStateName != "Moving")
            {
                return true;
            }
            end = new Vector2(hand.SceneObject.Position.X, hand.SceneObject.Position.Y);
            return false;
        }, 240));
        var place = GameScreen.OnScreen(target.Position);
        Assert.True(Vector2.Distance(end, place) <= DragHint.ArrivalDistance + 0.5f, $"the hand ended at {end}, the piece is at {place}");
    }

    /// <summary>Two fingers from <paramref name="a0"/>/<paramref name="b0"/> to <paramref name="a1"/>/<paramref name="b1"/> in even steps, then lifted.</summary>
    private void PinchFingers(Vector2 a0, Vector2 b0, Vector2 a1, Vector2 b1, bool lift = true)
    {
        var input = screen.Game.World.Input;
        // The first finger lands a frame before the second, and the ids keep the two apart from
        // frame to frame.
        input.SetTouches([new TouchPoint(1, a0)]);
        Driver.Step();
        input.SetTouches([new TouchPoint(1, a0), new TouchPoint(2, b0)]);
        Driver.Step();
        for (var i = 1; i <= 10; i++)
        {
            input.SetTouches([new TouchPoint(1, Vector2.Lerp(a0, a1, i / 10f)), new TouchPoint(2, Vector2.Lerp(b0, b1, i / 10f))]);
            Driver.Step();
        }
        if (lift)
        {
            input.SetTouches([]);
            Driver.Step();
        }
    }

    [Fact]
    public void Two_fingers_spreading_on_the_picture_zoom_it_about_their_middle_and_moving_together_pan_it()
    {
        var middle = OverPicture;
        var piece = screen.Puzzle.PuzzlePieces[0];
        var under = piece.SceneObject.InverseTransformPoint(new Vector3(WorldAt(middle), 0));
        var gap = new Vector2(40, 0);

        // The fingers go from 80 px apart to 160, and the zoom follows the ratio, 2, about the
        // unchanged middle.
        PinchFingers(middle - gap, middle + gap, middle - 2 * gap, middle + 2 * gap);
        Assert.Equal(2f, Zoom.Zoom, 2);
        var still = GameScreen.OnScreen(piece.SceneObject.TransformPoint(under));
        Assert.True(Vector2.Distance(middle, still) < 1f, $"the point between the fingers moved to {still}");
        Assert.False(Dragged.SceneObject.ActiveSelf);

        // Both fingers moved the same way: the picture follows them, at the same zoom.
        var shift = new Vector2(0, 30);
        // Taken again so that only the coming movement is measured, not what the first pinch left
        // behind.
        under = piece.SceneObject.InverseTransformPoint(new Vector3(WorldAt(middle), 0));
        PinchFingers(middle - gap, middle + gap, middle - gap + shift, middle + gap + shift);
        Assert.Equal(2f, Zoom.Zoom, 2);
        var moved = GameScreen.OnScreen(piece.SceneObject.TransformPoint(under));
        Assert.True(Vector2.Distance(middle + shift, moved) < 1f, $"the picture went to {moved}, not with the fingers");

        // Lifting both is no double-click: the zoom stays.
        PinchFingers(middle - gap, middle + gap, middle - gap, middle + gap);
        Assert.Equal(2f, Zoom.Zoom, 2);
    }

    [Fact]
    public void A_pinch_that_began_on_the_tray_leaves_the_zoom_alone()
    {
        var card = Autoplayer.Centre(screen.CardOf(screen.Tray()[0]).SceneObject);
        // The gap grows from 60 px to 160, which would zoom the picture about 2.7 times if the
        // pinch counted; where it began rules it out.
        PinchFingers(card, card + new Vector2(60, 0), card - new Vector2(40, 0), card + new Vector2(120, 0));
        Assert.Equal(1f, Zoom.Zoom);
    }
}
