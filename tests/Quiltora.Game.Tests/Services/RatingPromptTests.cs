using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Profile;
using Quiltora.Game.Tests.Gallery;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.Services;

/// <summary>
/// When the whole game asks for a rating: a game closed from level 10 on opens the prompt, and
/// not again until the waiting time has passed since the last closed game, also across a
/// restart from the saved store.
/// </summary>
public sealed class RatingPromptTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);

    private readonly string dataDir = Directory.CreateTempSubdirectory("quiltora-test-").FullName;
    private readonly List<GamePages> pages = new();
    private DateTime now = Start;

    public void Dispose()
    {
        pages.ForEach(p => p.Dispose());
        ScratchFolder.Delete(dataDir);
    }

    /// <summary>A store whose only progress is the level.</summary>
    private void SeedLevel(int level)
    {
        var document = new JsonObject
        {
            ["soundc"] = new JsonObject { ["itm"] = new JsonArray(new JsonObject { ["id"] = 0, ["c"] = level }) },
        };
        File.WriteAllText(Path.Combine(dataDir, "store.json"), new JsonObject { ["Controllers"] = document.ToJsonString() }.ToJsonString());
    }

    private GameHarness Launch()
    {
        var game = new GameHarness(dataDir, deleteOnDispose: false);
        // The shipped game has no page to rate on; each start loads the settings afresh.
        pages.Add(new GamePages());
        PuzzleGameController.Now = () => now;
        game.Driver.Step(30);
        return game;
    }

    /// <summary>Opens the first artwork, closes it with the back key once it has loaded; true when the prompt opened, which is then put off with "Later".</summary>
    private static bool PlayAndClose(GameHarness game)
    {
        var loaded = false;
        void OnLoaded() => loaded = true;
        PuzzleGameController.OnLoaded += OnLoaded;
        PuzzleGameController.Instance!.OpenGame(PlayersPuzzleController.Instance!.Puzzles[0]);
        Assert.True(game.Driver.StepUntil(() => loaded, 1200));
        PuzzleGameController.OnLoaded -= OnLoaded;
        game.Driver.Step(10);
        game.Driver.PressKey(Key.Escape);
        game.Driver.Step(30);
        Assert.True(UIMain.Instance!.IsOpen);
        var prompt = UIController.Instance!.GetUI<UIRate>()!;
        if (!prompt.IsOpen)
        {
            return false;
        }
        new PointerPlayer(game).Click(MenuScene.Find(prompt, "Later"));
        game.Driver.Step(30);
        Assert.False(prompt.IsOpen);
        return true;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(11, true)]
    public void A_game_closed_from_level_10_on_opens_the_prompt(int level, bool shown)
    {
        SeedLevel(level);
        using var game = Launch();
        Assert.Equal(level, PlayerInfoController.Instance!.Level);

        Assert.Equal(shown, PlayAndClose(game));
    }

    [Theory]
    [InlineData(1.0, false)]
    [InlineData(35.9, false)]
    [InlineData(36.1, true)]
    public void The_prompt_waits_its_time_after_the_last_closed_game_also_across_a_restart(double hoursLater, bool shown)
    {
        SeedLevel(10);
        using (var game = Launch())
        {
            Assert.True(PlayAndClose(game));
            now = Start.AddMinutes(10);
            Assert.False(PlayAndClose(game));
            game.Store.Flush();
            Assert.NotNull(game.SaveDocument()["pzlc"]?["ls"]);
        }

        // Every game closed from level 10 on starts the wait afresh, the prompt or not.
        now = Start.AddMinutes(10).AddHours(hoursLater);
        using var restarted = Launch();
        Assert.Equal(shown, PlayAndClose(restarted));
    }
}
