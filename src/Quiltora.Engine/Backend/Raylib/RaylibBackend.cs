using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quiltora.Engine;

/// <summary>The real window: a resizable portrait window drawn with Raylib.</summary>
public sealed class RaylibBackend : IBackend
{
    private const int FocusedFps = 60;
    private const int UnfocusedFps = 15;
    private const int MinimisedFps = 5;
    private const long ReleasedBytesWorthCollecting = 16L * 1024 * 1024;

    private static readonly (KeyboardKey Raylib, Key Key)[] keys =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.H, Key.H),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.LeftShift, Key.Shift),
        (KeyboardKey.RightShift, Key.Shift),
        (KeyboardKey.PageUp, Key.PageUp),
        (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.Equal, Key.Plus),
        (KeyboardKey.KpAdd, Key.Plus),
        (KeyboardKey.Minus, Key.Minus),
        (KeyboardKey.KpSubtract, Key.Minus),
        (KeyboardKey.Zero, Key.Zero),
        (KeyboardKey.Kp0, Key.Zero),
    ];

    private readonly HashSet<Key> down = new();

    private readonly RaylibGraphics graphics = new();
    private readonly System.Diagnostics.Stopwatch pace = System.Diagnostics.Stopwatch.StartNew();
    private int targetFps;
    private double nextFrameAt;
    private bool disposed;

    /// <summary>True when a display server is reachable; opening a window without one crashes the process.</summary>
    public static bool DisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>A sound card, or a sound server's socket, is there to play to.</summary>
    private static bool SoundOutputLikely()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }
        try
        {
            return File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return true;
        }
    }

    public RaylibBackend(int width, int height, string title)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, title);
        RL.SetWindowMinSize(270, 480);
        // Escape is the game's back key, not a way to close the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(0);
        SetFps(FocusedFps);
        // Probing a machine with no sound at all makes the sound library print pages of errors.
        if (SoundOutputLikely())
        {
            RL.InitAudioDevice();
            HasAudio = RL.IsAudioDeviceReady();
        }
        if (HasAudio)
        {
            AudioSystem.Device = new RaylibAudioDevice();
        }
        else
        {
            PlatformLog.Info("No sound device: sounds keep time on the game clock.");
        }
    }

    public bool CloseRequested { get; private set; }

    /// <summary>False while a built-in player owns the pointer: the real mouse must not fight it.</summary>
    public bool ReadPointer { get; set; } = true;

    public bool HasAudio { get; }

    /// <summary>The drawing surface, for counters and tools.</summary>
    public IGraphics Graphics => graphics;

    public void PollInput(InputState input)
    {
        // Raylib polls events inside EndDrawing; read what it gathered.
        CloseRequested = RL.WindowShouldClose();
        var height = RL.GetScreenHeight();
        input.ScreenSize = new Vector2(RL.GetScreenWidth(), height);
        var dpiScale = RL.GetWindowScaleDPI().X;
        input.DisplayScale = dpiScale is > 0.5f and < 8f ? dpiScale : 1f;
        if (ReadPointer)
        {
            var mouse = RL.GetMousePosition();
            input.MovePointer(new Vector2(mouse.X, height - mouse.Y));
            input.SetPointerButton(RL.IsMouseButtonDown(MouseButton.Left));
            var wheel = RL.GetMouseWheelMove();
            if (wheel != 0)
            {
                input.AddWheel(wheel);
            }
        }
        // Two keys may stand for one (either shift, the keypad's plus): one held is enough.
        down.Clear();
        foreach (var (raylibKey, key) in keys)
        {
            if (RL.IsKeyDown(raylibKey))
            {
                down.Add(key);
            }
        }
        foreach (var (_, key) in keys)
        {
            input.SetKey(key, down.Contains(key));
        }
        if (input.GetKeyDown(Key.F11))
        {
            RL.ToggleBorderlessWindowed();
        }
        input.WindowMinimised = RL.IsWindowMinimized();
        input.WindowFocused = RL.IsWindowFocused();
        PaceForFocus(input);
    }

    private void PaceForFocus(InputState input)
    {
        // An unfocused or minimised window needs few frames; keep the machine quiet.
        var fps = input.WindowMinimised ? MinimisedFps : input.WindowFocused ? FocusedFps : UnfocusedFps;
        SetFps(fps);
    }

    private void SetFps(int fps)
    {
        // Pacing is ours (WaitForNextFrame): with Raylib's, EndDrawing would sleep inside the measured frame.
        targetFps = fps;
    }

    public void Present(World world, IFrameRenderer renderer, string? screenshotPath)
    {
        graphics.BeginFrame();
        renderer.Render(world, graphics);
        if (graphics.Finish(force: screenshotPath != null))
        {
            if (screenshotPath != null)
            {
                SaveScreenshot(screenshotPath);
            }
            RL.EndDrawing();
        }
        else
        {
            // The picture on screen is this frame's already: no drawing and no buffer swap, but
            // the window's events must still be read (EndDrawing does that otherwise).
            RL.PollInputEvents();
        }
        // Dropped texture copies are large arrays that only a full collection hands back to the
        // system, and frames that allocate nothing never start one: collect once after a
        // picture's upload (a few milliseconds, inside the loading screen).
        if (Texture.TakeReleasedBytes() > ReleasedBytesWorthCollecting)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        AudioSystem.Device.Update();
    }

    private static void SaveScreenshot(string path)
    {
        // Without the flush the quads batched so far are missing from the image.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null)
            {
                Directory.CreateDirectory(folder);
            }
            if (!RL.ExportImage(image, path))
            {
                PlatformLog.Error($"Could not write the screenshot {path}.");
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void WaitForNextFrame()
    {
        var period = 1.0 / Math.Max(1, targetFps);
        var now = pace.Elapsed.TotalSeconds;
        if (now - nextFrameAt > period)
        {
            // Fell behind (a slow frame, a debugger): start afresh rather than rush to catch up.
            nextFrameAt = now;
        }
        nextFrameAt += period;
        var wait = nextFrameAt - now;
        // The last moments are spun for an even 60 fps; a window in the background just sleeps.
        var spin = targetFps >= FocusedFps ? 0.0015 : 0;
        if (wait > spin + 0.0005)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait - spin));
        }
        while (pace.Elapsed.TotalSeconds < nextFrameAt)
        {
            Thread.SpinWait(64);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (HasAudio)
        {
            AudioSystem.Device.Dispose();
            AudioSystem.Device = new SilentAudioDevice();
            RL.CloseAudioDevice();
        }
        RL.CloseWindow();
    }
}
