using Quiltora.Engine;

namespace Quiltora.Game.Game;

/// <summary>One piece of a picture: its own renderer and the detail renderers below it.</summary>
public sealed class PuzzlePiece : Component
{
    public SpriteRenderer sprite = null!;
    public SpriteRenderer[] childs = [];
    public bool IsPainted;
    public int mySortingOrder;

    /// <summary>The material painted pieces return to; the game flow provides it.</summary>
    public static Func<Material>? PaintedMaterial;

    public SpriteRenderer Sprite => sprite;

    /// <summary>The piece waits to be placed.</summary>
    public bool IsActive => sprite.Enabled && !IsPainted;

    /// <summary>Makes the piece wait to be placed, drawn on top with the outline look.</summary>
    public void Init(Material outline, int piecesCount)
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
        sprite.Material = PaintedMaterial?.Invoke() ?? Material.Default;
        foreach (var child in childs)
        {
            child.Enabled = true;
        }
        IsPainted = true;
    }
}
