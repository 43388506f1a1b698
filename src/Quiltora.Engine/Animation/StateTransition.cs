namespace Quiltora.Engine;

/// <summary>A move from one state (or any state) to another when all its conditions hold; the triggers it used are consumed.</summary>
public sealed class StateTransition
{
    private readonly List<TransitionCondition> conditions = new();

    internal StateTransition(MachineState? from, MachineState to)
    {
        From = from;
        To = to;
    }

    /// <summary>Null for a transition from any state.</summary>
    public MachineState? From { get; }

    public MachineState To { get; }

    /// <summary>Waits for the state's clip to finish playing.</summary>
    public bool AfterClip { get; private set; }

    public IReadOnlyList<TransitionCondition> Conditions => conditions;

    internal StateTransition CopyBetween(MachineState? from, MachineState to)
    {
        var copy = new StateTransition(from, to) { AfterClip = AfterClip };
        copy.conditions.AddRange(conditions);
        return copy;
    }

    public StateTransition WhenBool(string parameter, bool value)
    {
        conditions.Add(new TransitionCondition(parameter, false, value));
        return this;
    }

    public StateTransition WhenTrigger(string trigger)
    {
        conditions.Add(new TransitionCondition(trigger, true, true));
        return this;
    }

    public StateTransition WhenClipEnds()
    {
        AfterClip = true;
        return this;
    }
}
