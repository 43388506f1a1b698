/*
 * Checks the tapping hand: where it stands, what hides it and which request wins. Each test runs
 * on a freshly started ScriptsScene, asks for a hint, steps frames with the scene's driver and
 * reads the shared hand through HandProbe.
 */
using System.Numerics;
using Quiltora.Game.Hints;
using Quiltora.Game.Tests.Scripts;

namespace Quiltora.Game.Tests.Hints;

public sealed class ClickHintTests : IDisposable
{
    private readonly ScriptsScene scene = new(ScriptJson.Database());
    private readonly HandProbe hand;

    public ClickHintTests()
    {
        scene.Start();
        hand = new HandProbe(scene);
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_hand_taps_its_point_until_any_press_hides_it()
    {
        HintsController.ShowClickHint(new Vector3(270, 300, 0));
        var frames = hand.Record(60);
        Assert.All(frames, f => Assert.Equal((true, new Vector2(270, 300)), (f.Shown, f.At)));
        // Only the last of the 60 frames is checked for its state, so the hand may pass through
        // another state first.
        Assert.Equal("Tapping", frames[^1].State);
        // A drag request meets the hand already up and is ignored.
        HintsController.ShowDragHint(new Vector3(10, 10, 0), new Vector3(500, 500, 0));
        scene.Driver.Step(30);
        Assert.Equal(("Tapping", new Vector2(270, 300)), (hand.State, hand.At));

        scene.Driver.Press(new Vector2(500, 100));
        scene.Driver.Release();
        Assert.True(hand.StepUntilHidden());
        // The click and drag hints share one hand, so the tap flag is read from the drag hint's
        // animator.
        Assert.False(hand.Drag.animator!.GetBool(Hint.OnClickId));
    }

    [Fact]
    public void A_tapped_object_is_followed_and_StopClickHint_hides_the_hand()
    {
        var button = HandProbe.UITarget(scene.World.World, "Button", new Vector2(100, 700));
        hand.Click.Init(button);
        scene.Driver.Step(5);
        Assert.Equal(new Vector2(100, 700), hand.At);
        button.Position = new Vector3(120, 650, 0);
        scene.Driver.Step();
        Assert.Equal(new Vector2(120, 650), hand.At);

        HintsController.StopClickHint();
        Assert.True(hand.StepUntilHidden());
        // The button still exists here, so landing on (40, 40) shows that the point has replaced
        // the followed object.
        HintsController.ShowClickHint(new Vector3(40, 40, 0));
        scene.Driver.Step(3);
        Assert.Equal((true, new Vector2(40, 40)), (hand.Shown, hand.At));
    }
}
