using System.Collections;
using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.Input;

/// <summary>
/// Watches the primary pointer for the main camera: tells press listeners which UI lies under
/// the pointer, and turns a press outside the UI that is released without moving into a click
/// at a world point. It can restrict UI presses to allowed objects, like the hit tester.
/// </summary>
public sealed class MainOtrhographicCamera : Component
{
    /// <summary>The plane through the origin facing up.</summary>
    public static readonly Plane GroundPlane = new(Vector3.UnitY, 0);

    public static readonly HashSet<SceneObject> AllowedTotal = new();

    private static MainOtrhographicCamera? instance;

    public Camera? Camera;

    private bool isPressedPrev;
    private Action<List<RaycastResult>, Vector2>? filter;
    private Graphic? substitute;

    /// <summary>Raised on a click outside the UI with the pointer's world x and y.</summary>
    public static event OnPressDelegate? OnClick;

    /// <summary>Raised on every press with the UI hits under the pointer (empty outside the UI).</summary>
    public static event Action<List<RaycastResult>>? OnAnyClick;

    public static MainOtrhographicCamera? Instance
    {
        get
        {
            if (!Exists(instance))
            {
                instance = World.Current?.FindComponent<MainOtrhographicCamera>();
            }
            return instance;
        }
    }

    /// <summary>The graphic of the substitute hit the hit tester puts in place of blocked hits.</summary>
    public Graphic SubstituteGraphic => substitute ??= SubstituteHit.Create(SceneObject);

    private World World => SceneObject.World ?? World.RequireCurrent();

    public Vector2 MousePixels => World.Input.PointerPosition;

    public Vector2 MouseViewport
    {
        get
        {
            var screen = World.Input.ScreenSize;
            var p = MousePixels;
            return new Vector2(p.X / screen.X, p.Y / screen.Y);
        }
    }

    public Ray MouseRay
    {
        get
        {
            var camera = Camera ?? Camera.Main ?? throw new InvalidOperationException("The main camera component has no camera.");
            var v = MouseViewport;
            return new Ray(camera.ViewportToWorldPoint(new Vector3(v.X, v.Y, 0)), Vector3.UnitZ);
        }
    }

    protected override void Awake()
    {
        instance = this;
        _ = SubstituteGraphic;
    }

    protected override void OnEnable() => StartRoutine(CameraRoutine());

    /// <summary>Every UI hit under the pointer, in a new list; empty without an event system.</summary>
    public static List<RaycastResult> IsPointerOverUIObject()
    {
        var hits = new List<RaycastResult>();
        if (EventSystem.Current is { } system && system.SceneObject.World is { } world)
        {
            system.RaycastAll(world.Input.PointerPosition, hits);
        }
        return hits;
    }

    public void BlockUI(IEnumerable<SceneObject> objects)
    {
        filter ??= BlockUI;
        RegulatedGraphitRaycaster.OnRaycast -= filter;
        RegulatedGraphitRaycaster.OnRaycast += filter;
        AllowedTotal.Clear();
        AllowedTotal.UnionWith(objects);
    }

    /// <summary>Turns this filter off; the allowed set stays as it was.</summary>
    public void UnblockUI()
    {
        if (filter != null)
        {
            RegulatedGraphitRaycaster.OnRaycast -= filter;
        }
    }

    public static bool CheckUIClickBlocked(SceneObject? _obj, bool _checkChildObjects) =>
        UIClickBlocking.IsBlocked(AllowedTotal, _obj, _checkChildObjects);

    private void BlockUI(List<RaycastResult> hits, Vector2 screenPosition) => UIClickBlocking.Filter(AllowedTotal, hits);

    private IEnumerator CameraRoutine()
    {
        isPressedPrev = false;
        while (true)
        {
            var pressed = PointerInput.IsPressed(World);
            if (pressed != isPressedPrev)
            {
                isPressedPrev = pressed;
                if (pressed)
                {
                    var hits = IsPointerOverUIObject();
                    StaticEvent.Raise(OnAnyClick, hits);
                    if (hits.Count == 0)
                    {
                        yield return StartRoutine(ClicksRoutine());
                    }
                }
            }
            yield return null;
        }
    }

    /// <summary>Like the camera routine without the press listeners, running it for presses outside the UI; nothing starts it yet.</summary>
    public IEnumerator ScrollControlRoutine()
    {
        isPressedPrev = false;
        while (true)
        {
            var pressed = PointerInput.IsPressed(World);
            if (pressed != isPressedPrev)
            {
                isPressedPrev = pressed;
                if (pressed && IsPointerOverUIObject().Count == 0)
                {
                    yield return StartRoutine(CameraRoutine());
                }
            }
            yield return null;
        }
    }

    // Click or drag: a press that moves more than the square root of the DPI in pixels is a scroll.
    private IEnumerator ClicksRoutine()
    {
        var world = World;
        var fingerId = PointerInput.HasTouches(world) ? PointerInput.FirstFingerId(world) : PointerInput.NoFinger;
        var isClick = true;
        var isScrolling = false;
        var dragStartScreenPoint = MousePixels;
        var first = true;
        while (true)
        {
            if (!first && PointerInput.HasTouches(world) && PointerInput.FirstFingerId(world) != fingerId)
            {
                yield break;
            }
            first = false;
            if (!PointerInput.IsPressed(world))
            {
                if (isClick)
                {
                    Click();
                }
                yield break;
            }
            if (!isScrolling && Vector2.DistanceSquared(MousePixels, dragStartScreenPoint) > world.Platform.Dpi)
            {
                isClick = false;
                isScrolling = true;
            }
            yield return null;
        }
    }

    private void Click()
    {
        if (OnClick == null)
        {
            return;
        }
        var point = GetCursorPoint();
        foreach (var handler in OnClick.GetInvocationList())
        {
            try
            {
                ((OnPressDelegate)handler)(point);
            }
            catch (Exception e)
            {
                // A listener's failure must not end the pointer routine.
                PlatformLog.Warning($"A click listener failed: {e.Message}");
            }
        }
    }

    /// <summary>Where the pointer's ray meets the ground plane; the orthographic ray runs parallel to it, so its origin.</summary>
    public Vector2 GetCursorPoint()
    {
        var ray = MouseRay;
        var distance = MathF.Abs(ray.Direction.Y) < 1e-6f ? 0f : -ray.Origin.Y / ray.Direction.Y;
        var point = ray.GetPoint(distance);
        return new Vector2(point.X, point.Y);
    }

    internal static void ResetStatics()
    {
        OnClick = null;
        OnAnyClick = null;
        AllowedTotal.Clear();
        instance = null;
    }
}
