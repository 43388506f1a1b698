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
    Q,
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
    LeftControl,
    RightControl,
    Backspace,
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
    private readonly List<string> dropped = new();
    private string typed = "";
    private readonly List<TouchPoint> touches = new();
    private int? primaryTouch;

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

    /// <summary>
    /// The shape the pointer should show; the other way round from the rest: the UI writes it
    /// during the step and the window shows it.
    /// </summary>
    public PointerShape PointerShape { get; set; }

    /// <summary>The fingers on the screen now, as the platform reports them (none on a desktop without touch).</summary>
    public IReadOnlyList<TouchPoint> Touches => touches;

    /// <summary>Fingers have been on the screen since the pointer last followed the mouse.</summary>
    public bool TouchActive { get; private set; }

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

    /// <summary>
    /// Folds one read of the window's button into the frame: the press and release it saw as
    /// well as whether the button is down now, so a tap between two reads keeps both edges.
    /// </summary>
    public void ReadPointerButton(bool pressed, bool released, bool down)
    {
        if (pressed && released && PointerHeld == down)
        {
            // Both edges in one read: the order follows from where the button started and ends.
            SetPointerButton(!down);
        }
        else if (pressed)
        {
            SetPointerButton(true);
        }
        else if (released)
        {
            SetPointerButton(false);
        }
        SetPointerButton(down);
    }

    /// <summary>Folds one read of a key, as <see cref="ReadPointerButton"/> does the button.</summary>
    public void ReadKey(Key key, bool pressed, bool released, bool down)
    {
        if (pressed && released && GetKey(key) == down)
        {
            SetKey(key, !down);
        }
        else if (pressed)
        {
            SetKey(key, true);
        }
        else if (released)
        {
            SetKey(key, false);
        }
        SetKey(key, down);
    }

    /// <summary>
    /// The fingers on the screen now. The first finger down is the pointer, pressed while it
    /// stays, so pieces drag with a finger as with the mouse; fingers that join it (a pinch) only
    /// show in <see cref="Touches"/>, and once the first lifts the pointer waits for all to lift.
    /// </summary>
    public void SetTouches(ReadOnlySpan<TouchPoint> points)
    {
        touches.Clear();
        foreach (var point in points)
        {
            touches.Add(point);
        }
        if (points.Length == 0)
        {
            TouchActive = false;
            LiftPrimaryTouch();
            return;
        }
        if (!TouchActive)
        {
            TouchActive = true;
            primaryTouch = points[0].Id;
            MovePointer(points[0].Position);
            SetPointerButton(true);
            return;
        }
        if (primaryTouch is not { } id)
        {
            return;
        }
        foreach (var point in points)
        {
            if (point.Id == id)
            {
                MovePointer(point.Position);
                return;
            }
        }
        LiftPrimaryTouch();
    }

    private void LiftPrimaryTouch()
    {
        if (primaryTouch != null)
        {
            primaryTouch = null;
            SetPointerButton(false);
        }
    }

    public void AddWheel(float notches) => Wheel += notches;

    /// <summary>The secondary (right) button went down this frame, at the pointer.</summary>
    public bool SecondaryPressedThisFrame { get; private set; }

    public void PressSecondary() => SecondaryPressedThisFrame = true;

    /// <summary>Files dropped onto the window this frame (full paths), in the order the desktop gave them.</summary>
    public IReadOnlyList<string> DroppedFiles => dropped;

    /// <summary>The characters typed this frame, as the keyboard layout made them (no control characters).</summary>
    public string TypedText => typed;

    public void DropFiles(IEnumerable<string> paths) => dropped.AddRange(paths);

    public void TypeText(string text)
    {
        foreach (var c in text)
        {
            if (!char.IsControl(c))
            {
                typed += c;
            }
        }
    }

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
        SecondaryPressedThisFrame = false;
        Wheel = 0;
        if (dropped.Count > 0)
        {
            dropped.Clear();
        }
        typed = "";
        pressed.Clear();
        released.Clear();
    }
}
