using Quiltora.Engine;

namespace Quiltora.Game.Gameplay;

/// <summary>One piece of a picture: its own renderer and the detail renderers below it.</summary>
public sealed class PuzzlePiece : Component
{
    public SpriteRenderer sprite = null!;
    public SpriteRenderer[] childs = [];
    public bool IsPainted;
    public int mySortingOrder;

    public SpriteRenderer Sprite => sprite;

    /// <summary>The piece waits to be placed.</summary>
    public bool IsActive => sprite.Enabled && !IsPainted;

    /// <summary>Makes the piece wait to be placed, drawn on top of the whole picture with the outline look.</summary>
    public void Init(Material outline, PuzzleGameController controller) => Init(outline, controller.currentPiecesCount);

    internal void Init(Material outline, int piecesCount)
    {
        mySortingOrder = sprite.SortingOrder;
        sprite.SortingOrder = 2 * piecesCount;
        sprite.Material = outline;
        foreach (var child in childs)
        {
            child.Enabled = false;
        }
        IsPainted = false;
        sprite.Enabled = true;
    }

    public void Hide()
    {
        sprite.Enabled = false;
        foreach (var child in childs)
        {
            child.Enabled = false;
        }
    }

    public void Paint()
    {
        sprite.SortingOrder = mySortingOrder;
        sprite.Material = PuzzleGameController.Instance?.defaultMaterial ?? Material.Default;
        foreach (var child in childs)
        {
            child.Enabled = true;
        }
        IsPainted = true;
    }
}
