namespace Quiltora.Engine;

/// <summary>A state of a <see cref="StateMachine"/>: its behaviours, an optional clip played on entry, and the transitions out of it.</summary>
public sealed class MachineState
{
    internal readonly List<StateTransition> transitions = new();
    private readonly List<StateBehaviour> behaviours = new();

    internal MachineState(string name, string? clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    /// <summary>Played on the object's clip player when the state is entered.</summary>
    public string? Clip { get; }

    public IReadOnlyList<StateBehaviour> Behaviours => behaviours;

    public IReadOnlyList<StateTransition> Transitions => transitions;

    public MachineState AddBehaviour(StateBehaviour behaviour)
    {
        behaviours.Add(behaviour);
        return this;
    }
}
