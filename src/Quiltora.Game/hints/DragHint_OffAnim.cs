using Quiltora.Engine;

namespace Quiltora.Game.Hints;

/// <summary>On the hand's resting state: back to the start, unless the hand is tapping for the click hint.</summary>
public sealed class DragHint_OffAnim : StateBehaviour
{
    public DragHint? hand;

    public override void OnStateEnter(StateMachine machine)
    {
        if (machine.GetBool(Hint.OnClickId))
        {
            return;
        }
        hand ??= DragHint_OnAnim.HandOf(machine);
        hand?.MoveToStart();
    }
}
