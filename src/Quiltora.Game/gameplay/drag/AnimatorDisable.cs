using Quiltora.Engine;

namespace Quiltora.Game.Gameplay;

/// <summary>A state behaviour that switches its animator off when its state is entered.</summary>
public sealed class AnimatorDisable : StateBehaviour
{
    public override void OnStateEnter(StateMachine machine) => machine.Enabled = false;
}
