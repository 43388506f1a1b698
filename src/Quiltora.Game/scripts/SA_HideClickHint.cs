using Quiltora.Game.Hints;

namespace Quiltora.Game.Scripts;

/// <summary>Stops the tapping hand and ends at once.</summary>
public sealed class SA_HideClickHint : ScriptAction
{
    public new const string Name = "Hints/HideClick";

    public override string Description() => "Hide click hint";

    public override void OnStart()
    {
        HintsController.StopClickHint();
        base.OnStart();
        OnEnd();
    }
}
