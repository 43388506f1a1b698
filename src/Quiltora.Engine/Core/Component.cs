namespace Quiltora.Engine;

/// <summary>
/// Base of every behaviour that lives on a <see cref="SceneObject"/>.
///
/// Call order, for one component:
/// 1. <see cref="Awake"/> — once, when the component is added to an object that is active in the
///    hierarchy, or later, the first time its object becomes active. Every component of a copied
///    template is copied before any of them is awoken.
/// 2. <see cref="OnEnable"/> — right after Awake, and again each time the component is enabled
///    or its object becomes active in the hierarchy, while it is enabled.
/// 3. <see cref="Start"/> — once, at the beginning of the first frame step in which the
///    component is enabled and active; always before its first Update.
/// 4. <see cref="Update"/> then <see cref="LateUpdate"/> — once per frame step while enabled and
///    active. Frame routines resume between the two (after every Update of the frame).
/// 5. <see cref="OnDisable"/> — when disabled, when its object leaves the active hierarchy, and
///    before destruction if it was enabled. Its frame routines stop here.
/// 6. <see cref="OnDestroy"/> — once, at the end of the frame step in which
///    SceneObject.Destroy was called on it or its object, if it was awoken.
///
/// <see cref="State"/> says where it is: Created → Awake → Enabled ⇄ Disabled → Destroyed.
/// Scene objects, the world and template copies change it only through one transition method.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private ComponentState state;
    internal bool started;

    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>An enabled component on an object active in the hierarchy gets its frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            if (SceneObject != null)
            {
                Transition();
            }
        }
    }

    public ComponentState State => state;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && state != ComponentState.Destroyed && SceneObject is { ActiveInHierarchy: true };

    public bool IsDestroyed => state == ComponentState.Destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>
    /// The one place the state changes: brings the component to where its enabled flag and its
    /// object's place in the hierarchy say it should be (or to its end, when destroying), one
    /// step at a time. The state is set before each call, so a call that enables, disables or
    /// hides something again lands in a state that the loop then carries on from.
    /// </summary>
    internal void Transition(bool destroying = false)
    {
        while (state != ComponentState.Destroyed)
        {
            var active = !destroying && SceneObject is { ActiveInHierarchy: true };
            switch (state)
            {
                case ComponentState.Created when active:
                    state = ComponentState.Awake;
                    Awake();
                    continue;
                case ComponentState.Awake or ComponentState.Disabled when active && enabled:
                    state = ComponentState.Enabled;
                    SceneObject.World?.Track(this);
                    OnEnable();
                    continue;
                case ComponentState.Enabled when !active || !enabled:
                    state = ComponentState.Disabled;
                    OwnWorld?.Routines.StopAll(this);
                    OnDisable();
                    continue;
            }
            if (destroying)
            {
                var awoken = state != ComponentState.Created;
                state = ComponentState.Destroyed;
                if (awoken)
                {
                    OnDestroy();
                }
            }
            return;
        }
    }

    internal void CallStart() { started = true; Start(); }
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();

    /// <summary>
    /// Called on a template's copy after the copier has filled its fields, before anything of
    /// the copy is awoken: copy here what the field rules of <see cref="Template"/> cannot.
    /// </summary>
    protected internal virtual void CopyFrom(Component original, TemplateCopy copy) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>The world this component's object lives in; its routines and delayed calls run there.</summary>
    private World? OwnWorld => SceneObject?.World;

    /// <summary>Starts a frame routine owned by this component. Its first step runs inside this call.</summary>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine)
    {
        if (OwnWorld is { } world)
        {
            return world.Routines.Start(this, routine);
        }
        PlatformLog.Warning($"A routine can't start on '{SceneObject?.Name}': it is in no world.");
        return RoutineHandle.NotStarted(this);
    }

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle != null)
        {
            OwnWorld?.Routines.Stop(handle);
        }
    }

    public void StopAllRoutines() => OwnWorld?.Routines.StopAll(this);

    /// <summary>Calls the parameterless method of this name after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds)
    {
        if (OwnWorld is { } world)
        {
            world.DelayedCalls.Add(this, methodName, seconds);
            return;
        }
        PlatformLog.Warning($"'{methodName}' can't be called later on '{SceneObject?.Name}': it is in no world.");
    }

    public void CancelInvoke(string? methodName = null) => OwnWorld?.DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => OwnWorld?.DelayedCalls.IsPending(this, methodName) ?? false;

    /// <summary>True when the reference is set and its object was not destroyed.</summary>
    public static bool Exists(Component? component) => component is { IsDestroyed: false };
}
