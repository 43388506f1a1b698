/*
 * Runs a graph of named states on a scene object. States must be added before the transitions that
 * name them; parameters can be set at any time and are read only when Update looks for a
 * transition. Each Update takes at most one transition, then updates the behaviours of the state
 * it ended up in. Start, Update and Play all change state through Enter, which keeps the exit,
 * clip and entry steps in one order.
 */
namespace Quiltora.Engine;

/// <summary>
/// A small animator: named states with behaviours, transitions on bool and trigger parameters
/// (checked once per frame, any-state transitions first), and each state's clip played on the
/// object's <see cref="ClipPlayer"/>. The first state added is the one it starts in.
/// </summary>
public sealed class StateMachine : Component
{
    // The state graph is copied by CopyFrom, so a copy runs on states and behaviours of its own.
    [NotCopied] private readonly Dictionary<string, MachineState> states = new(StringComparer.Ordinal);
    [NotCopied] private readonly List<StateTransition> fromAny = new();
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    [NotCopied] private MachineState? first;
    [NotCopied] private MachineState? current;

    public MachineState? CurrentState => current;

    public string? CurrentStateName => current?.Name;

    /// <summary>Seconds since the current state was entered.</summary>
    public float StateTime { get; private set; }

    public MachineState AddState(string name, string? clip = null)
    {
        var state = new MachineState(name, clip);
        states[name] = state;
        first ??= state;
        return state;
    }

    public MachineState? GetState(string name) => states.GetValueOrDefault(name);

    public StateTransition AddTransition(string from, string to)
    {
        var transition = new StateTransition(Require(from), Require(to));
        transition.From!.transitions.Add(transition);
        return transition;
    }

    public StateTransition AddAnyStateTransition(string to)
    {
        var transition = new StateTransition(null, Require(to));
        fromAny.Add(transition);
        return transition;
    }

    private MachineState Require(string name) =>
        states.TryGetValue(name, out var s) ? s : throw new ArgumentException($"The state machine has no state '{name}'.", nameof(name));

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public bool IsInState(string name) => current?.Name == name;

    /// <summary>Goes to a state now, whatever the transitions say.</summary>
    public void Play(string state) => Enter(Require(state));

    /// <summary>
    /// Rebuilds the graph in two passes, with a map from each source state to its copy. The current
    /// state is not carried over, so the copy begins at its own first state.
    /// </summary>
    protected internal override void CopyFrom(Component original, TemplateCopy copy)
    {
        var source = (StateMachine)original;
        var made = new Dictionary<MachineState, MachineState>();
        foreach (var state in source.states.Values)
        {
            var own = AddState(state.Name, state.Clip);
            foreach (var behaviour in state.Behaviours)
            {
                own.AddBehaviour(copy.CopyObject(behaviour));
            }
            made[state] = own;
        }
        // Waits until every state has its copy, because a transition may lead to a state added
        // later than its own.
        foreach (var state in source.states.Values)
        {
            foreach (var t in state.transitions)
            {
                made[state].transitions.Add(t.CopyBetween(made[state], made[t.To]));
            }
        }
        foreach (var t in source.fromAny)
        {
            fromAny.Add(t.CopyBetween(null, made[t.To]));
        }
        if (source.first != null && made.TryGetValue(source.first, out var start))
        {
            first = start;
        }
    }

    protected override void Start()
    {
        // A Play call made before Start has already chosen a state, which must not be replaced.
        if (current == null && first != null)
        {
            Enter(first);
        }
    }

    protected override void Update()
    {
        // Covers a machine whose states were added only after Start had run.
        if (current == null)
        {
            if (first == null)
            {
                return;
            }
            Enter(first);
        }
        var dt = SceneObject.World?.Clock.DeltaTime ?? 0f;
        StateTime += dt;
        // An any-state transition to the current state is passed over; otherwise one on a bool
        // that stays true would re-enter its state every frame. A state's own transition may lead
        // back to itself, which restarts it.
        var next = Choose(fromAny, allowSelf: false) ?? Choose(current!.transitions, allowSelf: true);
        if (next != null)
        {
            // Triggers are cleared before entering, so one set by an exit or entry behaviour
            // survives for the next frame's check.
            Consume(next);
            Enter(next.To);
        }
        // Read again after a possible move, so a newly entered state gets its first update in the
        // same frame, with StateTime at 0.
        var behaviours = current!.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            behaviours[i].OnStateUpdate(this, dt);
        }
    }

    private StateTransition? Choose(List<StateTransition> candidates, bool allowSelf)
    {
        for (var i = 0; i < candidates.Count; i++)
        {
            var t = candidates[i];
            if ((allowSelf || t.To != current) && Holds(t))
            {
                return t;
            }
        }
        return null;
    }

    private bool Holds(StateTransition t)
    {
        // Without a ClipPlayer there is nothing to wait for, while a looping clip keeps the
        // transition blocked for as long as it plays. A transition with no conditions holds
        // straight away.
        if (t.AfterClip && GetComponent<ClipPlayer>() is { IsPlaying: true })
        {
            return false;
        }
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            // A bool that was never set reads as false, so a condition wanting false holds from
            // the start.
            var ok = c.IsTrigger ? triggers.Contains(c.Parameter) : GetBool(c.Parameter) == c.Value;
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Removes only the triggers this transition tested; others stay set until a transition uses
    /// them or ResetTrigger is called.
    /// </summary>
    private void Consume(StateTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (c.IsTrigger)
            {
                triggers.Remove(c.Parameter);
            }
        }
    }

    /// <summary>
    /// Exit behaviours still see the old state and its StateTime; entry behaviours see the new
    /// state, a time of 0 and its clip already started. A state without a clip leaves the player as
    /// it was.
    /// </summary>
    private void Enter(MachineState state)
    {
        if (current != null)
        {
            foreach (var b in current.Behaviours)
            {
                b.OnStateExit(this);
            }
        }
        current = state;
        StateTime = 0;
        if (state.Clip != null)
        {
            GetComponent<ClipPlayer>()?.Play(state.Clip);
        }
        foreach (var b in state.Behaviours)
        {
            b.OnStateEnter(this);
        }
    }
}
