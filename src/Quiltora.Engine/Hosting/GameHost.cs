using System.Diagnostics;

namespace Quiltora.Engine;

/// <summary>
/// Runs the frame loop: poll input, step the world, let the store persist, draw, pace. The same
/// loop serves the window, the headless runs and the tests.
/// </summary>
public sealed class GameHost : IDisposable
{
    private const float MaxRealDeltaTime = 0.1f;

    private readonly IBackend backend;
    private readonly HostOptions options;
    private readonly Stopwatch frameClock = new();
    private IFrameRenderer renderer = NullRenderer.Instance;

    // Shown, and given the window's events, while the world is held.
    private readonly World blank = new();
    // What the window's events were last read into: the world's input, or the blank one's.
    private InputState polled;

    public GameHost(IBackend backend, HostOptions options, IKeyValueStore store)
    {
        this.backend = backend;
        this.options = options;
        World = new World();
        World.Platform.DataPath = options.DataDir;
        World.Platform.Store = store;
        World.Input.ScreenSize = new System.Numerics.Vector2(options.WindowWidth, options.WindowHeight);
        World.MakeCurrent();
        polled = World.Input;
    }

    public World World { get; }

    public FrameStats Stats { get; } = new();

    public IBackend Backend => backend;

    public void SetRenderer(IFrameRenderer frameRenderer) => renderer = frameRenderer;

    /// <summary>
    /// While set, the world belongs to other work (its scene built on a worker): frames read the
    /// window's events into a blank world and show that, and neither step nor draw this one, nor
    /// wait for the frame's moment. <see cref="BeforeStep"/> still runs, to hand the world back.
    /// </summary>
    public bool WorldHeld { get; set; }

    /// <summary>Called before each frame step; the autoplayer and tests script input here.</summary>
    public Action<World>? BeforeStep { get; set; }

    /// <summary>Called after each frame is drawn, outside its measurement; benchmark probes read the figures here.</summary>
    public Action<World>? AfterFrame { get; set; }

    /// <summary>Update and draw of the last frame, without the wait for the next.</summary>
    public double LastFrameMilliseconds { get; private set; }

    public long LastFrameAllocatedBytes { get; private set; }

    /// <summary>Runs frames until the frame limit, a quit request or the window closing.</summary>
    public void Run()
    {
        frameClock.Start();
        var last = frameClock.Elapsed;
        while (true)
        {
            polled = WorldHeld ? blank.Input : World.Input;
            backend.PollInput(polled);
            if (backend.CloseRequested || World.Platform.QuitRequested)
            {
                break;
            }
            var now = frameClock.Elapsed;
            var dt = options.FixedDeltaTime ?? (float)Math.Min((now - last).TotalSeconds, MaxRealDeltaTime);
            last = now;
            var isLast = options.Frames is { } limit && World.Clock.FrameCount + 1 >= limit;
            RunFrame(dt, isLast ? options.ScreenshotPath : null);
            // Counted in the world's frames: a held frame was not one of them.
            if (options.Frames is { } frames && World.Clock.FrameCount >= frames)
            {
                break;
            }
            if (WorldHeld)
            {
                // Nothing moves on screen: look again soon rather than at the next refresh.
                Thread.Sleep(1);
            }
            else
            {
                backend.WaitForNextFrame();
            }
        }
        Shutdown();
    }

    /// <summary>One frame: step and draw; measured for --bench.</summary>
    public void RunFrame(float deltaTime, string? screenshotPath = null)
    {
        BeforeStep?.Invoke(World);
        if (WorldHeld)
        {
            Show(blank, null);
            return;
        }
        var startBytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        World.Step(deltaTime);
        World.Platform.Store.Tick();
        Show(World, screenshotPath);
        var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        if (options.Bench && World.Clock.Time > 1.0)
        {
            Stats.Add(elapsed, bytes);
        }
        LastFrameMilliseconds = elapsed;
        LastFrameAllocatedBytes = bytes;
        AfterFrame?.Invoke(World);
    }

    private void Show(World world, string? screenshotPath)
    {
        if (polled.WindowMinimised && screenshotPath == null)
        {
            backend.SkipPresent();
        }
        else
        {
            backend.Present(world, renderer, screenshotPath);
        }
    }

    /// <summary>A clean quit: whatever the store holds reaches the disk.</summary>
    public void Shutdown()
    {
        World.Platform.Store.Flush();
        World.Platform.Services().Flush();
    }

    public void Dispose()
    {
        backend.Dispose();
        World.ReleaseCurrent();
    }

    private sealed class NullRenderer : IFrameRenderer
    {
        public static readonly NullRenderer Instance = new();

        public void Render(World world, IGraphics graphics) => graphics.Clear(new Color(0.96f, 0.95f, 0.93f));
    }
}
