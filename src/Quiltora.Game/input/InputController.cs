using System.Collections;
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Core;

namespace Quiltora.Game.Input;

/// <summary>
/// Turns the primary pointer into four gesture events: a press began, a press ended as a click,
/// a drag began (the pointer moved more than an inch), a drag ended.
/// </summary>
public sealed class InputController : Controller
{
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    public static event Action? OnMouseDown;

    /// <summary>A press ended without being a drag at its end.</summary>
    public static event Action? OnClick;

    /// <summary>Raised once per press, when it first moves more than an inch from where it began.</summary>
    public static event Action? OnDragStart;

    /// <summary>A press that was a drag at its end has ended.</summary>
    public static event Action? OnDragEnd;

    public Vector2 startPos;

    public Vector2 endPos;

    private bool isDrag;
    private bool isButtonDown;
    private bool isDragStart;

    public static InputController? Instance => Controllers.Get<InputController>();

    protected override void OnEnable() => StartRoutine(WaitOfInput());

    private IEnumerator WaitOfInput()
    {
        isDrag = false;
        while (true)
        {
            var world = SceneObject.World;
            if (world != null && PointerInput.IsPressed(world))
            {
                startPos = world.Input.PointerPosition;
                StaticEvent.Raise(OnMouseDown);
                isDragStart = false;
                isButtonDown = true;
                while (isButtonDown)
                {
                    isButtonDown = PointerInput.IsPressed(world);
                    endPos = world.Input.PointerPosition;
                    // An inch of movement, by the straight distance.
                    isDrag = Vector2.Distance(startPos, endPos) > world.Platform.Dpi;
                    if (isDrag && !isDragStart)
                    {
                        StaticEvent.Raise(OnDragStart);
                        isDragStart = true;
                    }
                    yield return null;
                }
                if (isDrag)
                {
                    isDrag = false;
                    StaticEvent.Raise(OnDragEnd);
                }
                else
                {
                    StaticEvent.Raise(OnClick);
                }
            }
            yield return null;
        }
    }

    internal static void ResetStatics()
    {
        OnMouseDown = null;
        OnClick = null;
        OnDragStart = null;
        OnDragEnd = null;
    }
}
