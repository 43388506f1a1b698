/*
 * Joins a world, recording graphics and pointer input so that tests can play a user's actions
 * without a window. The constructor makes its world the current one and Dispose gives that up, so
 * a scene belongs in a using block. Pointer methods first change the input state and then step the
 * world, so that a frame sees the change; drawing happens in Render, which Frame calls after a
 * step.
 */
using System.Numerics;

namespace Quiltora.Engine.Tests;

/// <summary>A headless world with a window size, a canvas and an event system, driven by simulated pointer input.</summary>
internal sealed class TestScene : IDisposable
{
    public const float Dt = 1 / 60f;

    public TestScene(int width = 540, int height = 960)
    {
        AudioSystem.Device = new SilentAudioDevice();
        World = new World();
        World.MakeCurrent();
        Graphics = new HeadlessGraphics(width, height) { Record = true };
        World.Input.ScreenSize = new Vector2(width, height);
    }

    public World World { get; }

    public HeadlessGraphics Graphics { get; }

    public SceneRenderer Renderer { get; } = new();

    public InputState Input => World.Input;

    public Canvas CreateCanvas(int order = 0) => UIBuilder.CreateCanvas(World, "Canvas", order);

    public EventSystem CreateEventSystem() => UIBuilder.CreateEventSystem(World);

    public void Resize(int width, int height)
    {
        Graphics.Width = width;
        Graphics.Height = height;
        // Pointer input and drawing each hold the screen size, so both copies change together.
        World.Input.ScreenSize = new Vector2(width, height);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(Dt);
        }
    }

    /// <summary>Steps one frame and draws it into the recording graphics.</summary>
    public void Frame()
    {
        Step();
        Render();
    }

    public void Render()
    {
        Graphics.BeginFrame();
        Renderer.Render(World, Graphics);
        Graphics.EndFrame();
    }

    public void Press(Vector2 at)
    {
        Input.MovePointer(at);
        Input.SetPointerButton(true);
        Step();
    }

    public void MoveTo(Vector2 to, int steps = 1)
    {
        // Read before the loop, because each move changes it. A move of 60 in 3 steps stops at 20,
        // 40 and 60.
        var from = Input.PointerPosition;
        for (var i = 1; i <= steps; i++)
        {
            Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
    }

    public void Release()
    {
        Input.SetPointerButton(false);
        Step();
    }

    public void Click(Vector2 at)
    {
        Press(at);
        Release();
    }

    public void Dispose()
    {
        // A later scene may have made its own world current, and that one must be left in place.
        if (World.Current == World)
        {
            World.ClearCurrent();
        }
    }
}
