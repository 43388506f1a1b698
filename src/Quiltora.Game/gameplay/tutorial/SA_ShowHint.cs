/*
 * Shows the tray hint and waits for a drag to end, repeating both after a missed drop until one
 * leaves its piece painted.
 */
using Quiltora.Game.Scripts;

namespace Quiltora.Game.Gameplay;

/// <summary>A tutorial step that shows the in-game hint until the player places a piece.</summary>
public sealed class SA_ShowHint : ScriptAction
{
    public new const string Name = "Pellmora/ShowHint";

    public override string Description() => "Show game hint";

    public override void OnStart()
    {
        base.OnStart();
        UIGame.Instance?.ShowHint();
        DraggablePuzzlePiece.OnEndDragEvent += OnEndDragEvent;
    }

    private void OnEndDragEvent(PuzzlePiece obj)
    {
        // Detached first because OnStart attaches again after a miss; otherwise handlers would
        // pile up.
        DraggablePuzzlePiece.OnEndDragEvent -= OnEndDragEvent;
        if (obj.IsPainted)
        {
            OnEnd();
        }
        else
        {
            OnStart();
        }
    }

    /// <summary>
    /// The event is static and would keep calling a step destroyed while waiting.
    /// </summary>
    protected override void OnDestroy() => DraggablePuzzlePiece.OnEndDragEvent -= OnEndDragEvent;
}
