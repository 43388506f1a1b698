using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quiltora.Engine;

/// <summary>
/// The real window, resizable, drawn with Raylib. Given a data folder it opens where it was left
/// (size, place, maximised, full screen) on the same monitor, or fitted to the monitor's work
/// area, and remembers it again a second after it last moves or changes size, and as it closes.
/// </summary>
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
        (KeyboardKey.Q, Key.Q),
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
        (KeyboardKey.LeftControl, Key.LeftControl),
        (KeyboardKey.RightControl, Key.RightControl),
        (KeyboardKey.Backspace, Key.Backspace),
    ];

    private readonly Dictionary<Key, (bool Pressed, bool Released, bool Down)> keyReads = new();
    private readonly MemoryReturn memoryReturn = new(GC.GetTotalAllocatedBytes(precise: false));

    private readonly RaylibGraphics graphics = new();
    private readonly System.Diagnostics.Stopwatch pace = System.Diagnostics.Stopwatch.StartNew();
    private int targetFps;
    private double nextFrameAt;
    private bool disposed;
    private readonly string? placementFolder;
    private bool fullScreen;
    private WindowPlacement? normal;
    private readonly WindowPlacementKeeper? keeper;
    private WindowPlacement? reportedNormal;
    private bool reportedMaximised;
    private bool reportedFullScreen;

    private readonly HashSet<KeyboardKey> queuedKeys = new();
    private bool skippedSinceShown;
    private readonly TouchPoint[] touchPoints = new TouchPoint[10];
    private PointerShape shownShape;
    private readonly StickyButton stickyButton;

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

    /// <param name="placementFolder">Where the window's placement is kept; null opens it at the given size and keeps nothing.</param>
    public RaylibBackend(int width, int height, string title, string? placementFolder = null)
    {
        this.placementFolder = placementFolder;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until it is placed, so it does not flash up at the wrong size first.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | (placementFolder != null ? ConfigFlags.HiddenWindow : 0));
        RL.InitWindow(width, height, title);
        RL.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (placementFolder != null)
        {
            var saved = WindowPlacement.Load(placementFolder);
            keeper = new WindowPlacementKeeper(placementFolder, saved);
            Place(WindowPlacement.Restore(saved, Monitors(), CurrentMonitor()));
            RL.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        stickyButton = StickyButton.Open();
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

    private static List<MonitorInfo> Monitors()
    {
        var monitors = new List<MonitorInfo>();
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            monitors.Add(Monitor(i));
        }
        return monitors;
    }

    private static MonitorInfo Monitor(int index)
    {
        var at = RL.GetMonitorPosition(index);
        return new MonitorInfo(RL.GetMonitorName_(index) ?? "", (int)at.X, (int)at.Y, RL.GetMonitorWidth(index), RL.GetMonitorHeight(index));
    }

    private static MonitorInfo CurrentMonitor()
    {
        var count = RL.GetMonitorCount();
        // No monitor reported (some virtual displays): the window's own size stands in.
        return count > 0 ? Monitor(Math.Clamp(RL.GetCurrentMonitor(), 0, count - 1)) : new MonitorInfo("", 0, 0, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    private void Place(WindowPlacement placement)
    {
        RL.SetWindowSize(placement.Width, placement.Height);
        RL.SetWindowPosition(placement.X, placement.Y);
        normal = placement with { Maximised = false, FullScreen = false };
        if (placement.Maximised)
        {
            RL.MaximizeWindow();
        }
        if (placement.FullScreen)
        {
            RL.ToggleBorderlessWindowed();
            fullScreen = true;
        }
    }

    /// <summary>The window's normal size and place, read while it is neither maximised nor full screen.</summary>
    private void KeepNormalPlacement(InputState input)
    {
        if (placementFolder == null || fullScreen || input.WindowMinimised || RL.IsWindowMaximized())
        {
            return;
        }
        var at = RL.GetWindowPosition();
        var monitor = CurrentMonitor();
        var (x, y, width, height) = ((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
        if (normal is { } n && n.X == x && n.Y == y && n.Width == width && n.Height == height && n.Monitor == monitor.Name)
        {
            return;
        }
        normal = new WindowPlacement(monitor.Name, monitor.Width, monitor.Height, x, y, width, height, false, false);
    }

    /// <summary>Tells the keeper when the window moved, changed size or state, so it is written soon after, not only at the end.</summary>
    private void ReportPlacement(InputState input)
    {
        if (keeper == null || normal == null)
        {
            return;
        }
        var now = pace.Elapsed.TotalSeconds;
        // Minimised, the window reports itself not maximised: keep what it was.
        var maximised = input.WindowMinimised ? reportedMaximised : !fullScreen && RL.IsWindowMaximized();
        if (!ReferenceEquals(normal, reportedNormal) || maximised != reportedMaximised || fullScreen != reportedFullScreen)
        {
            reportedNormal = normal;
            reportedMaximised = maximised;
            reportedFullScreen = fullScreen;
            keeper.Changed(normal with { Maximised = maximised, FullScreen = fullScreen }, now);
        }
        keeper.Tick(now);
    }

    private void SavePlacement()
    {
        if (keeper == null || normal == null)
        {
            return;
        }
        keeper.Flush(normal with { Maximised = !fullScreen && RL.IsWindowMaximized(), FullScreen = fullScreen });
    }

    public bool CloseRequested { get; private set; }

    /// <summary>Shows the window again if minimised and asks the desktop to give it the focus.</summary>
    public void BringToFront()
    {
        if (RL.IsWindowMinimized())
        {
            RL.RestoreWindow();
        }
        RL.SetWindowFocused();
    }

    /// <summary>False while a built-in player owns the pointer: the real mouse must not fight it.</summary>
    public bool ReadPointer { get; set; } = true;

    public bool HasAudio { get; }

    /// <summary>The drawing surface, for counters and tools.</summary>
    public IGraphics Graphics => graphics;

    /// <summary>
    /// The next frame compiles one more of the software GPU's shaders ahead: call on frames that
    /// only wait for start-up work, so the scene's first frame does not compile them all.
    /// </summary>
    public void WarmUpDrawing() => graphics.WarmUpNextState();

    public void PollInput(InputState input)
    {
        // Raylib polls events inside EndDrawing; read what it gathered.
        CloseRequested = RL.WindowShouldClose();
        var height = RL.GetScreenHeight();
        input.ScreenSize = new Vector2(RL.GetScreenWidth(), height);
        var dpiScale = RL.GetWindowScaleDPI().X;
        input.DisplayScale = dpiScale is > 0.5f and < 8f ? dpiScale : 1f;
        // Asked every frame, so a tap from a frame the built-in player owned is not kept for later.
        var tappedInOneRead = stickyButton.WentDownSinceLastRead();
        if (ReadPointer)
        {
            ReadTouches(input, height);
        }
        if (ReadPointer && !input.TouchActive)
        {
            var mouse = RL.GetMousePosition();
            input.MovePointer(new Vector2(mouse.X, height - mouse.Y));
            var pressed = RL.IsMouseButtonPressed(MouseButton.Left);
            var released = RL.IsMouseButtonReleased(MouseButton.Left);
            var down = RL.IsMouseButtonDown(MouseButton.Left);
            if (RL.IsMouseButtonPressed(MouseButton.Right))
            {
                input.PressSecondary();
            }
            if (tappedInOneRead && !down && !pressed && !released)
            {
                // Down and up again between two frames: Raylib saw no change, the window did.
                pressed = released = true;
            }
            input.ReadPointerButton(pressed, released, down);
            var wheel = RL.GetMouseWheelMove();
            if (wheel != 0)
            {
                input.AddWheel(wheel);
            }
        }
        ReadKeys(input);
        if (input.GetKeyDown(Key.F11))
        {
            RL.ToggleBorderlessWindowed();
            fullScreen = !fullScreen;
        }
        ReadTypedText(input);
        ReadDroppedFiles(input);
        input.WindowMinimised = RL.IsWindowMinimized();
        input.WindowFocused = RL.IsWindowFocused();
        KeepNormalPlacement(input);
        ReportPlacement(input);
        PaceForFocus(input);
    }

    private static void ReadTypedText(InputState input)
    {
        for (var code = RL.GetCharPressed(); code > 0; code = RL.GetCharPressed())
        {
            if (code <= 0x10FFFF && (code < 0xD800 || code > 0xDFFF))
            {
                input.TypeText(char.ConvertFromUtf32(code));
            }
        }
    }

    private static unsafe void ReadDroppedFiles(InputState input)
    {
        if (!RL.IsFileDropped())
        {
            return;
        }
        var files = RL.LoadDroppedFiles();
        try
        {
            var paths = new List<string>((int)files.Count);
            for (var i = 0; i < files.Count; i++)
            {
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)files.Paths[i]) is { Length: > 0 } path)
                {
                    paths.Add(path);
                }
            }
            input.DropFiles(paths);
        }
        finally
        {
            RL.UnloadDroppedFiles(files);
        }
    }

    /// <summary>The platform's touch points; while fingers are down they, not the mouse, move the pointer.</summary>
    private void ReadTouches(InputState input, int height)
    {
        var count = Math.Min(RL.GetTouchPointCount(), touchPoints.Length);
        if (count == 0 && !input.TouchActive)
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var at = RL.GetTouchPosition(i);
            touchPoints[i] = new TouchPoint(RL.GetTouchPointId(i), new Vector2(at.X, height - at.Y));
        }
        input.SetTouches(touchPoints.AsSpan(0, count));
    }

    private void ReadKeys(InputState input)
    {
        // Raylib's queue of pressed keys keeps a press even when its release came before the
        // frame, which the down state alone cannot show.
        queuedKeys.Clear();
        for (var queued = RL.GetKeyPressed(); queued != 0; queued = RL.GetKeyPressed())
        {
            queuedKeys.Add((KeyboardKey)queued);
        }
        // Two keys may stand for one (either shift, the keypad's plus): the one key is down while
        // either is, and pressed or released when either was.
        keyReads.Clear();
        foreach (var (raylibKey, key) in keys)
        {
            var down = RL.IsKeyDown(raylibKey);
            var pressed = RL.IsKeyPressed(raylibKey);
            var released = RL.IsKeyReleased(raylibKey);
            if (queuedKeys.Contains(raylibKey) && !pressed)
            {
                // Queued yet not a plain press: a whole press and release came between two frames.
                pressed = released = true;
            }
            var before = keyReads.GetValueOrDefault(key);
            keyReads[key] = (before.Pressed || pressed, before.Released || released, before.Down || down);
        }
        foreach (var (key, read) in keyReads)
        {
            // One of two let go while the other stays down is no release of the one key.
            input.ReadKey(key, read.Pressed, read.Released && (!read.Down || read.Pressed), read.Down);
        }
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
        ShowPointerShape(world.Input.PointerShape);
        graphics.BeginFrame();
        renderer.Render(world, graphics);
        // After a minimised spell the window's buffer holds nothing worth showing again.
        var force = screenshotPath != null || skippedSinceShown;
        skippedSinceShown = false;
        if (graphics.Finish(force))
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
        // system, and frames that allocate nothing never start one: collect once they add up, over
        // however many frames the uploads took (a few milliseconds, after a picture's upload or the
        // first frames' UI art).
        // Workers' bursts are handed back the same way once they are over (MemoryReturn).
        var allocated = GC.GetTotalAllocatedBytes(precise: false);
        var collection = memoryReturn.Decide(allocated, RL.GetTime(), world.Input.PointerHeld || world.Input.TouchActive);
        if (Texture.ReleasedBytes > ReleasedBytesWorthCollecting || collection == MemoryCollection.Return)
        {
            Texture.TakeReleasedBytes();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            memoryReturn.Returned(allocated);
        }
        else if (collection == MemoryCollection.Background)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        }
        if (memoryReturn.Quiet)
        {
            MemoryReturn.NoteQuiet();
        }
        AudioSystem.Device.Update();
    }

    private void ShowPointerShape(PointerShape shape)
    {
        if (shape == shownShape)
        {
            return;
        }
        shownShape = shape;
        // The window library has no closed hand; its four-way "move" arrows say the same on a desktop.
        RL.SetMouseCursor(shape switch
        {
            PointerShape.PointingHand => MouseCursor.PointingHand,
            PointerShape.Grab => MouseCursor.ResizeAll,
            _ => MouseCursor.Default,
        });
    }

    /// <summary>
    /// The window's icon from pictures of several sizes (straight RGBA, row by row), so the
    /// desktop picks a sharp one for the title bar and the task switcher.
    /// </summary>
    public unsafe void SetIcon(IReadOnlyList<(int Size, byte[] Rgba)> pictures)
    {
        if (pictures.Count == 0)
        {
            return;
        }
        var handles = new System.Runtime.InteropServices.GCHandle[pictures.Count];
        var images = new Raylib_cs.Image[pictures.Count];
        try
        {
            for (var i = 0; i < pictures.Count; i++)
            {
                var (size, rgba) = pictures[i];
                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Raylib_cs.Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = size,
                    Height = size,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window library copies the pixels before this returns.
            fixed (Raylib_cs.Image* first = images)
            {
                RL.SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var handle in handles)
            {
                if (handle.IsAllocated)
                {
                    handle.Free();
                }
            }
        }
    }

    public void SkipPresent()
    {
        skippedSinceShown = true;
        RL.PollInputEvents();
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
        SavePlacement();
        RL.CloseWindow();
    }
}
