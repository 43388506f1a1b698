namespace Quiltora.Engine;

/// <summary>Code attached to a state of a <see cref="StateMachine"/>: told when the state is entered, each frame in it, and when it is left.</summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(StateMachine machine) { }

    public virtual void OnStateUpdate(StateMachine machine, float deltaTime) { }

    public virtual void OnStateExit(StateMachine machine) { }
}
