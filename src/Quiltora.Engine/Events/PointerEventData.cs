using System.Numerics;

namespace Quiltora.Engine;

/// <summary>The pointer as the UI handlers see it. Positions are window pixels from the bottom-left. One instance is reused.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches this frame (Y; positive away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object that took the press (a down or click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object actually hit by the press, before bubbling.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object receiving the drag events.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>What is under the pointer now.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    public RaycastResult CurrentRaycast { get; internal set; }

    public RaycastResult PressRaycast { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>The press may still become a click (it has not turned into a drag).</summary>
    public bool EligibleForClick { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>Game clock time of the press.</summary>
    public double PressTime { get; internal set; }

    /// <summary>A handler may mark the event used; the system itself does not read it.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;
}
