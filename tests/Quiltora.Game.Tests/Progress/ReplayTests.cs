/*
 * Plays an already finished artwork through the game screen and checks that the level rises by
 * exactly one, in memory, in analytics and in the save, while the artwork stays done.
 */
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Profile;
using Quiltora.Game.Tests.Playing;

namespace Quiltora.Game.Tests.Progress;

/// <summary>Playing a finished artwork again.</summary>
public sealed class ReplayTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 5)]
    public void Finishing_an_artwork_again_raises_the_level_and_keeps_it_finished(int artwork, int level)
    {
        // The stored level is above the finished count in both rows (3 against 1, 5 against 2), so
        // start-up does not raise it and the later increase comes from the replay alone.
        var save = JsonNode.Parse($$"""
            {
              "ppc": { "a": [ { "id": 0, "d": true }, { "id": 1, "d": {{(artwork == 1 ? "true" : "false")}} } ] },
              "soundc": { "itm": [ { "id": 0, "c": {{level}} } ] }
            }
            """)!.AsObject();
        using var screen = new GameScreen(save: save);
        Assert.Equal(level, PlayerInfoController.Instance!.Level);
        screen.Open(artwork);
        Assert.True(PlayersPuzzleController.Instance!.Puzzles[artwork].IsDone);

        screen.Player.PlaceAll(() => screen.Finished);

        Assert.Equal(level + 1, PlayerInfoController.Instance.Level);
        Assert.Equal([level + 1], screen.Analytics.Events.Where(e => e.Kind == AnalyticsEventKind.LevelUp).Select(e => e.Level));
        // Lets save passes run first; without these frames the document could still hold the old
        // level.
        screen.Game.Driver.Step(2);
        var doc = screen.Game.SaveDocument();
        Assert.Equal(level + 1, doc["soundc"]!["itm"]!.AsArray().First(i => i!["id"]!.GetValue<int>() == 0)!["c"]!.GetValue<int>());
        Assert.True(doc["ppc"]!["a"]!.AsArray().First(e => e!["id"]!.GetValue<int>() == artwork)!["d"]!.GetValue<bool>());
    }
}
