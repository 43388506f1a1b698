/*
 * Tests routines (iterators that a component runs across frames), delayed calls by method name,
 * and static events. The iterators add words to `steps`, so the order and number of resumptions
 * can be read from that list, while Host counts the delayed calls it receives. StartRoutine runs
 * an iterator up to its first yield at once, and world.Step carries it on from there. Error lines
 * of the log are gathered in `errors` through a static event, which Dispose must detach again.
 */
using System.Collections;

namespace Quiltora.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly World world = new();
    private readonly List<string> steps = new();
    private readonly Host host;

    private readonly List<string> errors = new();

    public RoutineTests()
    {
        world.MakeCurrent();
        PlatformLog.ConsoleLevel = LogLevel.Error + 1;
        PlatformLog.Written += OnLog;
        host = world.CreateObject("host").AddComponent<Host>();
    }

    public void Dispose()
    {
        // The event is static: a handler left attached would keep this instance alive and go on
        // collecting errors from later tests.
        PlatformLog.Written -= OnLog;
        World.ClearCurrent();
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            errors.Add(message);
        }
    }

    private sealed class Host : Component
    {
        public int Calls;

        /// <summary>
        /// Reached through the text "Ping" in Invoke, so renaming the method means changing those
        /// strings too; the compiler does not connect them.
        /// </summary>
        private void Ping() => Calls++;
    }

    /// <summary>
    /// Needs one resumption more than the yields suggest: with frames = 2 it writes r0 at the
    /// start, r1 in the first step and "r end" in the second.
    /// </summary>
    private IEnumerator Counting(string name, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            steps.Add($"{name}{i}");
            yield return null;
        }
        steps.Add($"{name} end");
    }

    private IEnumerator Waiting()
    {
        steps.Add("before");
        yield return new WaitForSeconds(0.25f);
        steps.Add($"after {GameTime.Time:0.00}");
        yield return Counting("n", 1);
        steps.Add("nested done");
    }

    [Fact]
    public void The_first_step_runs_at_once_and_later_ones_once_per_frame()
    {
        var handle = host.StartRoutine(Counting("r", 2));
        Assert.Equal(["r0"], steps);
        world.Step(0.1f);
        Assert.Equal(["r0", "r1"], steps);
        world.Step(0.1f);
        Assert.Equal("r end", steps[^1]);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Waits_for_seconds_and_nested_routines()
    {
        host.StartRoutine(Waiting());
        for (var i = 0; i < 6; i++)
        {
            // With steps of 0.1 the 0.25 wait is over in the third, at 0.30. The other three leave
            // time for the nested routine and for the outer one to go on after it.
            world.Step(0.1f);
        }
        Assert.Equal(["before", "after 0.30", "n0", "n end", "nested done"], steps);
    }

    [Fact]
    public void A_routine_waits_for_another_handle()
    {
        // Started first, so `inner` has already written i0 when Outer yields its handle.
        var inner = host.StartRoutine(Counting("i", 2));
        IEnumerator Outer()
        {
            yield return inner;
            steps.Add("outer resumed");
        }
        host.StartRoutine(Outer());
        world.Step(0.1f);
        world.Step(0.1f);
        // The inner routine ends in the second step; the third leaves a frame for the outer one to
        // resume.
        world.Step(0.1f);
        Assert.Equal(["i0", "i1", "i end", "outer resumed"], steps);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    public void Stopping_disabling_or_deactivating_ends_a_routine(string how)
    {
        var handle = host.StartRoutine(Counting("r", 10));
        switch (how)
        {
            case "stop":
                host.StopRoutine(handle);
                break;
            case "disable":
                host.Enabled = false;
                break;
            default:
                host.SceneObject.SetActive(false);
                break;
        }
        world.Step(0.1f);
        // r0 was written when the routine started, before it was stopped, so any further entry
        // would mean it had gone on.
        Assert.Equal(["r0"], steps);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_delayed_call_runs_its_method_by_name_once_the_time_has_come()
    {
        host.Invoke("Ping", 0.15f);
        Assert.True(host.IsInvoking("Ping"));
        // One step reaches 0.1, short of 0.15; the next reaches 0.2 and the call runs.
        world.Step(0.1f);
        Assert.Equal(0, host.Calls);
        world.Step(0.1f);
        Assert.Equal(1, host.Calls);
        host.Invoke("Ping", 0.05f);
        // Cancelled before the step that would reach 0.05, so the count stays at 1. That also
        // shows the earlier call did not repeat.
        host.CancelInvoke("Ping");
        world.Step(0.1f);
        Assert.Equal(1, host.Calls);
    }

    // A wait that the steps reach exactly is due on that frame, also where the float steps
    // add up a hair short of the decimal wait (0.1f three times against 0.3f).
    [Theory]
    [InlineData(0.25f, 0.5f, 2)]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(0.1f, 0.5f, 5)]
    [InlineData(1 / 60f, 0.5f, 30)]
    [InlineData(0.05f, 0.15f, 3)]
    [InlineData(0.2f, 0.3f, 2)]
    public void Routines_and_delayed_calls_run_on_the_frame_that_reaches_their_time(float step, float wait, int dueFrame)
    {
        var resumedOn = -1L;
        IEnumerator Waiter()
        {
            yield return new WaitForSeconds(wait);
            resumedOn = world.Clock.FrameCount;
        }
        host.StartRoutine(Waiter());
        host.Invoke("Ping", wait);
        var calledOn = -1L;
        // Allows one frame past the due one, so a late call is reported with its frame number and
        // not as -1. The loop ends once Ping has run, so the routine has to have resumed by that
        // same frame.
        for (var frame = 1; frame <= dueFrame + 1 && calledOn < 0; frame++)
        {
            world.Step(step);
            if (host.Calls > 0)
            {
                calledOn = world.Clock.FrameCount;
            }
        }
        Assert.Equal((dueFrame, dueFrame), (resumedOn, calledOn));
    }

    // The host lives in `world`; another world is the current one while its owner acts on it.
    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("stop all")]
    [InlineData("stop one")]
    public void Routines_and_delayed_calls_belong_to_the_world_of_their_component(string how)
    {
        var handle = host.StartRoutine(Counting("r", 10));
        host.Invoke("Ping", 0.15f);
        var other = new World();
        other.MakeCurrent();
        // Asked while the other world is current, so the answer has to come from the host's own
        // world.
        Assert.True(host.IsInvoking("Ping"));
        var late = other.CreateObject("elsewhere").AddComponent<Host>();
        late.Invoke("Ping", 0.05f);
        late.StartRoutine(Counting("o", 10));
        switch (how)
        {
            case "disable":
                host.Enabled = false;
                break;
            case "deactivate":
                host.SceneObject.SetActive(false);
                break;
            case "stop all":
                host.StopAllRoutines();
                break;
            default:
                host.StopRoutine(handle);
                break;
        }
        // Done after every way of stopping: the waiting Ping must be removed from the host's world
        // although the other one is current.
        host.CancelInvoke("Ping");
        other.Step(0.1f);
        world.Step(0.1f);
        // Two steps bring this world to 0.2, past the 0.15 of the delayed call, so a Ping that was
        // still waiting would have been counted.
        world.Step(0.1f);

        Assert.False(handle.IsRunning);
        Assert.Equal(0, host.Calls);
        Assert.Equal(1, late.Calls);
        Assert.Equal(["r0", "o0", "o1"], steps);
        // The other world keeps its one running routine, which shows that stopping the host's did
        // not reach across.
        Assert.Equal((0, 1, 0), (world.Routines.Count, other.Routines.Count, world.DelayedCalls.PendingCount));
    }

    public static TheoryData<object> UnknownYields => new() { 1f, 2, 0.5, "later", TimeSpan.FromSeconds(1) };

    // A number is not a wait: taking it for "next frame" would hide the mistake.
    [Theory]
    [MemberData(nameof(UnknownYields))]
    public void A_value_the_scheduler_does_not_know_stops_the_routine_with_a_line_naming_it(object value)
    {
        // The test looks for this function's name in the error line, so rename both together.
        IEnumerator FadeIn()
        {
            steps.Add("before");
            yield return value;
            steps.Add("after");
        }
        var handle = host.StartRoutine(FadeIn());
        world.Step(0.1f);
        world.Step(0.1f);

        Assert.Equal(["before"], steps);
        Assert.False(handle.IsRunning);
        // Exactly one line: the value is reported once, and the two steps after it do not report
        // it again.
        var line = Assert.Single(errors);
        Assert.Contains("FadeIn", line);
        Assert.Contains("'host'", line);
        // The line must name the runtime type, for example Single for 1f and Int32 for 2.
        Assert.Contains(value.GetType().Name, line);
    }

    [Fact]
    public void Static_events_run_in_attach_order_and_do_nothing_without_listeners()
    {
        Action? evt = null;
        // The event is still null here; raising it must neither throw nor add a step.
        StaticEvent.Raise(evt);
        evt += () => steps.Add("first");
        evt += () => steps.Add("second");
        StaticEvent.Raise(evt);
        Assert.Equal(["first", "second"], steps);
    }
}
