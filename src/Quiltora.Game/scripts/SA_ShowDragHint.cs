using System.Numerics;
using Quiltora.Game.Hints;

namespace Quiltora.Game.Scripts;

/// <summary>Shows the drag hand between two screen points and ends at once; the hand keeps moving.</summary>
public sealed class SA_ShowDragHint : ScriptAction
{
    public new const string Name = "Hints/ShowDrag";

    public Vector3 From;

    public Vector3 To;

    public override string Description() => "Show hint";

    public override void OnStart()
    {
        HintsController.ShowDragHint(From, To);
        base.OnStart();
        OnEnd();
    }
}
