/*
 * Runs script steps frame by frame in a ScriptsScene and watches what they do to the hint hand,
 * the text banner and the script's record. Run builds a database with a single script and starts
 * the scene, after which Running gives the live copy. Steps follow one another: the end of one
 * starts the next, within the same frame if it ends at once. The catalogue and description tests
 * need no scene.
 */
using System.Numerics;
using System.Reflection;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Scripts;
using Quiltora.Game.Tests.Hints;

namespace Quiltora.Game.Tests.Scripts;

public sealed class ScriptStepTests : IDisposable
{
    private ScriptsScene? scene;

    public void Dispose() => scene?.Dispose();

    /// <summary>
    /// Level 0 matches a player with nothing stored, so the script is already running when this
    /// returns, its first frame played.
    /// </summary>
    private ScriptsScene Run(params string[] steps)
    {
        scene = new ScriptsScene(ScriptJson.Database((0, 0, steps)));
        scene.Start();
        return scene;
    }

    /// <summary>
    /// Needs Run first. A test that looks at the copy after the script's end keeps it in a local.
    /// </summary>
    private PlayerScript Running => scene!.Scripts.Running!;

    [Theory]
    [InlineData(typeof(SA_Wait), "Tools/Wait", "Wait for 1 sec ")]
    [InlineData(typeof(SA_ShowDragHint), "Hints/ShowDrag", "Show hint")]
    [InlineData(typeof(SA_HideDragHint), "Hints/HideDrag", "Hide hint")]
    [InlineData(typeof(SA_ShowClickHint), "Hints/ShowClick", "Show click hint")]
    [InlineData(typeof(SA_HideClickHint), "Hints/HideClick", "Hide click hint")]
    [InlineData(typeof(SA_ShowText), "Hints/ShowText", "Show text ")]
    [InlineData(typeof(SA_WaitStartGame), "Pellmora/WaitStartOfGame", "WaitStartOfGame")]
    [InlineData(typeof(SA_WaitLoadingOfGame), "Pellmora/WaitLoading", "WaitLoadingOfGame")]
    [InlineData(typeof(SA_ShowHint), "Pellmora/ShowHint", "Show game hint")]
    public void Each_step_has_its_catalogue_name_and_description(Type type, string name, string description)
    {
        var step = (ScriptAction)Activator.CreateInstance(type)!;
        // GetRawConstantValue works only on a const, and DeclaredOnly leaves out inherited fields,
        // so each step listed must declare its own const Name.
        Assert.Equal(name, type.GetField("Name", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)!.GetRawConstantValue());
        Assert.Equal(description, step.Description());
        Assert.False(step.IsStarted || step.IsComplete);
    }

    [Theory]
    [InlineData(0.6f, "Wait for 0.6 sec ")]
    [InlineData(2.25f, "Wait for 2.25 sec ")]
    [InlineData(10f, "Wait for 10 sec ")]
    public void A_wait_describes_its_time_in_its_shortest_form(float time, string description) =>
        Assert.Equal(description, new SA_Wait { Time = time }.Description());

    [Fact]
    public void Show_drag_wait_hide_shows_the_hand_hides_it_two_seconds_later_and_ends_in_that_frame()
    {
        var s = Run(
            """{ "$type": "SA_ShowDragHint", "From": [100, 200, 0], "To": [400, 600, 0] }""",
            ScriptJson.Wait(2),
            """{ "$type": "SA_HideDragHint" }""");
        var hand = new HandProbe(s);
        var copy = Running;
        // The copy's steps belong to the copy, not to the template.
        Assert.All(copy.Actions, a => Assert.Same(copy, a.Owner));
        // Showing the hand ends at once, so the wait has started within the first frame too.
        Assert.Equal([true, true, false], copy.Actions.Select(a => a.IsStarted));
        Assert.Same(copy.Actions[1], copy.currentAction);
        Assert.Equal((true, new Vector2(100, 200)), (hand.Shown, hand.At));

        var frames = 0;
        while (!copy.Actions[2].IsComplete)
        {
            Assert.True(hand.Shown);
            Assert.False(s.Records()[0].Done);
            s.Driver.Step();
            // The limit makes a hide that never comes fail the test instead of hanging it.
            Assert.True(++frames < 200);
        }
        // At 60 frames a second the 2 s wait is 120 frames. The range accepts 119 (1.983) to 122
        // (2.033), leaving room for rounding in the clock.
        Assert.InRange(frames / 60f, 1.98f, 2.04f);
        // The frame that hid the hand also ended the script.
        Assert.True(s.Records()[0].Done);
        Assert.Null(s.RunningScript);
        Assert.True(hand.StepUntilHidden());
    }

    [Fact]
    public void A_step_that_ends_twice_does_not_run_the_step_after_it_again()
    {
        var s = Run(ScriptJson.Wait(0.5f), """{ "$type": "SA_ShowText", "Key": "soon" }""", ScriptJson.Wait(5));
        var steps = Running.Actions;
        var banner = s.Hints.textHint!.SceneObject;
        // Ended early by someone else: the text shows, and the player presses it away.
        steps[0].OnEnd();
        // No frame has been stepped since OnEnd: the call itself started the text step.
        Assert.True(banner.ActiveSelf);
        s.Driver.Click(new Vector2(10, 10));
        Assert.False(banner.ActiveSelf);
        // The wait's own delayed end comes later and must not show the text again.
        s.Driver.StepSeconds(1);
        Assert.False(banner.ActiveSelf);
        // About 1 s into its 5 s, the last wait is still current, so the late second end of the
        // first step did not move the script on either.
        Assert.Same(steps[2], Running.currentAction);
    }

    [Fact]
    public void Click_and_text_steps_drive_the_tapping_hand_and_the_banner()
    {
        var s = Run(
            """{ "$type": "SA_ShowClickHint", "Target": [300, 400, 0] }""",
            ScriptJson.Wait(1),
            """{ "$type": "SA_HideClickHint" }""",
            """{ "$type": "SA_ShowText", "Key": "tutorial_drag" }""");
        var hand = new HandProbe(s);
        // Ten frames are about 0.17 s, well inside the 1 s wait, so the hint has not been hidden
        // yet.
        s.Driver.Step(10);
        Assert.Equal((true, "Tapping", new Vector2(300, 400)), (hand.Shown, hand.State, hand.At));
        Assert.True(s.Driver.StepUntil(() => s.Records()[0].Done, 70));
        Assert.True(hand.StepUntilHidden());
        var banner = s.Hints.textHint!;
        // The text step doesn't wait for a press: the record is done while the banner still
        // stands. Its words are the scene's English entry for the key.
        Assert.Equal((true, "Drag the piece"), (banner.SceneObject.ActiveSelf, banner.textField!.Text));
    }
}
