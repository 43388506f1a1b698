namespace Quiltora.Engine.Tests.Platform;

public sealed class MemoryReturnTests
{
    private const double Frame = 1.0 / 60;
    private const long MB = 1024 * 1024;

    private readonly MemoryReturn policy = new();
    private readonly List<double> background = new();
    private readonly List<double> quiet = new();
    private long allocated;
    private double now;

    /// <summary>Steps frames for the given time, each allocating so much; returns the times at which memory was to be handed back (background collections go to <see cref="background"/>).</summary>
    private List<double> Run(double seconds, long bytesPerFrame = 0, bool held = false)
    {
        var returned = new List<double>();
        for (var end = now + seconds; now < end; now += Frame)
        {
            allocated += bytesPerFrame;
            switch (policy.Decide(allocated, now, held))
            {
                case MemoryCollection.Return:
                    returned.Add(now);
                    break;
                case MemoryCollection.Background:
                    background.Add(now);
                    break;
            }
            if (policy.Quiet)
            {
                quiet.Add(now);
            }
        }
        return returned;
    }

    [Theory]
    [InlineData(200)] // a worker draws a picture
    [InlineData(45)] // a start with its caches filled, up to the settled gallery
    public void A_burst_of_work_is_handed_back_once_it_is_over_and_only_once(int burstMB)
    {
        Assert.Empty(Run(1.0, burstMB * MB / 60));
        var collected = Run(3.0);
        var once = Assert.Single(collected);
        // Half a second after the last busy frame.
        Assert.InRange(once, 1.0 - Frame + MemoryReturn.QuietSeconds - 1e-6, 1.0 + MemoryReturn.QuietSeconds + Frame);
    }

    [Theory]
    [InlineData(20, false)] // too little to be worth a blocking collection
    [InlineData(200, true)] // a finger on a piece: not now
    public void No_collection_for_a_small_burst_or_under_a_held_pointer(int burstMB, bool held)
    {
        Run(1.0, burstMB * MB / 60);
        Assert.Empty(Run(3.0, held: held));
    }

    [Fact]
    public void A_held_pointer_only_defers_the_return_until_it_is_let_go()
    {
        Run(1.0, 200 * MB / 60);
        Assert.Empty(Run(2.0, held: true));
        Assert.Single(Run(0.1));
    }

    [Fact]
    public void Work_that_goes_on_is_not_interrupted_and_small_steady_allocations_are_quiet()
    {
        // Allocating 2 MB a frame for ten seconds is never quiet.
        Assert.Empty(Run(10.0, 2 * MB));
        // A few KB a frame (a snap, a pick-up) does not keep the burst from being handed back.
        Assert.Single(Run(2.0, 8 * 1024));
    }

    [Fact]
    public void Work_that_goes_on_is_collected_in_the_background_now_and_then_and_never_under_a_held_pointer()
    {
        // A first start: 150 MB before the first frame, then workers drawing 2 MB a frame for five seconds.
        allocated = 150 * MB;
        Run(5.0, 2 * MB);
        // The start-up's garbage at once, then at most two a second.
        Assert.Equal(0, background[0]);
        Assert.InRange(background.Count, 9, 11);
        Assert.All(background.Zip(background.Skip(1)), pair => Assert.True(pair.Second - pair.First >= MemoryReturn.QuietSeconds - 1e-9));
        // Once it is over the burst is still handed back, once.
        Assert.Single(Run(2.0));

        // Too little since the last collection, or a finger on a piece: none.
        background.Clear();
        Run(1.0, MemoryReturn.BackgroundBytes / 120);
        Run(5.0, 2 * MB, held: true);
        Assert.Empty(background);
    }

    [Fact]
    public void Work_that_can_wait_is_told_of_the_first_quiet_frame_which_hands_the_burst_back_first()
    {
        // Busy, then a finger on a piece: never quiet.
        Run(1.0, 200 * MB / 60);
        Run(1.0, held: true);
        Assert.Empty(quiet);
        // Let go: the first quiet frame is the one that hands the burst back.
        var returned = Assert.Single(Run(1.0));
        Assert.Equal(returned, quiet[0]);

        // Too little to hand back still ends in a quiet frame, half a second after the work.
        quiet.Clear();
        Assert.Empty(Run(10 * Frame, 2 * MB));
        var workEnds = now;
        Run(1.0);
        Assert.InRange(quiet[0], workEnds + MemoryReturn.QuietSeconds - Frame - 1e-6, workEnds + MemoryReturn.QuietSeconds + Frame);

        // What waits hears of the next quiet frame the loop reports.
        var waiting = MemoryReturn.NextQuiet();
        MemoryReturn.NoteQuiet();
        Assert.True(waiting.IsCompleted);
    }

    [Fact]
    public void A_collection_made_for_another_reason_restarts_the_count()
    {
        Run(1.0, 200 * MB / 60);
        policy.Returned(allocated);
        Assert.Empty(Run(3.0));
    }
}
