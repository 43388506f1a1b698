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

    public GameHost(IBackend backend, HostOptions options, IKeyValueStore store)
    {
        this.backend = backend;
        this.options = options;
        World = new World();
        World.Platform.DataPath = options.DataDir;
        World.Platform.Store = store;
        World.Input.ScreenSize = new System.Numerics.Vector2(options.WindowWidth, options.WindowHeight);
        World.MakeCurrent();
    }

    public World World { get; }

    public FrameStats Stats { get; } = new();

    public IBackend Backend => backend;

    public void SetRenderer(IFrameRenderer frameRenderer) => renderer = frameRenderer;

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
            backend.PollInput(World.Input);
            if (backend.CloseRequested || World.Platform.QuitRequested)
            {
                break;
            }
            var now = frameClock.Elapsed;
            var dt = options.FixedDeltaTime ?? (float)Math.Min((now - last).TotalSeconds, MaxRealDeltaTime);
            last = now;
            var isLast = options.Frames is { } limit && World.Clock.FrameCount + 1 >= limit;
            RunFrame(dt, isLast ? options.ScreenshotPath : null);
            if (isLast)
            {
                break;
            }
            backend.WaitForNextFrame();
        }
        Shutdown();
    }

    /// <summary>One frame: step and draw; measured for --bench.</summary>
    public void RunFrame(float deltaTime, string? screenshotPath = null)
    {
        BeforeStep?.Invoke(World);
        var startBytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        World.Step(deltaTime);
        World.Platform.Store.Tick();
        if (World.Input.WindowMinimised && screenshotPath == null)
        {
            backend.SkipPresent();
        }
        else
        {
            backend.Present(World, renderer, screenshotPath);
        }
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
