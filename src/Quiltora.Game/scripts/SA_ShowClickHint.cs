using System.Numerics;
using Quiltora.Game.Hints;

namespace Quiltora.Game.Scripts;

/// <summary>Shows the tapping hand at a screen point and ends at once.</summary>
public sealed class SA_ShowClickHint : ScriptAction
{
    public new const string Name = "Hints/ShowClick";

    public Vector3 Target;

    public override string Description() => "Show click hint";

    public override void OnStart()
    {
        HintsController.ShowClickHint(Target);
        base.OnStart();
        OnEnd();
    }
}
