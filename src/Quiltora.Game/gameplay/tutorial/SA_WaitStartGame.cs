using Quiltora.Game.Scripts;

namespace Quiltora.Game.Gameplay;

/// <summary>A tutorial step that ends when the player opens a game.</summary>
public sealed class SA_WaitStartGame : ScriptAction
{
    public new const string Name = "Pellmora/WaitStartOfGame";

    public override string Description() => "WaitStartOfGame";

    public override void OnStart()
    {
        base.OnStart();
        PuzzleGameController.OnStart += OnEnd;
    }

    public override void OnEnd()
    {
        PuzzleGameController.OnStart -= OnEnd;
        base.OnEnd();
    }
}
