/*
 * Carries one reused PointerEventData through hit testing, hover, press, drag, release and wheel,
 * once per Update, while EventRouter finds and calls the handlers. Process sets the order, and
 * later steps read the pointer fields that earlier ones wrote in the same frame. A press lives in
 * those fields from Press until ClearPress, which Release or CancelPress reaches. Update processes
 * input only on the instance that Current returns: OnEnable claims that role and OnDisable hands
 * it to the last system left in the registry.
 */
using System.Numerics;

namespace Quiltora.Engine;

/// <summary>
/// Turns the frame's pointer input into UI events: enter/exit, down, up, click, begin-drag, drag,
/// end-drag and scroll, each sent to the nearest ancestor of the hit object that handles it. A
/// press becomes a drag once the pointer moves <see cref="DragThreshold"/> pixels from where it
/// went down; a press that became a drag is no click. Hits come from <see cref="HitTester"/>.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>
    /// The handler type in each of these fields lets EventRouter infer which interface to look for,
    /// so most calls name no type argument.
    /// </summary>
    private static readonly Action<IPointerDownHandler, PointerEventData> down = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> up = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> click = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IPointerEnterHandler, PointerEventData> enter = static (h, d) => h.OnPointerEnter(d);
    private static readonly Action<IPointerExitHandler, PointerEventData> exit = static (h, d) => h.OnPointerExit(d);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> initDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> beginDrag = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> drag = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> endDrag = static (h, d) => h.OnEndDrag(d);
    private static readonly Action<IScrollHandler, PointerEventData> scroll = static (h, d) => h.OnScroll(d);

    private static EventSystem? current;

    [NotCopied] private readonly List<RaycastResult> results = new();
    /// <summary>
    /// Separate from results, so a handler that reads IsPointerOverUI does not overwrite the
    /// frame's hits.
    /// </summary>
    [NotCopied] private readonly List<RaycastResult> probe = new();
    [NotCopied] private readonly PointerEventData pointer = new();
    /// <summary>
    /// Kept from OnEnable so that OnDisable leaves the same registry it joined.
    /// </summary>
    [NotCopied] private SceneRegistry? registry;
    private Vector2 lastPosition;
    private bool hasLastPosition;

    /// <summary>The enabled event system that processes input (the last one enabled).</summary>
    public static EventSystem? Current => current is { IsActiveAndEnabled: true } ? current : null;

    /// <summary>Replaceable: the game narrows which objects the pointer may hit.</summary>
    public IGraphicHitTester HitTester { get; set; } = GraphicHitTester.Instance;

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The pointer's state as the handlers last saw it.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>Is there a UI graphic under the pointer now?</summary>
    public bool IsPointerOverUI
    {
        get
        {
            if (SceneObject?.World is not { } world)
            {
                return false;
            }
            // Each read runs a fresh hit test at the input's present position, so the answer can
            // differ from HoveredObject, which dates from the last Process.
            RaycastAll(world.Input.PointerPosition, probe);
            return probe.Count > 0;
        }
    }

    /// <summary>The object under the pointer at the last processed frame.</summary>
    public SceneObject? HoveredObject => pointer.PointerEnter;

    protected override void OnEnable()
    {
        registry = SceneRegistry.Of(this);
        registry?.EventSystems.Add(this);
        current = this;
        // The first frame after enabling then reports no movement, however far the pointer went in
        // the meantime.
        hasLastPosition = false;
    }

    protected override void OnDisable()
    {
        // Must run while the press fields are still set: the pressed control gets its up and a
        // running drag its end.
        CancelPress();
        if (SceneObject?.World is { } world)
        {
            world.Input.PointerShape = PointerShape.Arrow;
        }
        registry?.EventSystems.Remove(this);
        if (current == this)
        {
            // This system has already been removed, so it cannot succeed itself. With A, B and C
            // enabled in that order, disabling C makes B current, while disabling A leaves C in
            // place.
            current = registry is { EventSystems.Count: > 0 } r ? r.EventSystems[^1] : null;
        }
        registry = null;
    }

    /// <summary>Fills <paramref name="hits"/> with the graphics under a window point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> hits)
    {
        hits.Clear();
        if (SceneObject?.World is { } world)
        {
            HitTester.RaycastAll(world, screenPosition, hits);
        }
    }

    protected override void Update()
    {
        if (Current != this || SceneObject.World is not { } world)
        {
            return;
        }
        Process(world.Input, world.Clock.Time);
    }

    private void Process(InputState input, double time)
    {
        var position = input.PointerPosition;
        pointer.ResetUsed();
        // At (100, 50) on the first frame the delta is zero; at (104, 50) on the next it is (4,
        // 0).
        pointer.Delta = hasLastPosition ? position - lastPosition : Vector2.Zero;
        pointer.Position = position;
        lastPosition = position;
        hasLastPosition = true;

        RaycastAll(position, results);
        var hit = results.Count > 0 ? results[0] : default;
        pointer.CurrentRaycast = hit;
        // With no hits the default result has a null Graphic, and reading its SceneObject would
        // throw, hence the IsValid test.
        var hitObject = hit.IsValid ? hit.SceneObject : null;
        UpdateHover(hitObject);

        if (input.PointerPressedThisFrame)
        {
            Press(hitObject, hit, time);
        }
        if (pointer.IsPressed)
        {
            ProcessDrag();
        }
        // Comes after Press, so a press and release within one frame still make a click. A release
        // whose press was already cancelled is ignored.
        if (input.PointerReleasedThisFrame && pointer.IsPressed)
        {
            Release(hitObject);
        }
        if (input.Wheel != 0)
        {
            pointer.ScrollDelta = new Vector2(0, input.Wheel);
            EventRouter.ExecuteHierarchy(hitObject, pointer, scroll);
            // The pointer object is reused, so a leftover value would show up in later events as
            // wheel movement.
            pointer.ScrollDelta = Vector2.Zero;
        }
        input.PointerShape = ShapeFor(hitObject);
    }

    private PointerShape ShapeFor(SceneObject? hitObject)
    {
        if (pointer.Dragging)
        {
            return PointerShape.Grab;
        }
        // While pressed, the shape follows the control that took the press, even when the pointer
        // has slid off it.
        var pressable = pointer.IsPressed ? pointer.PointerPress : EventRouter.GetHandler<IPointerClickHandler>(hitObject);
        if (pressable == null)
        {
            return PointerShape.Arrow;
        }
        var allowed = pressable.GetComponent<Button>() is { } button ? button.IsInteractable() : OpacityGroup.AllowsInteraction(pressable);
        return allowed ? PointerShape.PointingHand : PointerShape.Arrow;
    }

    private void Press(SceneObject? hitObject, RaycastResult hit, double time)
    {
        pointer.IsPressed = true;
        pointer.EligibleForClick = true;
        pointer.Dragging = false;
        pointer.PressPosition = pointer.Position;
        pointer.PressTime = time;
        pointer.PressRaycast = hit;
        pointer.RawPointerPress = hitObject;
        // A down handler anywhere up the hierarchy is preferred to a nearer click handler; the
        // latter takes the press only when nothing handles down.
        var target = EventRouter.ExecuteHierarchy(hitObject, pointer, down)
            ?? EventRouter.GetHandler<IPointerClickHandler>(hitObject);
        pointer.PointerPress = target;
        // Looked up apart from the press target: for a button inside a scroll view, the button can
        // hold PointerPress and the view PointerDrag.
        pointer.PointerDrag = EventRouter.GetHandler<IDragHandler>(hitObject);
        EventRouter.Execute(pointer.PointerDrag, pointer, initDrag);
    }

    private void ProcessDrag()
    {
        if (pointer.PointerDrag == null)
        {
            return;
        }
        // Squares are compared, which spares a root. With the default threshold of 10, a move of
        // (6, 8) gives 36 + 64 = 100 and begins the drag.
        if (!pointer.Dragging && Vector2.DistanceSquared(pointer.Position, pointer.PressPosition) >= DragThreshold * DragThreshold)
        {
            EventRouter.Execute(pointer.PointerDrag, pointer, beginDrag);
            // Set after the call, so begin-drag handlers still see Dragging as false.
            pointer.Dragging = true;
            pointer.EligibleForClick = false;
            if (pointer.PointerPress != null && pointer.PointerPress != pointer.PointerDrag)
            {
                // The press turned into someone else's drag: let the pressed control go.
                EventRouter.Execute(pointer.PointerPress, pointer, up);
                // Release and CancelPress then find no pressed object and send no second up.
                pointer.PointerPress = null;
            }
        }
        // Also runs in the frame the drag began, so that frame's movement is not lost; a pointer
        // held still sends nothing.
        if (pointer.Dragging && pointer.Delta != Vector2.Zero)
        {
            EventRouter.Execute(pointer.PointerDrag, pointer, drag);
        }
    }

    private void Release(SceneObject? hitObject)
    {
        var pressed = pointer.PointerPress;
        EventRouter.Execute(pressed, pointer, up);
        // Handlers are compared, not the objects hit: pressing a button's label and releasing on
        // its icon clicks, but releasing over another button gives only the up.
        if (pressed != null && pointer.EligibleForClick && pressed == EventRouter.GetHandler<IPointerClickHandler>(hitObject))
        {
            EventRouter.Execute(pressed, pointer, click);
        }
        if (pointer.Dragging)
        {
            EventRouter.Execute(pointer.PointerDrag, pointer, endDrag);
        }
        ClearPress();
    }

    /// <summary>
    /// PointerEnter is left alone, since hover outlasts a press.
    /// </summary>
    private void ClearPress()
    {
        pointer.IsPressed = false;
        pointer.Dragging = false;
        pointer.EligibleForClick = false;
        pointer.PointerPress = null;
        pointer.RawPointerPress = null;
        pointer.PointerDrag = null;
    }

    /// <summary>Ends a press without a click, as if the pointer was released elsewhere.</summary>
    public void CancelPress()
    {
        if (!pointer.IsPressed)
        {
            return;
        }
        EventRouter.Execute(pointer.PointerPress, pointer, up);
        if (pointer.Dragging)
        {
            EventRouter.Execute(pointer.PointerDrag, pointer, endDrag);
        }
        ClearPress();
    }

    /// <summary>
    /// Enter and exit do not bubble; every object on the path is told. Moving from Panel/A/Icon to
    /// Panel/B sends exit to Icon and A, then enter to B, and nothing to Panel, the common
    /// ancestor.
    /// </summary>
    private void UpdateHover(SceneObject? hovered)
    {
        var old = pointer.PointerEnter;
        if (old == hovered)
        {
            return;
        }
        var common = CommonAncestor(old, hovered);
        for (var o = old; o != null && o != common; o = o.Parent)
        {
            EventRouter.Execute(o, pointer, exit);
        }
        // Changed between the loops: exit handlers still see the old object here, enter handlers
        // the new one.
        pointer.PointerEnter = hovered;
        for (var o = hovered; o != null && o != common; o = o.Parent)
        {
            EventRouter.Execute(o, pointer, enter);
        }
    }

    /// <summary>
    /// Walks up from a, so the first match is the nearest shared ancestor. If either is null the
    /// result is null, and UpdateHover covers the other's whole chain.
    /// </summary>
    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        for (var x = a; x != null; x = x.Parent)
        {
            for (var y = b; y != null; y = y.Parent)
            {
                if (x == y)
                {
                    return x;
                }
            }
        }
        return null;
    }
}
