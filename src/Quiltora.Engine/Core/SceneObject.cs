/*
 * Holds the scene tree and drives component lifecycles from it. Tree changes (re-parenting,
 * showing, hiding, attaching to a world, destroying) update the links first and then call
 * UpdateActiveInHierarchy, which walks down the subtree and calls Transition on components, and
 * those run game callbacks. World positions, scales and rotations are not stored but computed
 * through the parent chain on each read, while TransformVersion tells caches when to recompute.
 * The world keeps the roots, is told of order changes and queues destruction; an object without a
 * world stays inactive and is destroyed at once.
 */
using System.Numerics;

namespace Quiltora.Engine;

/// <summary>
/// A node of the scene: a name, an own active flag, a parent, ordered children, a 2D transform
/// (position with a depth, scale, rotation about the view axis) and components.
/// </summary>
public sealed class SceneObject
{
    public const int UILayer = 5;

    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private SceneObject? parent;
    private bool activeSelf = true;
    /// <summary>
    /// Cached answer of ComputeActiveInHierarchy, written only by UpdateActiveInHierarchy. It
    /// starts false, so a new object is inactive until it joins a world, even though activeSelf
    /// starts true.
    /// </summary>
    private bool activeInHierarchy;
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private float localRotation;

    internal World? world;
    internal bool destroyed;

    public SceneObject(string name = "Object")
    {
        Name = name;
    }

    public string Name { get; set; }

    public int Layer { get; set; }

    /// <summary>Free-form tag for authored lookups.</summary>
    public string? Tag { get; set; }

    public SceneObject? Parent => parent;

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    public int ChildCount => children.Count;

    public SceneObject GetChild(int index) => children[index];

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public bool IsDestroyed => destroyed;

    public World? World => world;

    /// <summary>Incremented whenever a child is added, removed, moved among its siblings or shown or hidden; layouts key on it.</summary>
    public int ChildrenVersion { get; private set; }

    /// <summary>Incremented whenever this object's or an ancestor's transform changes; lets caches of world values stay cheap.</summary>
    public int TransformVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; TouchTransform(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; TouchTransform(); }
    }

    /// <summary>Rotation about the view axis, in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; TouchTransform(); }
    }

    /// <summary>
    /// Reading applies each ancestor's transform in turn; writing converts the world point into the
    /// parent's space and stores it as LocalPosition, which also raises the transform versions.
    /// </summary>
    public Vector3 Position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// Multiplies scales axis by axis up the chain without regard to rotation: a parent scale of 2
    /// and a local scale of 3 give 6.
    /// </summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    /// <summary>
    /// Sums degrees up the chain without wrapping, so 300 under a parent at 100 reads 400.
    /// </summary>
    public float Rotation => parent == null ? localRotation : parent.Rotation + localRotation;

    /// <summary>
    /// Scales, then rotates, then moves, then hands the result to the parent. With scale 2,
    /// rotation 90 and position (5, 0), the point (1, 0) becomes (2, 0), then (0, 2), then (5, 2).
    /// Depth is scaled and moved but not rotated.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * localScale;
        var rotated = Rotate(new Vector2(scaled.X, scaled.Y), localRotation);
        var p = new Vector3(rotated.X + localPosition.X, rotated.Y + localPosition.Y, scaled.Z + localPosition.Z);
        return parent == null ? p : parent.TransformPoint(p);
    }

    /// <summary>
    /// Undoes TransformPoint in reverse order, outermost ancestor first: (5, 2) in its example goes
    /// back to (0, 2), (2, 0) and (1, 0). An axis with zero scale can't be inverted and yields 0
    /// instead of a division by zero.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        var p = parent == null ? worldPoint : parent.InverseTransformPoint(worldPoint);
        p -= localPosition;
        var r = Rotate(new Vector2(p.X, p.Y), -localRotation);
        return new Vector3(
            localScale.X == 0 ? 0 : r.X / localScale.X,
            localScale.Y == 0 ? 0 : r.Y / localScale.Y,
            localScale.Z == 0 ? 0 : p.Z / localScale.Z);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0)
        {
            return v;
        }
        var rad = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(rad);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>
    /// Walks the whole subtree, because a descendant's world values depend on this transform; the
    /// cost of a move grows with the number of descendants.
    /// </summary>
    private void TouchTransform()
    {
        TransformVersion++;
        foreach (var child in children)
        {
            child.TouchTransform();
        }
    }

    public int SiblingIndex
    {
        get => parent?.children.IndexOf(this) ?? world?.IndexOfRoot(this) ?? 0;
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        // Roots are ordered in the world's list. An object with neither parent nor world has no
        // siblings, so the call does nothing.
        var list = parent?.children ?? world?.RootList;
        if (list == null)
        {
            return;
        }
        // Removing first means the index counts positions among the other siblings: moving A to 1
        // in A, B, C gives B, A, C. The clamp then sees the shortened list, so int.MaxValue lands
        // at the end.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        parent?.ChildrenChanged();
        world?.MarkOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this object under <paramref name="newParent"/> (null: a root of its world), as the last child.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPosition = false)
    {
        // Setting the same parent again changes nothing, not even the sibling order.
        if (newParent == parent || newParent == this)
        {
            return;
        }
        // Must be read before the links change, since Position is computed through the current
        // parent.
        var worldPos = Position;
        if (parent != null)
        {
            parent.children.Remove(this);
            parent.ChildrenChanged();
        }
        else
        {
            world?.RemoveRoot(this);
        }
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            newParent.ChildrenChanged();
            // The subtree takes over the new parent's world, including none at all if the parent
            // has none.
            AttachWorld(newParent.world);
        }
        else
        {
            world?.AddRoot(this);
        }
        // Only the position is preserved. Local rotation and scale stay as they were, so their
        // world values follow the new parent.
        if (keepWorldPosition)
        {
            Position = worldPos;
        }
        // Local values may be unchanged, but the ancestors differ, so cached world values of the
        // subtree are stale.
        TouchTransform();
        world?.MarkOrderChanged();
        // Comes last because it can run Awake, OnEnable or OnDisable, which should see the
        // finished parent, world and position.
        UpdateActiveInHierarchy();
    }

    /// <summary>Creates a child object.</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name);
        child.SetParent(this);
        return child;
    }

    private void ChildrenChanged() => ChildrenVersion++;

    private void AttachWorld(World? w)
    {
        // Stopping here relies on a subtree sharing one world, which SetParent keeps true by
        // passing the world down.
        if (world == w)
        {
            return;
        }
        world = w;
        foreach (var child in children)
        {
            child.AttachWorld(w);
        }
    }

    internal void AttachAsRoot(World w)
    {
        // The world must be set before the update, because an object without one never computes as
        // active.
        AttachWorld(w);
        UpdateActiveInHierarchy();
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        activeSelf = value;
        parent?.ChildrenChanged();
        UpdateActiveInHierarchy();
    }

    /// <summary>
    /// Reads the parent's cached flag rather than walking up, so a parent must be updated before
    /// its children. For a root, the world must already count it as one.
    /// </summary>
    private bool ComputeActiveInHierarchy() =>
        activeSelf && !destroyed && world != null && (parent == null ? world.IsRoot(this) : parent.activeInHierarchy);

    internal void UpdateActiveInHierarchy()
    {
        var now = ComputeActiveInHierarchy();
        if (now == activeInHierarchy)
        {
            // Children may still differ, e.g. after a re-parent.
            foreach (var child in children.ToArray())
            {
                child.UpdateActiveInHierarchy();
            }
            return;
        }
        // Set before any callback, because Transition reads this flag to decide the component's
        // next state, and children read it to compute theirs.
        activeInHierarchy = now;
        if (now)
        {
            // Showing runs this object's components before its children's; hiding below goes the
            // other way, children first. The loops run over array copies because callbacks may add
            // or remove components and children, which would break enumeration of the live lists.
            foreach (var c in components.ToArray())
            {
                c.Transition();
            }
            foreach (var child in children.ToArray())
            {
                child.UpdateActiveInHierarchy();
            }
        }
        else
        {
            foreach (var child in children.ToArray())
            {
                child.UpdateActiveInHierarchy();
            }
            foreach (var c in components.ToArray())
            {
                c.Transition();
            }
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component instance; it is awoken and enabled at once when this object is active.</summary>
    public Component AddComponent(Component component)
    {
        // The component needs its SceneObject before Transition, which looks there for the active
        // flag. On an inactive object it stays Created and is awoken when the object is first
        // shown.
        AttachComponent(component);
        component.Transition();
        return component;
    }

    /// <summary>Adds without any lifecycle call; used while copying templates.</summary>
    internal void AttachComponent(Component component)
    {
        component.SceneObject = this;
        components.Add(component);
    }

    /// <summary>
    /// Returns the first match in the order of adding; T may be a base class or an interface.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets CollectInChildren gather a whole subtree
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>
    /// Searches depth first: this object, then each child's whole subtree in sibling order.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null)
            {
                return own;
            }
        }
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }
        GetComponents(results);
        foreach (var child in children)
        {
            child.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Title").</summary>
    public SceneObject? Find(string path)
    {
        // Each part is matched against direct children only, inactive ones included. The first
        // child of that name is taken without backtracking, so with two children named "Panel" the
        // second is not searched.
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in current.children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Destroys the object and its subtree at the end of the current frame step.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.destroyed)
        {
            return;
        }
        if (obj.world != null)
        {
            obj.world.QueueDestroy(obj);
        }
        else
        {
            // Without a world there is no frame step to wait for, so the object is gone when the
            // call returns.
            obj.DestroyNow();
        }
    }

    /// <summary>Destroys one component at the end of the current frame step.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }
        var w = component.SceneObject?.world;
        if (w != null)
        {
            w.QueueDestroy(component);
        }
        else
        {
            component.SceneObject?.DestroyComponentNow(component);
        }
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        // Runs before the removal, so during OnDisable the component is still listed on its object
        // and GetComponent can find it.
        c.Transition(destroying: true);
        components.Remove(c);
    }

    internal void DestroyNow()
    {
        if (destroyed)
        {
            return;
        }
        if (activeInHierarchy)
        {
            // Hiding the object first lets the whole subtree get its OnDisable calls before the
            // first OnDestroy. The own flag is cleared because destroyed is not yet set and the
            // object would otherwise still compute as active.
            activeSelf = false;
            UpdateActiveInHierarchy();
        }
        // Each child removes itself from the children list as it is destroyed, so the loop needs a
        // copy. Children go before this object's own components.
        foreach (var child in children.ToArray())
        {
            child.DestroyNow();
        }
        foreach (var c in components.ToArray())
        {
            DestroyComponentNow(c);
        }
        // Set after the callbacks, so Exists still answers true for this object while its
        // components run OnDestroy.
        destroyed = true;
        if (parent != null)
        {
            parent.children.Remove(this);
            parent.ChildrenChanged();
        }
        else
        {
            world?.RemoveRoot(this);
        }
        world?.MarkOrderChanged();
    }

    /// <summary>True when the reference is set and the object was not destroyed.</summary>
    public static bool Exists(SceneObject? obj) => obj is { destroyed: false };

    public override string ToString() => Name;
}
