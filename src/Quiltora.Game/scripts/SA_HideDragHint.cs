using Quiltora.Game.Hints;

namespace Quiltora.Game.Scripts;

/// <summary>Stops the drag hand and ends at once.</summary>
public sealed class SA_HideDragHint : ScriptAction
{
    public new const string Name = "Hints/HideDrag";

    public override string Description() => "Hide hint";

    public override void OnStart()
    {
        base.OnStart();
        HintsController.StopDragHint();
        OnEnd();
    }
}
