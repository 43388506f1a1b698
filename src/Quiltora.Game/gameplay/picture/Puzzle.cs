using Quiltora.Engine;
using Quiltora.Game.Artworks;
using Quiltora.Game.Authoring.Artworks;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// The picture of one game: every piece in authoring order, grouped into numbered layers by the
/// first three characters of the piece names. Only the current layer's pieces wait to be placed.
/// </summary>
public sealed class Puzzle : Component
{
    public List<PuzzlePiece> puzzlePieces = new();
    public List<SpriteRenderer> donePuzzlePieces = new();
    public SortedDictionary<int, List<PuzzlePiece>> GameLayers = new();
    public int currentLayer;

    public List<PuzzlePiece> PuzzlePieces => puzzlePieces;

    public int PiecesCount => puzzlePieces.Count;

    public int ColoredPuzzlePieces
    {
        get
        {
            var n = 0;
            foreach (var piece in puzzlePieces)
            {
                if (piece.IsPainted)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>
    /// The puzzle of a built picture: its pieces and done pieces get their components the first
    /// time; the picture is then copied for each game.
    /// </summary>
    public static Puzzle Of(PictureTemplate picture)
    {
        if (picture.Root.GetComponent<Puzzle>() is { } built)
        {
            return built;
        }
        var puzzle = picture.Root.AddComponent<Puzzle>();
        foreach (var p in picture.Pieces)
        {
            var piece = p.Object.AddComponent<PuzzlePiece>();
            piece.sprite = p.Sprite;
            piece.childs = p.Details.ToArray();
            puzzle.puzzlePieces.Add(piece);
        }
        puzzle.donePuzzlePieces.AddRange(picture.Done);
        return puzzle;
    }

    public void InitLayers()
    {
        GameLayers = new SortedDictionary<int, List<PuzzlePiece>>();
        foreach (var piece in puzzlePieces)
        {
            if (!LayerName.TryGetLayer(piece.SceneObject.Name, out var layer))
            {
                continue;
            }
            if (!GameLayers.TryGetValue(layer, out var list))
            {
                GameLayers[layer] = list = new List<PuzzlePiece>();
            }
            list.Add(piece);
        }
        OnPaint();
        ShowDone(false);
    }

    /// <summary>The smallest remaining layer becomes current; with none left, 0.</summary>
    public void OnPaint()
    {
        // A picture with no layered piece has no current layer; 0 names none.
        currentLayer = 0;
        foreach (var key in GameLayers.Keys)
        {
            currentLayer = key;
            break;
        }
    }

    public void ShowDone(bool active)
    {
        foreach (var renderer in donePuzzlePieces)
        {
            renderer.SceneObject.SetActive(active);
        }
    }
}
