namespace Quiltora.Engine.Tests.Hosting;

/// <summary>
/// A minimised window draws nothing: the host steps the game and lets the store write, but asks
/// the backend only to read the window's events, until the window comes back.
/// </summary>
public sealed class MinimisedWindowTests
{
    /// <summary>Minimised on the frames listed; notes what each frame asked of it.</summary>
    private sealed class ScriptedWindow(params int[] minimisedFrames) : IBackend
    {
        private int frame;

        public List<string> Frames { get; } = new();

        public bool CloseRequested => false;

        public bool HasAudio => false;

        public void PollInput(InputState input)
        {
            frame++;
            input.WindowMinimised = minimisedFrames.Contains(frame);
        }

        public void Present(World world, IFrameRenderer renderer, string? screenshotPath) =>
            Frames.Add(screenshotPath == null ? "draw" : "draw+shot");

        public void SkipPresent() => Frames.Add("skip");

        public void WaitForNextFrame() { }

        public void Dispose() { }
    }

    [Theory]
    [InlineData(new int[0], "draw draw draw draw draw")]
    [InlineData(new[] { 2, 3 }, "draw skip skip draw draw")]
    [InlineData(new[] { 1, 2, 3, 4 }, "skip skip skip skip draw")]
    // A screenshot asked for is drawn whatever the window's state.
    [InlineData(new[] { 5 }, "draw draw draw draw draw+shot")]
    public void Frames_are_drawn_only_while_the_window_is_not_minimised(int[] minimised, string expected)
    {
        var window = new ScriptedWindow(minimised);
        var shot = minimised.Contains(5) ? "shot.png" : null;
        using var host = new GameHost(window, new HostOptions { Frames = 5, FixedDeltaTime = 0.1f, ScreenshotPath = shot }, new MemoryKeyValueStore());

        host.Run();

        Assert.Equal(expected, string.Join(' ', window.Frames));
        // The game itself runs on while nobody looks.
        Assert.Equal(5, host.World.Clock.FrameCount);
    }
}
