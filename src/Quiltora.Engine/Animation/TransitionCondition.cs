namespace Quiltora.Engine;

/// <summary>One condition of a transition: a bool parameter with a value, or a trigger that is set.</summary>
public readonly record struct TransitionCondition(string Parameter, bool IsTrigger, bool Value);
