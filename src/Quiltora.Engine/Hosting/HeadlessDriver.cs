using System.Numerics;

namespace Quiltora.Engine;

/// <summary>
/// Drives a world the way a player would, for tests and the autoplayer: steps frames with a
/// fixed frame time and scripts the pointer and keys. Positions are window pixels from the
/// bottom-left.
/// </summary>
public sealed class HeadlessDriver
{
    private readonly Action<float> step;

    public HeadlessDriver(World world, float frameTime = 1f / 60f, Action<float>? step = null)
    {
        World = world;
        FrameTime = frameTime;
        this.step = step ?? world.Step;
    }

    /// <summary>Drives a host: each frame goes through the whole frame (step, store, draw).</summary>
    public HeadlessDriver(GameHost host, float frameTime = 1f / 60f)
        : this(host.World, frameTime, dt => host.RunFrame(dt))
    {
    }

    public World World { get; }

    public float FrameTime { get; }

    public InputState Input => World.Input;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            step(FrameTime);
        }
    }

    /// <summary>Steps until the condition holds; false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    public void Move(Vector2 position, int frames = 1)
    {
        Input.MovePointer(position);
        Step(frames);
    }

    public void Press(Vector2 position)
    {
        Input.MovePointer(position);
        Input.SetPointerButton(true);
        Step();
    }

    public void Release()
    {
        Input.SetPointerButton(false);
        Step();
    }

    public void Click(Vector2 position)
    {
        Press(position);
        Release();
    }

    /// <summary>
    /// A press and its release between the same two frames, as a touchpad tap or a remote
    /// desktop sends them: the frame sees both.
    /// </summary>
    public void Tap(Vector2 position)
    {
        Input.MovePointer(position);
        Input.SetPointerButton(true);
        Input.SetPointerButton(false);
        Step();
    }

    /// <summary>
    /// A finger put down, moved in even steps over the given frames and lifted, through the
    /// touch points as a touch screen reports them.
    /// </summary>
    public void TouchDrag(Vector2 from, Vector2 to, int frames = 20, bool lift = true, int id = 0)
    {
        Input.SetTouches([new TouchPoint(id, from)]);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Input.SetTouches([new TouchPoint(id, Vector2.Lerp(from, to, i / (float)frames))]);
            Step();
        }
        if (lift)
        {
            Input.SetTouches([]);
            Step();
        }
    }

    /// <summary>Press, move in even steps over the given frames, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 20, bool release = true)
    {
        Press(from);
        for (var i = 1; i <= frames; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)frames));
        }
        if (release)
        {
            Release();
        }
    }

    public void PressKey(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    public void Wheel(float notches)
    {
        Input.AddWheel(notches);
        Step();
    }

    /// <summary>A right-click where the pointer is moved to, one frame.</summary>
    public void RightClick(Vector2 position)
    {
        Input.MovePointer(position);
        Input.PressSecondary();
        Step();
    }

    /// <summary>Drops files onto the window, as a file manager does, and steps a frame.</summary>
    public void DropFiles(params string[] paths)
    {
        Input.DropFiles(paths);
        Step();
    }

    /// <summary>Types text, one frame for all of it.</summary>
    public void Type(string text)
    {
        Input.TypeText(text);
        Step();
    }
}
