using Quiltora.Game.Scripts;

namespace Quiltora.Game.Gameplay;

/// <summary>A tutorial step that ends when the game has loaded and the tray is full.</summary>
public sealed class SA_WaitLoadingOfGame : ScriptAction
{
    public new const string Name = "Pellmora/WaitLoading";

    public override string Description() => "WaitLoadingOfGame";

    public override void OnStart()
    {
        base.OnStart();
        PuzzleGameController.OnLoaded += OnEnd;
    }

    public override void OnEnd()
    {
        PuzzleGameController.OnLoaded -= OnEnd;
        base.OnEnd();
    }
}
