/*
 * Checks the text banner's life: shown at once, fully visible for five seconds, then faded out
 * over one, unless a press ends it early. Tests ask for a text by its key through HintsController,
 * step the scene's driver and read the banner's activity, text and alpha.
 */
using System.Numerics;
using Quiltora.Game.Hints;
using Quiltora.Game.Tests.Scripts;

namespace Quiltora.Game.Tests.Hints;

public sealed class TextHintTests : IDisposable
{
    private readonly ScriptsScene scene = new(ScriptJson.Database());

    public TextHintTests() => scene.Start();

    public void Dispose() => scene.Dispose();

    private TextHint Banner => scene.Hints.textHint!;

    private bool Shown => Banner.SceneObject.ActiveInHierarchy;

    private float Alpha => Banner.alpha!.Alpha;

    [Fact]
    public void A_banner_left_alone_is_fully_visible_for_five_seconds_and_gone_one_second_later()
    {
        HintsController.ShowText("soon");
        Assert.Equal((true, "New pictures soon", 1f), (Shown, Banner.textField!.Text, Alpha));
        var samples = new List<(double Time, bool Shown, float Alpha)>();
        // 372 frames cover 6.2 seconds, slightly more than the banner's whole life, so the samples
        // include hidden frames.
        for (var i = 0; i < 6.2 * 60; i++)
        {
            scene.Driver.Step();
            samples.Add(((i + 1) / 60.0, Shown, Alpha));
        }
        Assert.All(samples.Where(s => s.Time < 4.98), s => Assert.Equal((true, 1f), (s.Shown, s.Alpha)));
        // Halfway through the fade, which runs from 5 to 6 seconds, alpha should be near 0.5.
        var half = samples.First(s => s.Time >= 5.5);
        Assert.True(half.Shown);
        Assert.InRange(half.Alpha, 0.45f, 0.55f);
        var fading = samples.Where(s => s.Time >= 5.0 && s.Shown).ToList();
        Assert.All(fading.Zip(fading.Skip(1)), p => Assert.True(p.Second.Alpha < p.First.Alpha));
        var hidden = samples.First(s => !s.Shown).Time;
        Assert.InRange(hidden, 5.97, 6.05);
        Assert.All(samples.Where(s => s.Time > hidden), s => Assert.False(s.Shown));
    }

    /// <summary>
    /// The two delays press once during the fully visible time and once in the middle of the fade.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(5.5f)]
    public void A_press_hides_the_banner_at_once(float after)
    {
        HintsController.ShowText("soon");
        scene.Driver.StepSeconds(after);
        Assert.True(Shown);
        scene.Driver.Press(new Vector2(270, 480));
        Assert.False(Shown);
        scene.Driver.Release();
    }

    [Fact]
    public void A_second_text_while_visible_is_dropped_and_one_after_the_banner_hid_is_shown()
    {
        HintsController.ShowText("soon");
        scene.Driver.StepSeconds(2);
        HintsController.ShowText("tutorial_drag");
        Assert.Equal("New pictures soon", Banner.textField!.Text);
        // This reaches 6.2 seconds after the first text. A second request that restarted the clock
        // or waited in a queue would leave a banner showing here.
        scene.Driver.StepSeconds(4.2f);
        Assert.False(Shown);

        HintsController.ShowText("tutorial_drag");
        Assert.Equal((true, "Drag the piece", 1f), (Shown, Banner.textField!.Text, Alpha));
        // A key with no text in the language shows an empty banner rather than the key.
        scene.Driver.Click(new Vector2(10, 10));
        HintsController.ShowText("no_such_key");
        Assert.Equal((true, ""), (Shown, Banner.textField!.Text));
    }
}
