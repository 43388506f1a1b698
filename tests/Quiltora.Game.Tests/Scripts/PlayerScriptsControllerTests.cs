using System.Text.Json.Nodes;

namespace Quiltora.Game.Tests.Scripts;

public sealed class PlayerScriptsControllerTests : IDisposable
{
    private ScriptsScene? scene;

    public void Dispose() => scene?.Dispose();

    private ScriptsScene Scene(string scriptsJson) => scene = new ScriptsScene(scriptsJson);

    [Fact]
    public void Each_script_runs_once_at_its_level_and_the_next_one_waits_for_its_level_or_the_end_of_the_last()
    {
        var s = Scene(ScriptJson.Waits(1f, (0, 0), (1, 1), (2, 1)));
        s.Start();
        Assert.Equal([(0, false), (1, false), (2, false)], s.Records());
        Assert.Equal([(0, false), (1, false), (2, false)], s.Saved());
        Assert.Equal("Script0Template", s.RunningScript);

        // Its one step waits 1 s; then the copy goes and the level-1 script waits.
        Assert.True(s.Driver.StepUntil(() => s.RunningScript == null, 70));
        Assert.InRange(s.World.World.Clock.Time, 0.99, 1.05);
        s.Driver.Step();
        Assert.Equal([(0, true), (1, false), (2, false)], s.Saved());
        s.Driver.StepSeconds(2);
        Assert.Null(s.RunningScript);

        // At level 1 the next start runs the second script, and the third starts as it ends.
        s.StoreLevel(1);
        s.Restart();
        Assert.Equal("Script1Template", s.RunningScript);
        Assert.True(s.Driver.StepUntil(() => s.Records()[1].Done, 70));
        Assert.Equal("Script2Template", s.RunningScript);
        Assert.True(s.Driver.StepUntil(() => s.Records()[2].Done, 70));
        s.Driver.Step();
        Assert.Null(s.RunningScript);
        Assert.Equal([(0, true), (1, true), (2, true)], s.Saved());

        s.Restart();
        s.Driver.StepSeconds(2);
        Assert.Null(s.RunningScript);
    }

    [Fact]
    public void A_script_below_the_players_level_is_passed_over_one_per_start_and_never_runs()
    {
        var s = Scene(ScriptJson.Waits(1f, (0, 1), (1, 2), (2, 3)));
        s.StoreLevel(3);
        s.Start();
        Assert.Equal([(0, true), (1, false), (2, false)], s.Saved());
        s.Driver.StepSeconds(2);
        Assert.Null(s.RunningScript);
        Assert.Equal([(0, true), (1, false), (2, false)], s.Saved());

        s.Restart();
        Assert.Equal([(0, true), (1, true), (2, false)], s.Saved());
        Assert.Null(s.RunningScript);

        s.Restart();
        Assert.Equal("Script2Template", s.RunningScript);
    }

    public static TheoryData<string, string> SavedSections() => new()
    {
        // A saved record comes first; database scripts missing from the save follow in database order.
        { """{ "a": [ { "id": 2, "d": true } ] }""", "2+ 1-" },
        { """{ "a": [ { "id": 1, "d": true }, { "id": 2, "d": false } ] }""", "1+ 2-" },
        // A script no longer in the database is dropped, and so is a second entry for one script.
        { """{ "a": [ { "id": 7, "d": true }, { "id": 2, "d": true }, { "id": 2, "d": false } ] }""", "2+ 1-" },
        // Absent values: no "d" is not done; no "id" is id 0, not in this database.
        { """{ "a": [ { "id": 2 }, { "d": true } ] }""", "2- 1-" },
        // Wrong types read as absent, and elements that are not objects hold nothing.
        { """{ "a": [ { "id": 2, "d": "yes" }, 1, null, [ 1 ], { "id": "1", "d": true } ] }""", "2- 1-" },
        { """{ "a": { "id": 2, "d": true } }""", "1- 2-" },
        { """{ }""", "1- 2-" },
        { """5""", "1- 2-" },
        { """[ { "id": 2, "d": true } ]""", "1- 2-" },
    };

    [Theory]
    [MemberData(nameof(SavedSections))]
    public void The_saved_section_is_restored_by_the_absent_value_rules(string section, string expected)
    {
        // Both scripts are for a level far ahead: the start-up changes nothing.
        var s = Scene(ScriptJson.Waits(1f, (1, 9), (2, 9)));
        s.Store("""{ "scrc": """ + section + " }");
        s.Start();
        Assert.Equal(expected, Text(s.Records()));
        Assert.Equal(expected, Text(s.Saved()));
    }

    private static string Text((int Id, bool Done)[] records) => string.Join(" ", records.Select(r => r.Id + (r.Done ? "+" : "-")));

    [Fact]
    public void The_section_is_written_on_the_first_pass_and_then_only_after_a_script_started_was_passed_over_or_ended()
    {
        var s = Scene(ScriptJson.Waits(1f, (0, 0), (1, 5)));
        s.Start();
        Assert.Equal([(0, false), (1, false)], s.Saved());
        var unchanged = new JsonObject { ["a"] = "left alone" };
        Assert.Same(unchanged, s.Scripts.Serialize(unchanged));
        Assert.Equal("\"left alone\"", unchanged["a"]!.ToJsonString());

        Assert.True(s.Driver.StepUntil(() => s.RunningScript == null, 70));
        var written = s.Scripts.Serialize(new JsonObject());
        Assert.Equal("""{"a":[{"id":0,"d":true},{"id":1,"d":false}]}""", written.ToJsonString());
    }
}
