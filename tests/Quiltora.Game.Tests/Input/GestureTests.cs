/*
 * Drives InputController with simulated mouse input and checks which press, click and drag events
 * it raises, in what order and how many frames apart. The constructor clears the static state,
 * subscribes a recorder to each of four events and then builds the controller and its driver.
 * Record stores each event with the world clock's frame count, so a test can compare names alone
 * or the distance between two entries. The events are static, so the reset runs again in Dispose
 * to keep one test's handlers out of the next.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Input;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Input;

public sealed class GestureTests : IDisposable
{
    private static readonly Vector2 Start = new(100, 100);

    private readonly TestWorld test = new();
    private readonly HeadlessDriver driver;
    private readonly List<(string Name, long Frame)> events = new();

    public GestureTests()
    {
        InputController.ResetStatics();
        // At 400 DPI one inch is 400 pixels, which puts the theory rows 400 and 401 on either side
        // of the drag limit.
        test.World.Platform.Dpi = 400;
        InputController.OnMouseDown += () => Record("down");
        InputController.OnClick += () => Record("click");
        InputController.OnDragStart += () => Record("drag start");
        InputController.OnDragEnd += () => Record("drag end");
        test.BuildControllers(new InputController());
        driver = new HeadlessDriver(test.World, TestWorld.FrameTime);
    }

    public void Dispose()
    {
        InputController.ResetStatics();
        test.Dispose();
    }

    private void Record(string name) => events.Add((name, test.World.Clock.FrameCount));

    private List<string> Names => [.. events.Select(e => e.Name)];

    [Fact]
    public void A_tap_is_a_press_then_a_click_two_frames_later_and_no_drag()
    {
        driver.Step(5);
        Assert.Empty(events);
        driver.Click(Start);
        driver.Step(3);
        Assert.Equal(["down", "click"], Names);
        Assert.Equal(2, events[1].Frame - events[0].Frame);
    }

    [Theory]
    [InlineData(300, new[] { "down", "click" })]
    [InlineData(400, new[] { "down", "click" })]
    [InlineData(401, new[] { "down", "drag start", "drag end" })]
    [InlineData(600, new[] { "down", "drag start", "drag end" })]
    public void A_press_that_moves_more_than_an_inch_is_a_drag(float pixels, string[] expected)
    {
        // The button stays down through the next 30 frames, so a drag ends only at the explicit
        // Release. Exactly 400 pixels still counts as a click; 401 is a drag.
        driver.Drag(Start, Start + new Vector2(0, pixels), frames: 10, release: false);
        driver.Step(30);
        driver.Release();
        driver.Step(2);
        Assert.Equal(expected, Names);
    }

    [Fact]
    public void A_drag_that_comes_back_within_an_inch_ends_as_a_click()
    {
        // 500 pixels passes the inch and starts a drag. Moving back to 100 pixels from Start makes
        // the release a click, recorded in place of "drag end".
        driver.Drag(Start, Start + new Vector2(500, 0), frames: 5, release: false);
        driver.Move(Start + new Vector2(100, 0), frames: 3);
        driver.Release();
        driver.Step(2);
        Assert.Equal(["down", "drag start", "click"], Names);
    }

    [Fact]
    public void A_new_press_is_seen_only_after_the_frame_that_ended_the_last_one()
    {
        driver.Press(Start);
        driver.Release();
        driver.Press(Start);
        driver.Step();
        Assert.Equal(["down", "click", "down"], Names);
        // The second press follows the release directly, yet its "down" is expected exactly one
        // frame after the click.
        Assert.Equal(events[1].Frame + 1, events[2].Frame);
    }

    [Fact]
    public void Disabling_the_controller_stops_the_events_and_enabling_starts_afresh()
    {
        var controller = InputController.Instance!;
        controller.Enabled = false;
        driver.Click(Start);
        driver.Step(2);
        Assert.Empty(events);
        controller.Enabled = true;
        // Only this second tap may show up: nothing from the tap made while disabled is kept and
        // raised later.
        driver.Click(Start);
        driver.Step(2);
        Assert.Equal(["down", "click"], Names);
    }
}
