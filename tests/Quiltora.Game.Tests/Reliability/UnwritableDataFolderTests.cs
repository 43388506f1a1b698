using Quiltora.Game.Gameplay;
using Quiltora.Game.Localisation;
using Quiltora.Game.Profile;
using Quiltora.Game.Services;
using Quiltora.Game.Tests.Gallery;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Reliability;

/// <summary>
/// The whole game on a data folder it cannot write (a path under a regular file: the tests run
/// as root, so permissions would not stop them) and on a full disk: it plays on,
/// says so once, keeps the last good store, and sharing shows the hint for the failure.
/// </summary>
public sealed class UnwritableDataFolderTests : IDisposable
{
    private readonly string scratch = Directory.CreateTempSubdirectory("quiltora-test-").FullName;

    public void Dispose() => ScratchFolder.Delete(scratch);

    private static UIGame Screen => UIGame.Instance!;

    private static IEnumerable<string> StoreFailures(GameHarness game) =>
        game.Log.Where(l => l.StartsWith($"Could not write {game.Store.FilePath}:", StringComparison.Ordinal));

    /// <summary>Opens the first artwork and places every piece through the pointer.</summary>
    private static PlayersPuzzle Finish(GameHarness game)
    {
        var record = PlayersPuzzleController.Instance!.Puzzles[0];
        var loaded = false;
        var finished = false;
        PuzzleGameController.OnLoaded += () => loaded = true;
        PuzzleGameController.OnGameFinished += () => finished = true;
        game.Driver.Step(30);
        PuzzleGameController.Instance!.OpenGame(record);
        Assert.True(game.Driver.StepUntil(() => loaded, 1200));
        new PointerPlayer(game).PlaceAll(() => finished);
        game.Driver.Step(30);
        return record;
    }

    private static string? Banner
    {
        get
        {
            var text = Quiltora.Game.Hints.HintsController.Instance!.textHint!;
            return text.SceneObject.ActiveInHierarchy ? text.textField!.Text : null;
        }
    }

    private static void Share(GameHarness game) => new PointerPlayer(game).Click(MenuScene.Find(Screen, "Share"));

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_the_game_playing_in_memory_and_sharing_shows_the_error_hint()
    {
        var file = Path.Combine(scratch, "not-a-folder");
        File.WriteAllText(file, "");
        using var game = new GameHarness(Path.Combine(file, "data"), deleteOnDispose: false);

        var record = Finish(game);
        game.Store.Flush();
        game.Driver.Step(60);
        game.Store.Flush();

        Assert.True(record.IsDone);
        Assert.Equal(1, PlayerInfoController.Instance!.Level);
        // The progress lives on in memory, where the next write would pick it up.
        Assert.Contains(game.SaveDocument()["ppc"]!["a"]!.AsArray(), e => (int)e!["id"]! == record.Id && (bool)e["d"]!);
        Assert.True(game.Store.LastWriteFailed);
        Assert.Single(StoreFailures(game));

        Share(game);
        Assert.Equal("share_failed".Locale().Replace("{0}", ShareTool.PreviewsPath(record.Info!.preview), StringComparison.Ordinal), Banner);
    }

    /// <summary>Ways a preview's file can't be written: no right to create files, or something else stands where the folder or the picture goes.</summary>
    public static TheoryData<string> Obstacles => new() { "no permission", "folder at the picture", "file at the previews folder" };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_preview_that_cannot_be_written_lets_the_game_load_says_so_once_and_share_tells_where(string obstacle)
    {
        using var game = new GameHarness(Path.Combine(scratch, "data"), deleteOnDispose: false);
        var record = PlayersPuzzleController.Instance!.Puzzles[0];
        var picture = ShareTool.PreviewsPath(record.Info!.preview);
        var previews = Path.GetDirectoryName(picture)!;
        using var disk = new FullDisk();
        switch (obstacle)
        {
            case "no permission":
                Directory.CreateDirectory(previews);
                disk.Denied = true;
                break;
            case "folder at the picture":
                Directory.CreateDirectory(picture);
                break;
            default:
                File.WriteAllText(previews, "");
                break;
        }
        var loaded = 0;
        PuzzleGameController.OnLoaded += () => loaded++;

        for (var round = 0; round < 2; round++)
        {
            game.Driver.Step(30);
            PuzzleGameController.Instance!.OpenGame(record);
            Assert.True(game.Driver.StepUntil(() => loaded == round + 1, 1200), $"loading stopped in round {round}");
            game.Driver.Step(30);
            Assert.True(Screen.SceneObject.ActiveSelf);
            PuzzleGameController.Instance.CloseGame();
        }
        Assert.Single(game.Log, l => l.Contains(picture, StringComparison.Ordinal));

        // The gallery's share button.
        game.Driver.Step(30);
        new PointerPlayer(game).Click(MenuScene.Find(UIMain.Instance!, "Share"));
        Assert.True((Banner ?? "").Contains(previews, StringComparison.Ordinal), $"banner: {Banner}");
        Assert.False(File.Exists(picture));
    }

    [Fact]
    public void A_full_disk_keeps_the_last_good_store_says_so_once_shows_DISK_FULL_and_saving_resumes_with_space()
    {
        using var game = new GameHarness(Path.Combine(scratch, "data"), deleteOnDispose: false);
        game.Driver.Step(30);
        game.Store.Flush();
        var store = game.Store.FilePath;
        var good = File.ReadAllBytes(store);
        // From here on no byte fits on the disk.
        using var disk = new FullDisk { Full = true };

        game.Driver.Step();
        var record = Finish(game);
        for (var i = 0; i < 3; i++)
        {
            game.Store.Flush();
            game.Driver.Step(10);
        }

        Assert.True(record.IsDone);
        Assert.True(game.Store.LastWriteFailed);
        Assert.Equal(good, File.ReadAllBytes(store));
        Assert.Contains("space", Assert.Single(StoreFailures(game)), StringComparison.OrdinalIgnoreCase);

        Share(game);
        Assert.Equal("DISK_FULL".Locale(), Banner);

        // Space again: the next write stores the progress made meanwhile.
        disk.Full = false;
        game.Store.Flush();
        Assert.False(game.Store.LastWriteFailed);
        Assert.Contains(game.Log, l => l == "The store is written again.");
        var saved = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(store))!["Controllers"]!.GetValue<string>();
        Assert.Contains($"{{\"id\":{record.Id},\"d\":true}}", saved, StringComparison.Ordinal);
    }
}
