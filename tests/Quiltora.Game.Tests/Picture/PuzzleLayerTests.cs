/*
 * Tests how a picture sorts its pieces into layers by the number at the start of their names, and
 * how one piece moves from hidden to waiting to painted. Build makes a picture without any assets,
 * and the tests then call the puzzle's and pieces' methods directly, with no frames stepped. A
 * layer is playable while its key is in GameLayers; OnPaint moves currentLayer on once that key is
 * gone.
 */
using Quiltora.Engine;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Picture;

public sealed class PuzzleLayerTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Pieces get sorting orders 1, 2, 3 and so on in the order of the names, and each has one
    /// child renderer as its detail. The "sparkle" renderer goes into donePuzzlePieces only, so it
    /// does not add to PiecesCount.
    /// </summary>
    private Puzzle Build(params string[] names)
    {
        var root = world.World.CreateObject("Picture");
        var puzzle = root.AddComponent<Puzzle>();
        var order = 1;
        foreach (var name in names)
        {
            var obj = root.CreateChild(name);
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.SortingOrder = order++;
            var detail = obj.CreateChild(name + "_detail").AddComponent<SpriteRenderer>();
            var piece = obj.AddComponent<PuzzlePiece>();
            piece.sprite = renderer;
            piece.childs = [detail];
            puzzle.puzzlePieces.Add(piece);
        }
        var done = root.CreateChild("done").CreateChild("sparkle").AddComponent<SpriteRenderer>();
        puzzle.donePuzzlePieces.Add(done);
        return puzzle;
    }

    [Fact]
    public void Prefixes_group_pieces_into_layers_in_list_order()
    {
        // Prefixes 000, "ab1" and "-01" give no layer, while blanks around the digits are ignored,
        // so both 12s share one. Six of the nine pieces are layered, yet PiecesCount is still 9.
        // Keys come out ascending although 003 is listed first.
        var puzzle = Build("003_c", "001_a", "010_j", "001_b", "000_none", "ab1_letter", " 12_blank", "12 _blank", "-01_negative");
        puzzle.InitLayers();

        Assert.Equal([1, 3, 10, 12], puzzle.GameLayers.Keys);
        Assert.Equal(["001_a", "001_b"], puzzle.GameLayers[1].Select(p => p.SceneObject.Name));
        Assert.Equal([" 12_blank", "12 _blank"], puzzle.GameLayers[12].Select(p => p.SceneObject.Name));
        Assert.Equal(1, puzzle.currentLayer);
        Assert.Equal(9, puzzle.PiecesCount);
        Assert.False(puzzle.donePuzzlePieces[0].SceneObject.ActiveSelf);

        // The test empties the layer by hand; OnPaint then picks the lowest key left, going from 1
        // to 3 and then to 10, so gaps in the numbering do no harm.
        puzzle.GameLayers.Remove(1);
        puzzle.OnPaint();
        Assert.Equal(3, puzzle.currentLayer);
        puzzle.GameLayers.Remove(3);
        puzzle.OnPaint();
        Assert.Equal(10, puzzle.currentLayer);
    }

    [Fact]
    public void A_piece_goes_from_hidden_to_waiting_to_painted()
    {
        var puzzle = Build("001_a", "002_b");
        // As the second piece it has sorting order 2. Init with 40 raises that to 80 while the
        // piece waits, and Paint must bring back 2 along with the default material. The detail
        // stays off until the piece is painted.
        var piece = puzzle.puzzlePieces[1];
        var outline = new OutlineMaterial(Color.White);

        piece.Hide();
        Assert.False(piece.IsActive);
        Assert.False(piece.childs[0].Enabled);

        piece.Init(outline, 40);
        Assert.True(piece.IsActive);
        Assert.Equal(80, piece.Sprite.SortingOrder);
        Assert.Same(outline, piece.Sprite.Material);
        Assert.False(piece.childs[0].Enabled);

        piece.Paint();
        Assert.False(piece.IsActive);
        Assert.True(piece.IsPainted);
        Assert.Equal(2, piece.Sprite.SortingOrder);
        Assert.Same(Material.Default, piece.Sprite.Material);
        Assert.True(piece.childs[0].Enabled);
        Assert.Equal(1, puzzle.ColoredPuzzlePieces);
    }

    [Fact]
    public void A_picture_without_layered_pieces_has_no_current_layer()
    {
        // Zero is not a layer number, so currentLayer 0 can stand for no layer.
        var puzzle = Build("000_bg", "abc_x");
        puzzle.InitLayers();
        Assert.Empty(puzzle.GameLayers);
        Assert.Equal(0, puzzle.currentLayer);
    }
}
