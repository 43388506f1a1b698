/*
 * Plays pictures through pointer drags on a live harness, then checks the screen, the save
 * document and the analytics log. xUnit builds a new instance for each test, so the constructor
 * seeds the shared shuffle and hooks the controller's static events, and Dispose gives the shuffle
 * a fresh random source. Both tests open a picture and step frames until the loaded flag is set
 * before they read the current puzzle. The finished flag ends the placing loop of the
 * whole-artwork test.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.Tools;

namespace Quiltora.Game.Tests.Playing;

/// <summary>A whole artwork played through the pointer, as a player would, on the real scene and content.</summary>
public sealed class PlayThroughTests : IDisposable
{
    private readonly GameHarness game = new();
    private bool loaded;
    private bool finished;

    public PlayThroughTests()
    {
        // A seeded shuffle, as the other play tests have: the same tray every run.
        ListExtension.UseRandom(new Random(5));
        PuzzleGameController.OnLoaded += () => loaded = true;
        PuzzleGameController.OnGameFinished += () => finished = true;
    }

    /// <summary>
    /// The shuffle's random source is shared by the whole process, so the fixed seed is replaced
    /// here and does not carry over into other tests.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        ListExtension.UseRandom(new Random());
    }

    private UIGame Screen => UIGame.Instance!;

    /// <summary>
    /// The target only says where to let go: the same piece twice drops it on its own place,
    /// another piece makes a miss.
    /// </summary>
    private void DragOnto(PuzzlePiece piece, PuzzlePiece target) => new PointerPlayer(game).DragOnto(piece, target);

    [Fact]
    public void A_whole_artwork_is_played_layer_by_layer_through_the_pointer()
    {
        var progress = PlayersPuzzleController.Instance!;
        var record = progress.Puzzles[0];
        PuzzleGameController.Instance!.OpenGame(record);
        // The limit of 1200 turns a load that never ends into a failed assertion instead of a
        // hang.
        Assert.True(game.Driver.StepUntil(() => loaded, 1200));
        var puzzle = Screen.CurrentPuzzle!;
        var all = puzzle.PiecesCount;
        Assert.Equal(all, Screen.InGamePuzzlePieces.Count);
        Assert.Equal($"0 / {all}", Screen.counter.Text);

        // A piece of a layer not open yet never snaps, however close it comes; its card comes back.
        var later = puzzle.PuzzlePieces.First(p => !p.IsActive && !p.IsPainted);
        DragOnto(later, later);
        Assert.False(later.IsPainted);
        Assert.Equal(all, Screen.InGamePuzzlePieces.Count);
        // The total above would stay right if one card were lost and another doubled, so this
        // piece's own card is counted too.
        Assert.Single(Screen.InGamePuzzlePieces, c => c.Piece == later);

        var layersSeen = new List<int>();
        var placed = 0;
        while (!finished)
        {
            layersSeen.Add(puzzle.currentLayer);
            // Painting a piece changes which ones are active, so the open layer is copied to a
            // list first. Pieces opened by its last placement are picked up by the next round.
            foreach (var piece in puzzle.PuzzlePieces.Where(p => p.IsActive).ToList())
            {
                DragOnto(piece, piece);
                Assert.True(piece.IsPainted, $"{piece.SceneObject.Name} was not painted");
                placed++;
                Assert.Equal($"{placed} / {all}", Screen.counter.Text);
                Assert.DoesNotContain(Screen.InGamePuzzlePieces, c => c.Piece == piece);
            }
        }

        // A piece's layer is the first three characters of its name: "002_trunk_mid" gives 2.
        // Distinct keeps the order of first sight, so comparing with the sorted numbers proves
        // that the layers opened in ascending order with none left out.
        var layers = puzzle.PuzzlePieces.Select(p => int.Parse(p.SceneObject.Name[..3], System.Globalization.CultureInfo.InvariantCulture)).Distinct().Order();
        Assert.Equal(layers, layersSeen.Distinct());
        Assert.Equal(all, placed);
        Assert.Equal(1, Screen.mode.Mode);
        Assert.True(Screen.nextBtn.SceneObject.ActiveInHierarchy);
        Assert.False(Screen.hintBtn.SceneObject.ActiveInHierarchy);

        game.Driver.Step(2);
        var doc = game.SaveDocument();
        Assert.True(doc["ppc"]!["a"]!.AsArray().First(e => e!["id"]!.GetValue<int>() == record.Id)!["d"]!.GetValue<bool>());
        Assert.Equal(1, Quiltora.Game.Profile.PlayerInfoController.Instance!.Level);

        game.Host.Shutdown();
        var events = File.ReadAllLines(Path.Combine(game.DataDir, "analytics.jsonl")).Select(l => JsonNode.Parse(l)!).ToList();
        var name = record.Info!.Name;
        Assert.Contains(events, e => (string?)e["kind"] == "level_start" && (string?)e["name"] == name);
        var end = Assert.Single(events, e => (string?)e["kind"] == "level_complete");
        var seconds = int.Parse((string)end!["parameters"]!["time"]!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 1, 3600);
        // Spaces are taken out of the picture's name: id 1 with the name "Autumn Fox" gives
        // "Z_1_AutumnFox".
        Assert.Contains(events, e => (string?)e["name"] == "Z_" + record.Id + "_" + name.Replace(" ", "", StringComparison.Ordinal));
    }

    [Fact]
    public void Releasing_away_from_the_place_puts_the_card_back_at_its_shuffled_place()
    {
        PuzzleGameController.Instance!.OpenGame(PlayersPuzzleController.Instance!.Puzzles[1]);
        Assert.True(game.Driver.StepUntil(() => loaded, 1200));
        var puzzle = Screen.CurrentPuzzle!;
        var piece = puzzle.PuzzlePieces.First(p => p.IsActive);
        var index = Screen.randomList.IndexOf(piece);
        // More than 8 world units apart, well beyond the snapping distance, so the drop cannot
        // count as a hit.
        var other = puzzle.PuzzlePieces.First(p => p != piece && Vector3.Distance(p.SceneObject.Position, piece.SceneObject.Position) > 8);

        DragOnto(piece, other);

        Assert.False(piece.IsPainted);
        var card = Assert.Single(Screen.InGamePuzzlePieces, c => c.Piece == piece);
        // Sibling indices run one ahead of the shuffled list: a piece at index 0 is expected at
        // sibling 1.
        Assert.Equal(index + 1, card.SceneObject.SiblingIndex);
        Assert.Equal($"0 / {puzzle.PiecesCount}", Screen.counter.Text);
    }
}
