using System.Runtime.CompilerServices;

namespace Quiltora.Engine;

/// <summary>
/// What the drawing and the UI events need to find in a world: cameras, canvases, event systems
/// and a version that changes whenever the set or order of renderers does. Kept beside the world
/// rather than in it, so the core stays unaware of drawing.
/// </summary>
internal sealed class SceneRegistry
{
    private static readonly ConditionalWeakTable<World, SceneRegistry> table = new();

    public readonly List<Camera> Cameras = new();
    public readonly List<Canvas> Canvases = new();
    public readonly List<EventSystem> EventSystems = new();

    /// <summary>Renderers were enabled, disabled or re-ordered.</summary>
    public int RendererVersion;

    /// <summary>Canvases were added, removed or re-ordered.</summary>
    public int CanvasVersion;

    private readonly List<Canvas> sortedCanvases = new();
    private readonly List<Renderer> sortedRenderers = new();
    private readonly List<CompositeGroup?> sortedGroups = new();
    private readonly List<CompositeGroup> groups = new();
    private int canvasesAt = -1;
    private int canvasOrderAt = -1;
    private int renderersAt = -1;
    private int rendererOrderAt = -1;

    public static SceneRegistry For(World world) => table.GetValue(world, static _ => new SceneRegistry());

    public static SceneRegistry? Of(Component component) =>
        component.SceneObject?.World is { } world ? For(world) : null;

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var camera in Cameras)
            {
                if (camera.SceneObject.Tag == Camera.MainTag)
                {
                    return camera;
                }
                first ??= camera;
            }
            return first;
        }
    }

    /// <summary>Root canvases in drawing order: by sorting order, then hierarchy order. Rebuilt only after a change.</summary>
    public List<Canvas> SortedCanvases(World world)
    {
        if (canvasesAt == CanvasVersion && canvasOrderAt == world.OrderVersion)
        {
            return sortedCanvases;
        }
        canvasesAt = CanvasVersion;
        canvasOrderAt = world.OrderVersion;
        sortedCanvases.Clear();
        for (var i = 0; i < world.Roots.Count; i++)
        {
            CollectCanvases(world.Roots[i]);
        }
        InsertionSort(sortedCanvases, static c => c.SortingOrder);
        return sortedCanvases;
    }

    private void CollectCanvases(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null && Canvases.Contains(canvas))
        {
            sortedCanvases.Add(canvas);
        }
        for (var i = 0; i < obj.ChildCount; i++)
        {
            CollectCanvases(obj.GetChild(i));
        }
    }

    /// <summary>Enabled renderers of active objects by sorting order, stable in hierarchy order. Rebuilt only after a change.</summary>
    public List<Renderer> SortedRenderers(World world)
    {
        if (renderersAt == RendererVersion && rendererOrderAt == world.OrderVersion)
        {
            return sortedRenderers;
        }
        renderersAt = RendererVersion;
        rendererOrderAt = world.OrderVersion;
        sortedRenderers.Clear();
        groups.Clear();
        for (var i = 0; i < world.Roots.Count; i++)
        {
            CollectRenderers(world.Roots[i], null);
        }
        InsertionSort(sortedRenderers, static r => r.SortingOrder);
        sortedGroups.Clear();
        foreach (var group in groups)
        {
            group.Members.Clear();
        }
        foreach (var r in sortedRenderers)
        {
            var group = r.composite;
            sortedGroups.Add(group);
            group?.Members.Add(r);
        }
        return sortedRenderers;
    }

    /// <summary>For each of <see cref="SortedRenderers"/>, the composited group it draws in, or null.</summary>
    public List<CompositeGroup?> SortedGroups(World world)
    {
        SortedRenderers(world);
        return sortedGroups;
    }

    /// <summary>The enabled composited groups of active objects, as found by the last <see cref="SortedRenderers"/>.</summary>
    public List<CompositeGroup> Groups(World world)
    {
        SortedRenderers(world);
        return groups;
    }

    private void CollectRenderers(SceneObject obj, CompositeGroup? group)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // The outermost group holds everything below it.
            if (group == null && components[i] is CompositeGroup { IsActiveAndEnabled: true } found)
            {
                group = found;
                groups.Add(found);
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Renderer r && r.IsActiveAndEnabled)
            {
                r.composite = group;
                sortedRenderers.Add(r);
            }
        }
        for (var i = 0; i < obj.ChildCount; i++)
        {
            CollectRenderers(obj.GetChild(i), group);
        }
    }

    /// <summary>Stable, and fast on the nearly sorted lists a scene keeps.</summary>
    private static void InsertionSort<T>(List<T> items, Func<T, int> key)
    {
        for (var i = 1; i < items.Count; i++)
        {
            var item = items[i];
            var k = key(item);
            var j = i - 1;
            while (j >= 0 && key(items[j]) > k)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
