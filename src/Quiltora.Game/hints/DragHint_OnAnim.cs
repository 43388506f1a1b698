using Quiltora.Engine;

namespace Quiltora.Game.Hints;

/// <summary>On the hand's moving state: starts a stroke.</summary>
public sealed class DragHint_OnAnim : StateBehaviour
{
    public DragHint? hand;

    public override void OnStateEnter(StateMachine machine)
    {
        hand ??= HandOf(machine);
        hand?.StartMoving();
    }

    /// <summary>The drag hint on the state machine's object or its nearest ancestor that has one.</summary>
    internal static DragHint? HandOf(StateMachine machine)
    {
        for (var o = machine.SceneObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<DragHint>() is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
