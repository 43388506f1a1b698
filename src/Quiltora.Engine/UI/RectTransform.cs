using System.Numerics;

namespace Quiltora.Engine;

/// <summary>
/// A UI rectangle placed inside its parent's: anchors (fractions of the parent rectangle), a
/// pivot (fraction of its own), the anchored position (pivot relative to the anchor point) and
/// the size beyond the anchors' span. It writes its object's local position, so the object's
/// world position is in window pixels for a screen canvas; values are recomputed only when they
/// or the parent's rectangle (tracked by version) change.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private bool dirty = true;
    private bool placed;
    private SceneObject? parentObjectSeen;
    private RectTransform? parentSeen;
    private int parentVersionSeen = -1;
    private Vector2 size;
    private Vector2 anchorReference;
    private Rect rect;
    internal AffineCache affine;

    /// <summary>Changes whenever <see cref="Rect"/> does; children key their caches on it.</summary>
    public int Version { get; private set; }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { anchorMin = value; Changed(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { anchorMax = value; Changed(); }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { pivot = value; Changed(); }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { sizeDelta = value; Changed(); }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            var p = SceneObject.LocalPosition;
            return new Vector2(p.X - anchorReference.X, p.Y - anchorReference.Y);
        }
        set
        {
            Sync();
            var z = SceneObject.LocalPosition.Z;
            SceneObject.LocalPosition = new Vector3(anchorReference.X + value.X, anchorReference.Y + value.Y, z);
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Sync();
            return rect;
        }
    }

    /// <summary>Width and height in local units; setting keeps the anchors.</summary>
    public Vector2 Size
    {
        get => Rect.Size;
        set => SizeDelta = value - ParentSize() * (anchorMax - anchorMin);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        sizeDelta = max - min;
        Changed();
        AnchoredPosition = min + sizeDelta * pivot;
    }

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        Changed();
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Anchors and pivot at one point of the parent (fractions), placed at an offset from it, with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        sizeDelta = size;
        Changed();
        AnchoredPosition = anchoredPosition;
    }

    public RectTransform? ParentRect
    {
        get
        {
            var parentObject = SceneObject?.Parent;
            if (!ReferenceEquals(parentObject, parentObjectSeen))
            {
                return parentObject?.GetComponent<RectTransform>();
            }
            return parentSeen;
        }
    }

    protected override void Awake()
    {
        SceneObject.Layer = SceneObject.UILayer;
        Sync();
    }

    private void Changed()
    {
        dirty = true;
        if (SceneObject != null)
        {
            Sync();
        }
    }

    private Vector2 ParentSize() => ParentRect is { } parent ? parent.Rect.Size : Vector2.Zero;

    /// <summary>Brings size and position up to date with the parent's rectangle.</summary>
    internal void Sync()
    {
        var parentObject = SceneObject?.Parent;
        if (!ReferenceEquals(parentObject, parentObjectSeen))
        {
            parentObjectSeen = parentObject;
            parentSeen = parentObject?.GetComponent<RectTransform>();
            dirty = true;
        }
        var parent = parentSeen;
        var parentRect = default(Rect);
        if (parent != null)
        {
            parentRect = parent.Rect;
            if (parent.Version != parentVersionSeen)
            {
                parentVersionSeen = parent.Version;
                dirty = true;
            }
        }
        if (!dirty || SceneObject == null)
        {
            return;
        }
        dirty = false;
        var parentSize = parentRect.Size;
        size = parentSize * (anchorMax - anchorMin) + sizeDelta;
        var newRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (newRect != rect)
        {
            rect = newRect;
            Version++;
        }
        var newReference = parentRect.Min + parentSize * Vector2.Lerp(anchorMin, anchorMax, pivot);
        var local = SceneObject.LocalPosition;
        // Keep the anchored position: whoever moved the object, its offset from the old reference stands.
        var offset = placed ? new Vector2(local.X, local.Y) - anchorReference : Vector2.Zero;
        placed = true;
        anchorReference = newReference;
        var target = new Vector3(newReference.X + offset.X, newReference.Y + offset.Y, local.Z);
        if (target != local)
        {
            SceneObject.LocalPosition = target;
        }
    }

    /// <summary>Local-to-world mapping; for a screen canvas world units are window pixels.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            Sync();
            return affine.Get(SceneObject);
        }
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = affine.Get(SceneObject);
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>The axis-aligned world bounds (window pixels from the bottom-left on a screen canvas).</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>A world point (window pixels) in this rectangle's local units.</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        var m = LocalToWorld;
        return Matrix3x2.Invert(m, out var inverse) ? Vector2.Transform(world, inverse) : new Vector2(float.NaN);
    }

    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(WorldToLocal(screen));
}
