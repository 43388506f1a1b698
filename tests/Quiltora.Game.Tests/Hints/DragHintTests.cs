/*
 * Checks the hand that strokes from one place to another: its timing, how it follows objects, what
 * stops it and where its fingertip lies. Each test starts a ScriptsScene, asks for a stroke
 * through HintsController and then steps frames through HandProbe, which reads the animator's
 * state and the hand's position. A cycle alternates between "Resting" at the start point and
 * "Moving", so tests first step to a known phase and count frames from there, at 60 frames a
 * second.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Hints;
using Quiltora.Game.Tests.Scripts;

namespace Quiltora.Game.Tests.Hints;

public sealed class DragHintTests : IDisposable
{
    private static readonly Vector3 From = new(100, 200, 0);
    private static readonly Vector3 To = new(400, 600, 0);

    private readonly ScriptsScene scene = new(ScriptJson.Database());
    private readonly HandProbe hand;

    public DragHintTests()
    {
        scene.Start();
        hand = new HandProbe(scene);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Drops Z, so that scene positions can be compared with the probe's two-dimensional fingertip.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void The_hand_strokes_from_start_to_end_in_one_second_and_repeats_while_shown()
    {
        Assert.False(hand.Shown);
        HintsController.ShowDragHint(From, To);
        Assert.True(hand.Shown);
        // No frame has been stepped yet: the request itself puts the hand on the start point.
        Assert.Equal(Flat(From), hand.At);

        hand.StepUntilMoving();
        // StepUntilMoving stops on the first moving frame, so this record begins with the second.
        // Its 70 frames outlast the stroke, which leaves at least one resting frame to look at
        // afterwards.
        var stroke = hand.Record(70);
        var moving = stroke.TakeWhile(f => f.State == "Moving").ToList();
        // 1 s of travel; the stroke ends on the frame after the hand has arrived.
        Assert.InRange(moving.Count, 59, 61);
        // Index 28 is the stroke's 30th moving frame, or half a second. The way is 500 pixels
        // long, about 8.3 a frame, so the tolerance of 12 allows less than one and a half frames
        // of error.
        Assert.True(Vector2.Distance(moving[28].At, Vector2.Lerp(Flat(From), Flat(To), 0.5f)) < 12, moving[28].At.ToString());
        Assert.All(moving.Zip(moving.Skip(1)), p => Assert.True(Vector2.Distance(p.Second.At, Flat(To)) <= Vector2.Distance(p.First.At, Flat(To))));
        Assert.True(Vector2.Distance(moving[^1].At, Flat(To)) <= 1);

        // Back at the start, still shown, and the next stroke follows.
        var after = stroke[moving.Count];
        Assert.Equal(("Resting", true), (after.State, after.Shown));
        Assert.Equal(Flat(From), after.At);
        Assert.InRange(hand.StepUntilMoving(), 1, 40);
        Assert.True(hand.Shown);
    }

    [Fact]
    public void A_request_while_shown_changes_nothing_and_a_point_request_forgets_earlier_objects()
    {
        var a = HandProbe.UITarget(scene.World.World, "Card", new Vector2(50, 80));
        var b = HandProbe.UITarget(scene.World.World, "Place", new Vector2(300, 500));
        HintsController.ShowDragHint(a, b);
        hand.StepUntilMoving();
        HintsController.ShowDragHint(From, To);
        hand.StepUntilStrokeEnds();
        // The hand has returned to the card at (50, 80) and not to From at (100, 200), so the
        // second request was dropped and not queued for the next stroke.
        Assert.Equal(new Vector2(50, 80), hand.At);

        HintsController.StopDragHint();
        Assert.True(hand.StepUntilHidden());
        // The objects still exist; the new request's points are used all the same.
        HintsController.ShowDragHint(From, To);
        Assert.Equal(Flat(From), hand.At);
        hand.StepUntilMoving();
        hand.StepUntilStrokeEnds();
        Assert.Equal(Flat(From), hand.At);
        // One more resting frame, because a hand that still followed the card would go back to
        // (50, 80) on an update.
        hand.Record(1);
        Assert.Equal(Flat(From), hand.At);
    }

    [Fact]
    public void The_hand_follows_a_ui_object_and_a_world_object_that_move_between_strokes()
    {
        var world = scene.World.World;
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainTag };
        var camera = cameraObject.AddComponent<Camera>();
        // An orthographic size of 5 is half the view's height, so 10 units span the 960 pixels and
        // one unit is 96. The piece at (1, 2) therefore shows at (366, 672), measured from the
        // screen's centre at (270, 480).
        camera.OrthographicSize = 5;
        world.Add(cameraObject);
        var card = HandProbe.UITarget(world, "Card", new Vector2(60, 90));
        var piece = world.CreateObject("Piece");
        piece.Position = new Vector3(1, 2, 0);

        HintsController.ShowDragHint(card, piece);
        hand.StepUntilMoving();
        // The first frame of a stroke has moved one frame's share of the way already.
        Assert.True(Vector2.Distance(hand.At, new Vector2(60, 90)) < 12, hand.At.ToString());
        var first = hand.Record(61).TakeWhile(f => f.State == "Moving").ToList();
        // The stroke ends where the camera shows the piece: screen pixels, not world units.
        var screenOfPiece = Flat(camera.WorldToScreenPoint(piece.Position));
        Assert.Equal(new Vector2(270 + 96 * 1, 480 + 96 * 2), screenOfPiece);
        Assert.True(Vector2.Distance(first[^1].At, screenOfPiece) <= 1, first[^1].At.ToString());

        // Both objects move after the recorded stroke, so the next one passes only if it reads the
        // two positions afresh.
        card.Position = new Vector3(200, 100, 0);
        piece.Position = new Vector3(-2, -1, 0);
        hand.StepUntilMoving();
        Assert.True(Vector2.Distance(hand.At, new Vector2(200, 100)) < 12, hand.At.ToString());
        var frames = hand.Record(61).TakeWhile(f => f.State == "Moving").ToList();
        Assert.True(Vector2.Distance(frames[^1].At, Flat(camera.WorldToScreenPoint(piece.Position))) <= 1);
    }

    [Fact]
    public void A_stroke_whose_ends_are_less_than_a_pixel_apart_ends_on_its_first_frame()
    {
        // Half a pixel on each axis is a distance of about 0.71, under the one pixel at which the
        // hand counts as arrived.
        HintsController.ShowDragHint(From, From + new Vector3(0.5f, 0.5f, 0));
        hand.StepUntilMoving();
        Assert.Equal(1, hand.StepUntilStrokeEnds());
        Assert.True(hand.Shown);
    }

    [Fact]
    public void Starting_a_drag_anywhere_hides_the_hand_and_a_tap_does_not()
    {
        HintsController.ShowDragHint(From, To);
        hand.StepUntilMoving();
        scene.Driver.Click(new Vector2(500, 900));
        scene.Driver.Step(3);
        Assert.True(hand.Shown);

        // Less than an inch (the platform's DPI in pixels) is no drag yet.
        var dpi = scene.World.World.Platform.Dpi;
        // The pointer stays down at 0.8 inch, so the move below carries the same drag on to 1.5
        // inches and past the threshold.
        scene.Driver.Drag(new Vector2(500, 900), new Vector2(500, 900 - dpi * 0.8f), frames: 10, release: false);
        scene.Driver.Step(3);
        Assert.True(hand.Shown);
        scene.Driver.Move(new Vector2(500, 900 - dpi * 1.5f));
        Assert.True(hand.StepUntilHidden());
        scene.Driver.Release();

        // A later request shows it again, and the drag start stops it again.
        HintsController.ShowDragHint(From, To);
        Assert.True(hand.Shown);
        scene.Driver.Drag(new Vector2(300, 300), new Vector2(300 + dpi * 2, 300), frames: 5);
        Assert.True(hand.StepUntilHidden());
    }

    [Theory]
    [InlineData("as it is shown", 0)]
    [InlineData("during the fade-in", 5)]
    [InlineData("mid-stroke", -30)]
    [InlineData("between strokes", -61)]
    public void Stopping_hides_the_hand_through_its_resting_state(string when, int frames)
    {
        HintsController.ShowDragHint(From, To);
        // A negative count is taken from the first moving frame and others from the request. A
        // stroke lasts about 60 frames, so -30 falls in its middle and -61 just after its end.
        if (frames < 0)
        {
            hand.StepUntilMoving();
            scene.Driver.Step(-frames);
        }
        else
        {
            scene.Driver.Step(frames);
        }
        HintsController.StopDragHint();
        Assert.True(hand.StepUntilHidden(), when);
        Assert.Equal("Resting", hand.State);
        // Two seconds are 120 frames, more than a rest of up to 40 and a stroke of about 60, so a
        // hand that was still cycling would have had time to come back.
        scene.Driver.StepSeconds(2);
        Assert.False(hand.Shown);
        // Hidden for good: a new request is honoured.
        HintsController.ShowDragHint(To, From);
        Assert.Equal(Flat(To), hand.At);
        hand.StepUntilMoving();
    }

    [Fact]
    public void The_fingertip_of_the_hand_art_is_on_the_point_at_the_canvas_scale()
    {
        HintsController.ShowDragHint(From, To);
        scene.Driver.StepSeconds(0.5f);
        var art = hand.Drag.SceneObject.GetComponentInChildren<Image>()!;
        var rect = art.RectTransform.WorldRect;
        // 540 × 960 against the 1080 × 1920 reference: half size, times the gesture's own scale.
        var gesture = hand.Drag.SceneObject.LocalScale.X;
        Assert.Equal(100 * gesture, rect.Width, 0.5);
        Assert.Equal(120 * gesture, rect.Height, 0.5);
        // The fingertip lies 40 across and 26 down in art of 200 × 240. Y grows upwards, so the
        // distance down is taken from YMax, and using the rect's own size makes the result hold at
        // any gesture scale.
        var fingertip = new Vector2(rect.X + rect.Width * 40 / 200f, rect.YMax - rect.Height * 26 / 240f);
        Assert.True(Vector2.Distance(fingertip, hand.At) < 0.5f, $"{fingertip} vs {hand.At}");
    }
}
