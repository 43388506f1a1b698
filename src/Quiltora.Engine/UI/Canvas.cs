using System.Numerics;

namespace Quiltora.Engine;

/// <summary>
/// The root of a UI tree drawn over the scene in window pixels. Children draw in sibling order;
/// canvases draw by <see cref="SortingOrder"/>, and a negative order draws behind the scene's
/// sprites (backgrounds).
/// </summary>
public sealed class Canvas : Component
{
    private int sortingOrder;
    [NotCopied] private SceneRegistry? registry;
    private Vector2 lastScreen = new(-1);
    private float lastScale = -1;
    private RectTransform? rectTransform;

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            if (registry != null)
            {
                registry.CanvasVersion++;
            }
        }
    }

    /// <summary>Reference units to window pixels.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>True when no ancestor has a canvas: it is drawn on its own.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = SceneObject.Parent; p != null; p = p.Parent)
            {
                if (p.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    protected override void Awake()
    {
        SceneObject.Layer = SceneObject.UILayer;
        _ = RectTransform;
    }

    protected override void OnEnable()
    {
        registry = SceneRegistry.Of(this);
        if (registry != null && IsRootCanvas)
        {
            registry.Canvases.Add(this);
            registry.CanvasVersion++;
        }
        Refresh();
    }

    protected override void OnDisable()
    {
        if (registry != null && registry.Canvases.Remove(this))
        {
            registry.CanvasVersion++;
        }
        registry = null;
    }

    protected override void Update() => Refresh();

    /// <summary>Fits the root rectangle to the window and applies the scaler; cheap when nothing changed.</summary>
    public void Refresh()
    {
        if (SceneObject?.World is not { } world || !IsRootCanvasCached())
        {
            return;
        }
        var screen = world.Input.ScreenSize;
        var scaler = GetComponent<CanvasScaler>();
        var scale = scaler?.ComputeScale(screen) ?? 1f;
        if (scale <= 0)
        {
            scale = 1;
        }
        if (screen == lastScreen && scale == lastScale)
        {
            return;
        }
        lastScreen = screen;
        lastScale = scale;
        ScaleFactor = scale;
        SceneObject.LocalScale = new Vector3(scale, scale, 1);
        var rt = RectTransform;
        rt.Place(Vector2.Zero, screen * 0.5f, screen / scale, new Vector2(0.5f, 0.5f));
    }

    private bool IsRootCanvasCached() => registry == null || registry.Canvases.Contains(this);
}
