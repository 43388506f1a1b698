/*
 * Leaves a picture partly painted in several ways, opens it again and compares its placed pieces,
 * tray order and counter with what they were. Progress is read from the save document, where "ppc"
 * holds an array "a" with an entry for a picture: "p" lists the placed pieces, "o" the tray's
 * order, and "d" is true once it is finished. Ways out that keep the game running reopen the
 * picture in the same screen, while the others start a second game on a copy of the store file.
 * Two tests start from a handwritten save instead, to check unusual stored progress.
 */
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.UI;
using static Quiltora.Game.Tests.Playing.GameScreen;

namespace Quiltora.Game.Tests.Playing;

/// <summary>A picture left half-painted opens again as it was left: its pieces placed, the rest in the tray in the same order.</summary>
public sealed class ResumeTests
{
    /// <summary>
    /// BackKey and CloseButton stay in the same game. The other three restart from a copied store
    /// and differ in what wrote it: Quit shuts the host down, ControlQ lets the main loop run out,
    /// and Crash has only the writes made while frames went on.
    /// </summary>
    public enum Leaving
    {
        BackKey,
        CloseButton,
        Quit,
        ControlQ,
        Crash,
    }

    /// <summary>
    /// Single throws when the picture has no entry or two, so each use also checks that there is
    /// exactly one.
    /// </summary>
    private static JsonObject Entry(GameScreen screen, int id) =>
        screen.Game.SaveDocument()["ppc"]!["a"]!.AsArray().Single(e => e!["id"]!.GetValue<int>() == id)!.AsObject();

    /// <summary>
    /// Throws when the array is missing, so a picture expected to have no list is checked for null
    /// instead.
    /// </summary>
    private static List<string> Texts(JsonNode? array) => array!.AsArray().Select(n => n!.GetValue<string>()).ToList();

    /// <summary>A copy of the data folder as it is on disk now; with a clean quit the store is flushed first.</summary>
    private static string CopyOfDataFolder(GameScreen screen, bool flush, int placed)
    {
        var file = Path.Combine(screen.Game.DataDir, FileKeyValueStore.FileName);
        if (flush)
        {
            screen.Game.Host.Shutdown();
        }
        else
        {
            // What a crash leaves: only what the store wrote by itself, which it does within
            // half a second of real time while frames go on.
            for (var i = 0; i < 400 && PlacedOnDisk(file) < placed; i++)
            {
                // Sleeping passes real time for the store's timer while the step runs a frame.
                // After 400 rounds, at least ten seconds, the file is copied as it is and the
                // caller's checks decide. With placed at 0 the loop ends before its first round.
                Thread.Sleep(25);
                screen.Game.Driver.Step(1);
            }
        }
        // Only the store file goes into the new folder, so a restarted game can draw on nothing
        // else from the first one's folder. The caller has to delete the copy.
        var copy = Directory.CreateTempSubdirectory("quiltora-test-").FullName;
        File.Copy(file, Path.Combine(copy, FileKeyValueStore.FileName));
        return copy;
    }

    // An earlier write may hold no progress, or no entry for the picture, yet.
    private static int PlacedOnDisk(string storeFile)
    {
        if (!File.Exists(storeFile))
        {
            return 0;
        }
        var store = JsonNode.Parse(File.ReadAllText(storeFile));
        // The progress is JSON text held as a string inside the store's own JSON, so it is parsed
        // a second time. A missing link anywhere on the way comes out as 0 and the caller goes on
        // waiting.
        var document = store?["Controllers"] is JsonValue text ? JsonNode.Parse(text.GetValue<string>()) : null;
        var entry = document?["ppc"]?["a"]?.AsArray().SingleOrDefault(e => e?["id"]?.GetValue<int>() == 1);
        return entry?["p"]?.AsArray().Count ?? 0;
    }

    [Theory]
    [InlineData(Leaving.BackKey)]
    [InlineData(Leaving.CloseButton)]
    [InlineData(Leaving.Quit)]
    [InlineData(Leaving.ControlQ)]
    [InlineData(Leaving.Crash)]
    public void Two_pieces_placed_stay_placed_and_the_tray_keeps_its_order(Leaving how)
    {
        var first = new GameScreen(seed: 5).Open(1);
        var tray = first.Tray();
        // Taken in tray order and placed in that order, which is the order "p" must list them in.
        var placed = tray.Where(p => p.IsActive).Take(2).ToList();
        foreach (var piece in placed)
        {
            first.Place(piece);
        }
        // Except keeps the order of the tray, so this is the order the remaining cards must come
        // back in.
        var rest = Names(tray.Except(placed));
        var count = first.Puzzle.PiecesCount;
        Assert.Equal(Names(placed), Texts(Entry(first, 1)["p"]));

        // Stays the first game unless a restart replaces it. The finally block disposes whichever
        // game is current, so the restarting branches dispose the first one themselves.
        var screen = first;
        string? restartedFrom = null;
        try
        {
            switch (how)
            {
                case Leaving.BackKey:
                    first.Game.Driver.PressKey(Key.Escape);
                    break;
                case Leaving.CloseButton:
                    first.Player.Click(Screen.closeBtn.SceneObject);
                    break;
                case Leaving.ControlQ:
                    first.Game.Driver.Input.SetKey(Key.LeftControl, true);
                    first.Game.Driver.PressKey(Key.Q);
                    // At once, without the question, from the middle of a picture.
                    Assert.True(first.Game.World.Platform.QuitRequested);
                    Assert.False(UIController.Instance!.GetUI<UIQuit>()!.IsOpen);
                    // The loop stops before another frame and writes the store on its way out.
                    first.Game.Host.Run();
                    // Neither a shutdown nor a wait comes before this copy, so the test depends on
                    // what Run itself wrote.
                    restartedFrom = CopyOfDataFolder(first, flush: false, placed: 0);
                    first.Dispose();
                    screen = new GameScreen(seed: 99, dataDir: restartedFrom);
                    break;
                default:
                    // Quit flushes the store by shutting down, while Crash waits until both placed
                    // pieces show up in the file.
                    restartedFrom = CopyOfDataFolder(first, flush: how == Leaving.Quit, placed: 2);
                    first.Dispose();
                    // Another seed: a fresh shuffle would show another order.
                    screen = new GameScreen(seed: 99, dataDir: restartedFrom);
                    break;
            }
            screen.Game.Driver.StepSeconds(0.5f);
            // With no picture open, the next call has to restore it from saved progress rather
            // than find it still on screen.
            Assert.Null(PuzzleGameController.Instance!.currentPuzzle);

            screen.Open(1);

            // Pieces are matched by name, as a restarted game has piece objects of its own.
            // Assert.All also passes on an empty selection, so the count of 2 below is needed as
            // well.
            Assert.All(screen.Puzzle.PuzzlePieces.Where(p => Names(placed).Contains(p.SceneObject.Name)), p => Assert.True(p.IsPainted, p.SceneObject.Name));
            Assert.Equal(2, screen.Puzzle.ColoredPuzzlePieces);
            Assert.Equal(rest, Names(screen.Tray()));
            Assert.Equal($"2 / {count}", Screen.counter.Text);
            Assert.Equal(Names(placed), Texts(Entry(screen, 1)["p"]));

            // Play goes on from there: the next piece counts on top of the two.
            var next = screen.Tray().First(p => p.IsActive);
            screen.Place(next);
            Assert.Equal($"3 / {count}", Screen.counter.Text);
            Assert.Equal(Names(placed.Append(next)), Texts(Entry(screen, 1)["p"]));
        }
        finally
        {
            screen.Dispose();
            if (restartedFrom != null)
            {
                ScratchFolder.Delete(restartedFrom);
            }
        }
    }

    [Fact]
    public void A_finished_picture_keeps_no_pieces_and_opens_fresh_when_played_again()
    {
        using var screen = new GameScreen(seed: 2).Open(1);
        screen.Player.PlaceAll(() => screen.Finished);
        screen.Game.Driver.Step(2);
        var entry = Entry(screen, 1);
        Assert.True(entry["d"]!.GetValue<bool>());
        // Both lists must be gone from the entry: with "p" left behind, the next opening would
        // have painted pieces to restore.
        Assert.Null(entry["p"]);
        Assert.Null(entry["o"]);

        screen.Game.Driver.PressKey(Key.Escape);
        screen.Game.Driver.StepSeconds(0.5f);
        screen.Open(1);
        // The finished mark does not paint anything: the replay starts at zero with a card for
        // each piece.
        Assert.Equal(0, screen.Puzzle.ColoredPuzzlePieces);
        Assert.Equal(screen.Puzzle.PiecesCount, screen.Tray().Count);
    }

    [Fact]
    public void Stored_entries_the_picture_has_no_piece_for_are_dropped_with_a_log_line_and_the_rest_kept()
    {
        // Picture 1 lists five placed entries. The unknown "001_renamed_pond", the empty name and
        // the second "001_sky" are dropped, which makes the 3 in the log line, and two are kept.
        // Its tray order names a piece already placed and one that does not exist.
        var save = JsonNode.Parse("""
            { "ppc": { "a": [
                { "id": 0, "d": false, "p": ["001_sky"] },
                { "id": 1, "d": false, "p": ["001_sky", "001_renamed_pond", "", "002_trunk_mid", "001_sky"], "o": ["001_sky", "gone"] }
            ] } }
            """)!.AsObject();
        using var screen = new GameScreen(seed: 8, save: save).Open(1);

        var painted = screen.Puzzle.PuzzlePieces.Where(p => p.IsPainted).Select(p => p.SceneObject.Name).ToList();
        Assert.Equal(["001_sky", "002_trunk_mid"], painted);
        Assert.Single(screen.Game.Log, l => l.Contains("'Autumn Fox'", StringComparison.Ordinal) && l.Contains("3 piece(s)", StringComparison.Ordinal) && l.Contains("001_renamed_pond", StringComparison.Ordinal));
        Assert.Single(screen.Game.Log, l => l.Contains("tray order of 'Autumn Fox'", StringComparison.Ordinal));
        // The first layer is still open: its three other pieces wait, the placed one has no card.
        Assert.Equal(screen.Puzzle.PiecesCount - 2, screen.Tray().Count);
        Assert.Equal(1, PuzzleGameController.Instance!.currentLayer);
        // Its layer is not open yet and it is painted already, so it must not become a piece to
        // place.
        Assert.False(screen.Puzzle.PuzzlePieces.Single(p => p.SceneObject.Name == "002_trunk_mid").IsActive);

        // After these frames the save must hold the cleaned lists: the two valid names, and the
        // order in use now instead of the stored one.
        screen.Game.Driver.Step(2);
        var entry = Entry(screen, 1);
        Assert.Equal(["001_sky", "002_trunk_mid"], Texts(entry["p"]));
        Assert.Equal(Names(Screen.randomList), Texts(entry["o"]));
        // The other artwork's progress is not touched.
        Assert.Equal(["001_sky"], Texts(Entry(screen, 0)["p"]));
    }

    [Fact]
    public void A_layer_placed_ahead_in_an_older_game_is_skipped_when_its_turn_comes()
    {
        // Three of the first layer's four pieces; "001_ground" is left for the test to place.
        var firstLayer = new[] { "001_sky", "001_far_trees", "001_canopy_far" };
        var save = new JsonObject
        {
            ["ppc"] = new JsonObject
            {
                ["a"] = new JsonArray(new JsonObject
                {
                    ["id"] = 1,
                    ["d"] = false,
                    ["p"] = new JsonArray(firstLayer.Concat(["002_light_rays", "002_trunk_far_right", "002_trunk_mid", "002_trunk_left", "002_trunk_right", "002_canopy_mid", "002_canopy_left", "002_canopy_right", "002_clearing"]).Select(n => (JsonNode)n!).ToArray()),
                }),
            },
        };
        // The save holds 3 pieces of layer 1 and 9 of layer 2, 12 in all, and no tray order.
        // Placing "001_ground" makes 13 and completes layer 1. Layer 2 has nothing left to place,
        // so the current layer goes from 1 straight to 3.
        using var screen = new GameScreen(seed: 8, save: save).Open(1);
        Assert.Equal(1, PuzzleGameController.Instance!.currentLayer);

        screen.Place(screen.Puzzle.PuzzlePieces.Single(p => p.SceneObject.Name == "001_ground"));

        Assert.Equal(3, PuzzleGameController.Instance.currentLayer);
        Assert.All(screen.Puzzle.PuzzlePieces.Where(p => p.SceneObject.Name.StartsWith("003_", StringComparison.Ordinal)), p => Assert.True(p.IsActive));
        Assert.Equal($"13 / {screen.Puzzle.PiecesCount}", Screen.counter.Text);
    }
}
