namespace Quiltora.Engine;

/// <summary>
/// The running scene: its root objects, clock, frame routines and delayed calls. One frame step:
/// start pending components, Update, resume routines, delayed calls, LateUpdate, then destroy
/// what was destroyed during the step.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> frameList = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> destroyComponentQueue = new();
    private readonly Dictionary<string, Action<World>> sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<string> loadedScenes = new();
    private bool frameListDirty = true;

    public World()
    {
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
    }

    private static World? current;

    /// <summary>The world whose frame is being stepped; the game has one. The engine itself goes through a component's own world.</summary>
    public static World? Current => current;

    public static World RequireCurrent() => current ?? throw new InvalidOperationException("No world is running.");

    public RoutineScheduler Routines { get; }

    public DelayedCalls DelayedCalls { get; }

    public GameClock Clock { get; } = new();

    public InputState Input { get; } = new();

    public Platform Platform { get; set; } = new();

    /// <summary>Clips keep their timing and fades but hold scale, position and rotation at their end.</summary>
    public bool ReducedMotion { get; set; }

    /// <summary>The player's size for text and controls: every canvas scales by it on top of its fit to the window.</summary>
    public float UIScale { get; set; } = 1f;

    public IReadOnlyList<SceneObject> Roots => roots;

    public IReadOnlyList<string> LoadedScenes => loadedScenes;

    /// <summary>Raised after the order of objects changed (parenting, sibling index, destruction).</summary>
    public int OrderVersion { get; private set; }

    internal List<SceneObject> RootList => roots;

    public void MakeCurrent() => current = this;

    public static void ClearCurrent() => current = null;

    /// <summary>Stops being the current world, if it is.</summary>
    public void ReleaseCurrent()
    {
        if (current == this)
        {
            current = null;
        }
    }

    /// <summary>Adds a root object; it becomes active in the hierarchy (and its components awake) now.</summary>
    public SceneObject Add(SceneObject obj)
    {
        if (obj.Parent != null)
        {
            obj.SetParent(null);
        }
        if (!roots.Contains(obj))
        {
            roots.Add(obj);
        }
        obj.AttachAsRoot(this);
        MarkOrderChanged();
        return obj;
    }

    public SceneObject CreateObject(string name) => Add(new SceneObject(name));

    internal bool IsRoot(SceneObject obj) => roots.Contains(obj);

    internal int IndexOfRoot(SceneObject obj) => roots.IndexOf(obj);

    internal void AddRoot(SceneObject obj)
    {
        roots.Add(obj);
        obj.AttachAsRoot(this);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal void MarkOrderChanged()
    {
        OrderVersion++;
        frameListDirty = true;
    }

    internal void Track(Component c) => frameListDirty = true;

    public SceneObject? FindObject(string name)
    {
        foreach (var root in roots)
        {
            var found = FindIn(root, name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (obj.Name == name)
        {
            return obj;
        }
        foreach (var child in obj.Children)
        {
            var found = FindIn(child, name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first component of the type on any object active in the hierarchy.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Makes a named scene loadable; its builder adds the scene's objects to this world.</summary>
    public void RegisterScene(string name, Action<World> builder) => sceneBuilders[name] = builder;

    /// <summary>Adds the named scene's objects to the running ones.</summary>
    public bool LoadSceneAdditive(string name)
    {
        if (!sceneBuilders.TryGetValue(name, out var build))
        {
            PlatformLog.Error($"Scene '{name}' is not registered.");
            return false;
        }
        loadedScenes.Add(name);
        build(this);
        return true;
    }

    /// <summary>Advances the clock by <paramref name="deltaTime"/> and runs one frame step.</summary>
    public void Step(float deltaTime)
    {
        var previous = current;
        current = this;
        try
        {
            Clock.Advance(deltaTime);
            RebuildFrameList();
            for (var i = 0; i < frameList.Count; i++)
            {
                var c = frameList[i];
                if (!c.started && c.IsActiveAndEnabled)
                {
                    c.CallStart();
                }
            }
            for (var i = 0; i < frameList.Count; i++)
            {
                var c = frameList[i];
                if (c.started && c.IsActiveAndEnabled)
                {
                    c.CallUpdate();
                }
            }
            Routines.Advance();
            DelayedCalls.Advance();
            for (var i = 0; i < frameList.Count; i++)
            {
                var c = frameList[i];
                if (c.started && c.IsActiveAndEnabled)
                {
                    c.CallLateUpdate();
                }
            }
            FlushDestroyed();
            Input.EndFrame();
        }
        finally
        {
            current = previous ?? this;
        }
    }

    private void RebuildFrameList()
    {
        if (!frameListDirty)
        {
            return;
        }
        frameListDirty = false;
        frameList.Clear();
        foreach (var root in roots)
        {
            Collect(root);
        }
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in obj.Components)
        {
            frameList.Add(c);
        }
        foreach (var child in obj.Children)
        {
            Collect(child);
        }
    }

    internal void QueueDestroy(SceneObject obj)
    {
        if (!destroyQueue.Contains(obj))
        {
            destroyQueue.Add(obj);
        }
    }

    internal void QueueDestroy(Component c)
    {
        if (!destroyComponentQueue.Contains(c))
        {
            destroyComponentQueue.Add(c);
        }
    }

    /// <summary>Carries out pending destructions now (the end of a frame step does this too).</summary>
    public void FlushDestroyed()
    {
        if (destroyQueue.Count == 0 && destroyComponentQueue.Count == 0)
        {
            return;
        }
        foreach (var c in destroyComponentQueue.ToArray())
        {
            c.SceneObject?.DestroyComponentNow(c);
        }
        destroyComponentQueue.Clear();
        foreach (var obj in destroyQueue.ToArray())
        {
            obj.DestroyNow();
        }
        destroyQueue.Clear();
        frameListDirty = true;
    }

    /// <summary>Visits every object active in the hierarchy, parents before children, in sibling order.</summary>
    public void Visit(Action<SceneObject> visitor)
    {
        foreach (var root in roots)
        {
            VisitIn(root, visitor);
        }
    }

    private static void VisitIn(SceneObject obj, Action<SceneObject> visitor)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        visitor(obj);
        for (var i = 0; i < obj.ChildCount; i++)
        {
            VisitIn(obj.GetChild(i), visitor);
        }
    }
}
