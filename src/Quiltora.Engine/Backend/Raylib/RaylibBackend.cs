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
    ];

    private readonly RaylibGraphics graphics = new();
    private int targetFps;
    private bool disposed;

    /// <summary>True when a display server is reachable; opening a window without one crashes the process.</summary>
    public static bool DisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public RaylibBackend(int width, int height, string title)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        RL.InitWindow(width, height, title);
        RL.SetWindowMinSize(270, 480);
        // Escape is the game's back key, not a way to close the window.
        RL.SetExitKey(KeyboardKey.Null);
        SetFps(FocusedFps);
        RL.InitAudioDevice();
        HasAudio = RL.IsAudioDeviceReady();
        if (!HasAudio)
        {
            PlatformLog.Info("No sound device: sounds keep time on the game clock.");
        }
    }

    public bool CloseRequested { get; private set; }

    public bool HasAudio { get; }

    public void PollInput(InputState input)
    {
        // Raylib polls events inside EndDrawing; read what it gathered.
        CloseRequested = RL.WindowShouldClose();
        var height = RL.GetScreenHeight();
        input.ScreenSize = new Vector2(RL.GetScreenWidth(), height);
        var mouse = RL.GetMousePosition();
        input.MovePointer(new Vector2(mouse.X, height - mouse.Y));
        input.SetPointerButton(RL.IsMouseButtonDown(MouseButton.Left));
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0)
        {
            input.AddWheel(wheel);
        }
        foreach (var (raylibKey, key) in keys)
        {
            input.SetKey(key, RL.IsKeyDown(raylibKey));
        }
        if (input.GetKeyDown(Key.F11))
        {
            RL.ToggleBorderlessWindowed();
        }
        PaceForFocus();
    }

    private void PaceForFocus()
    {
        // An unfocused or minimised window needs few frames; keep the machine quiet.
        var fps = RL.IsWindowMinimized() ? MinimisedFps : RL.IsWindowFocused() ? FocusedFps : UnfocusedFps;
        SetFps(fps);
    }

    private void SetFps(int fps)
    {
        if (fps != targetFps)
        {
            targetFps = fps;
            RL.SetTargetFPS(fps);
        }
    }

    public void Present(World world, IFrameRenderer renderer, string? screenshotPath)
    {
        RL.BeginDrawing();
        renderer.Render(world, graphics);
        if (screenshotPath != null)
        {
            SaveScreenshot(screenshotPath);
        }
        RL.EndDrawing();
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

    // EndDrawing already waits for the target frame rate.
    public void WaitForNextFrame() { }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (HasAudio)
        {
            RL.CloseAudioDevice();
        }
        RL.CloseWindow();
    }

    private sealed class RaylibGraphics : IGraphics
    {
        public int Width => RL.GetScreenWidth();

        public int Height => RL.GetScreenHeight();

        public void Clear(Color color)
        {
            var (r, g, b, a) = color.ToPremultipliedBytes();
            RL.ClearBackground(new Raylib_cs.Color(r, g, b, a));
        }
    }
}
