/*
 * Checks how the counters move a shown value towards its target frame by frame, and how labels,
 * bar widths and warning clips follow it. Make builds an inactive counter with its label and bar
 * wired up; a test then calls Init, sets a target and activates the object, in whichever order it
 * wants to examine. Frames pass only when the test steps the world, so every expected value can be
 * counted by hand. All objects hang under one canvas in a world made for the single test.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.UI;

public sealed class CounterTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly SceneObject canvas;

    public CounterTests()
    {
        canvas = UIBuilder.CreateCanvas(world.World).SceneObject;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds a counter of the wanted kind with a label and a 400 by 30 bar below it, and leaves it
    /// inactive for the caller to switch on.
    /// </summary>
    private T Make<T>(Vector2? barSize = null) where T : UICounter, new()
    {
        var obj = UIBuilder.CreateObject(canvas, typeof(T).Name).SceneObject;
        // Switched off before the component is added, so the counting routine cannot start before
        // the label and bar are assigned.
        obj.SetActive(false);
        var counter = obj.AddComponent<T>();
        var label = UIBuilder.CreateLabel(obj, "Text", "", 40, Color.Black);
        var bar = UIBuilder.CreateObject(obj, "Bar");
        bar.Place(Vector2.Zero, Vector2.Zero, barSize ?? new Vector2(400, 30));
        // Each kind gets only the parts it uses; a plain UICounter matches no case and shows
        // nothing.
        switch (counter)
        {
            case UITextProgressBar text:
                text.counterText = label;
                text.pb_image = bar;
                break;
            case UITextCounter text:
                text.counterText = label;
                break;
            case UIRectSizeProgressBar rect:
                rect.pb_image = bar;
                break;
        }
        return counter;
    }

    private static string Text(UICounter counter) => counter.SceneObject.GetComponentInChildren<TextLabel>(true)!.Text;

    private static float Width(UICounter counter) => counter.SceneObject.Find("Bar")!.GetComponent<RectTransform>()!.Size.X;

    /// <summary>
    /// Notes the value after each frame. The value before the first frame is not included, so
    /// callers add it themselves.
    /// </summary>
    private List<float> Run(UICounter counter, int frames)
    {
        var shown = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            world.Step();
            shown.Add(counter.CurrentValue);
        }
        return shown;
    }

    /// <summary>
    /// Counting stops when less than a full step remains: 0 towards 2.5 rests at 2, and 0 towards 4
    /// in threes rests at 3. Towards 250 it moves by tens while more than 100 is left, so it turns
    /// to single steps at 150.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, 1f, new[] { 9f, 8f, 7f, 6f, 5f, 5f })]
    [InlineData(0f, 3f, 1f, new[] { 1f, 2f, 3f, 3f })]
    [InlineData(0f, 2.5f, 1f, new[] { 1f, 2f, 2f })]
    [InlineData(0f, 4f, 3f, new[] { 3f, 3f })]
    [InlineData(0f, 250f, 1f, new[] { 10f, 20f, 30f, 40f, 50f, 60f, 70f, 80f, 90f, 100f, 110f, 120f, 130f, 140f, 150f, 151f, 152f })]
    public void The_shown_value_steps_once_a_frame_towards_its_target(float start, float target, float step, float[] frames)
    {
        var counter = Make<UITextCounter>();
        counter.step = step;
        counter.Init(start);
        counter.SetNewValue(target);
        counter.SceneObject.SetActive(true);
        // The routine's first step runs when the counter is enabled.
        var shown = new List<float> { counter.CurrentValue };
        shown.AddRange(Run(counter, frames.Length - 1));
        Assert.Equal(frames, shown);
    }

    /// <summary>
    /// From 0 to 1500, five steps of 100 reach 500, where exactly 1000 is left; 90 tens reach 1400
    /// and 100 ones finish. That takes 195 frames, so the last five of the 200 show no change.
    /// </summary>
    [Fact]
    public void A_far_target_is_reached_in_steps_of_a_hundred_then_ten_then_one()
    {
        var counter = Make<UICounter>();
        counter.SceneObject.SetActive(true);
        counter.SetNewValue(1500);
        // The starting 0 is put in front so that the first frame's step can be measured as a
        // difference too.
        var shown = Run(counter, 200).Prepend(0).ToList();
        var runs = new List<(float Step, int Count)>();
        for (var i = 1; i < shown.Count; i++)
        {
            var step = shown[i] - shown[i - 1];
            // Equal neighbouring steps are gathered into one run with a count.
            if (runs.Count > 0 && runs[^1].Step == step)
            {
                runs[^1] = (step, runs[^1].Count + 1);
            }
            else
            {
                runs.Add((step, 1));
            }
        }
        Assert.Equal([(100f, 5), (10f, 90), (1f, 100), (0f, 5)], runs);
    }

    [Fact]
    public void A_text_counter_shows_the_moving_value_and_a_disabled_one_resumes_where_it_was()
    {
        var counter = Make<UITextCounter>();
        counter.Init(0);
        Assert.Equal("0", Text(counter));
        counter.SceneObject.SetActive(true);
        counter.SetNewValue(5);
        world.Step(2);
        Assert.Equal("2", Text(counter));
        counter.SceneObject.SetActive(false);
        world.Step(5);
        Assert.Equal(2, counter.CurrentValue);
        // Enabling the counter takes a step at once, so 2 becomes 3 without a frame passing.
        counter.SceneObject.SetActive(true);
        Assert.Equal("3", Text(counter));
    }

    [Fact]
    public void A_text_bar_shows_the_target_at_once_while_its_width_grows()
    {
        var bar = Make<UITextProgressBar>();
        bar.SceneObject.SetActive(true);
        bar.Init(0, 12);
        Assert.Equal("0/12", Text(bar));
        Assert.Equal(0, Width(bar));
        bar.SetNewValue(7);
        world.Step();
        Assert.Equal("7/12", Text(bar));
        // The label already names the target 7, but the width follows the moving value: after one
        // frame it is 1 of 12, about 33.3 of 400.
        Assert.Equal(400f / 12, Width(bar), 3);
        world.Step(10);
        Assert.Equal(400f * 7 / 12, Width(bar), 3);
    }

    /// <summary>
    /// The width is 400 times value over maximum and is not capped, so 15 of 10 gives 600. An
    /// inverse bar shows the remainder: full at 0 and gone at 10.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 5f, 200f)]
    [InlineData(false, 15f, 600f)]
    [InlineData(true, 0f, 400f)]
    [InlineData(true, 10f, 0f)]
    public void The_bar_width_follows_the_value_over_the_maximum(bool inverse, float value, float width)
    {
        var bar = Make<UIRectSizeProgressBar>();
        bar.inverse = inverse;
        bar.Init(value, 10);
        Assert.Equal(width, Width(bar), 3);
        Assert.Equal(30, bar.SceneObject.Find("Bar")!.GetComponent<RectTransform>()!.Size.Y);
    }

    /// <summary>
    /// There is no ratio to take with a maximum of zero, so the authored 400 is left alone.
    /// </summary>
    [Fact]
    public void A_bar_with_maximum_zero_keeps_its_width()
    {
        var bar = Make<UIRectSizeProgressBar>();
        bar.Init(3, 0);
        Assert.Equal(400, Width(bar));
    }

    /// <summary>
    /// A drop to 2 plays "empty" and a rise from 7 to 8 plays "warning", while a drop from 9 to the
    /// same 8 plays nothing. The direction therefore matters as well as the value.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, "empty")]
    [InlineData(7f, 8f, "warning")]
    [InlineData(9f, 8f, null)]
    public void A_warning_bar_plays_empty_below_its_boundary_and_warning_on_a_rise(float from, float to, string? clip)
    {
        var bar = Make<UIWarningProgressBar>();
        var player = bar.SceneObject.AddComponent<ClipPlayer>();
        player.AddClip(new AnimationClip("empty", 1)).AddClip(new AnimationClip("warning", 1));
        bar.warningAnimation = player;
        bar.Init(from, 20);
        // The previous value is set by hand so that the next change is compared with the start
        // value, and the player is stopped so that only a clip begun by that change is seen.
        bar.prevValue = (uint)from;
        player.Stop();
        bar.SceneObject.SetActive(true);
        bar.SetNewValue(to);
        world.Step();
        Assert.Equal(clip, player.IsPlaying ? player.CurrentClip!.Name : null);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. Negative values become 0,
    /// since the result is unsigned.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2u)]
    [InlineData(3.5f, 4u)]
    [InlineData(3.49f, 3u)]
    [InlineData(-2f, 0u)]
    public void Whole_values_round_half_to_even(float value, uint whole)
    {
        var counter = Make<UICounter>();
        counter.Init(value);
        Assert.Equal(whole, counter.CurrentUIntValue);
        Assert.Equal(whole, counter.NextUIntValue);
    }
}
