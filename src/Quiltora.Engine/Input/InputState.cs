using System.Numerics;

namespace Quiltora.Engine;

public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
    H,
    F11,
    Tab,

    /// <summary>Either shift key.</summary>
    Shift,
    PageUp,
    PageDown,

    /// <summary>The plus key: "=" beside the backspace (plus with shift) or the keypad's.</summary>
    Plus,
    Minus,

    /// <summary>The zero key of the top row or of the keypad.</summary>
    Zero,
}

/// <summary>
/// What the pointer and keyboard did this frame. Positions are in window pixels from the
/// bottom-left. A backend (or a test) writes it before the frame step; it resets the per-frame
/// edges after the step.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressed = new();
    private readonly HashSet<Key> released = new();

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Wheel movement this frame, in notches (positive: away from the user).</summary>
    public float Wheel { get; private set; }

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>The window has the keyboard focus (always, without a window).</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>The desktop's scale for the monitor the window is on (1 at 96 dpi; 1 without a window).</summary>
    public float DisplayScale { get; set; } = 1f;

    /// <summary>The window is minimised (never, without a window).</summary>
    public bool WindowMinimised { get; set; }

    public bool GetKey(Key key) => held.Contains(key);

    public bool GetKeyDown(Key key) => pressed.Contains(key);

    public bool GetKeyUp(Key key) => released.Contains(key);

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void SetPointerButton(bool down)
    {
        if (down && !PointerHeld)
        {
            PointerPressedThisFrame = true;
        }
        else if (!down && PointerHeld)
        {
            PointerReleasedThisFrame = true;
        }
        PointerHeld = down;
    }

    public void AddWheel(float notches) => Wheel += notches;

    public void SetKey(Key key, bool down)
    {
        if (down && held.Add(key))
        {
            pressed.Add(key);
        }
        else if (!down && held.Remove(key))
        {
            released.Add(key);
        }
    }

    internal void EndFrame()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        Wheel = 0;
        pressed.Clear();
        released.Clear();
    }
}
