/*
 * Checks that analytics events sent through the static GoogleTools calls reach the sink held by
 * the current world's platform services, and that trouble in a sink stays away from the caller.
 * GoogleTools tidies custom names and passes the event on. Some tests look at the events recorded
 * by ProgressContent, while others put in a file sink with UseFileSink and read its JSON lines
 * back with Lines. The sink and the world are shared state, so a sink must be swapped in before
 * the events it should receive, and flushed before its file is read.
 */
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Services;
using Quiltora.Game.Tests.Progress;

namespace Quiltora.Game.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly ProgressContent game = new();

    /// <summary>
    /// The flush goes first, while the world and its platform are still up. It runs after each
    /// test, with whatever sink the test left in place.
    /// </summary>
    public void Dispose()
    {
        game.World.World.Platform.Services().Flush();
        game.Dispose();
    }

    /// <summary>
    /// Replaces the sink in the world's services, so later GoogleTools calls end in the file.
    /// Without a folder it uses the platform's data folder; a test may pass one that does not exist
    /// to make writes fail.
    /// </summary>
    private JsonlAnalyticsSink UseFileSink(string? folder = null)
    {
        var sink = new JsonlAnalyticsSink(folder ?? game.World.World.Platform.DataPath);
        game.World.World.Platform.Services().Analytics = sink;
        return sink;
    }

    private static List<JsonObject> Lines(JsonlAnalyticsSink sink)
    {
        // Events may still be waiting in the sink, so the flush has to come before the read.
        sink.Flush();
        // Blank lines may end a line that a failed write left half done; readers skip them.
        return File.ReadAllLines(sink.FilePath).Where(l => l.Length > 0).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
    }

    /// <summary>
    /// Spaces go first and the length is measured afterwards: the last long row has 41 characters
    /// without its spaces and keeps 39, ending in ABC. A name of exactly 40 stays whole, one of 45
    /// is cut to 39. Tabs are not spaces here and stay.
    /// </summary>
    [Theory]
    [InlineData("ShowHint", "ShowHint")]
    [InlineData("Z_3_Mountain Lake", "Z_3_MountainLake")]
    [InlineData(" Show  Rate_yes ", "ShowRate_yes")]
    [InlineData("Tab\tstays", "Tab\tstays")]
    [InlineData("abcdefghijabcdefghijabcdefghijabcdefghij", "abcdefghijabcdefghijabcdefghijabcdefghij")]
    [InlineData("abcdefghijabcdefghijabcdefghijabcdefghijabcde", "abcdefghijabcdefghijabcdefghijabcdefghi")]
    [InlineData("a b c d e f g h i j k l m n o p q r s t u v w x y z 0 1 2 3 4 5 6 7 8 9 A B C D E", "abcdefghijklmnopqrstuvwxyz0123456789ABC")]
    [InlineData("", "")]
    public void Custom_event_names_lose_their_spaces_and_are_cut_to_39_beyond_40(string sent, string expected)
    {
        // Both overloads must tidy the name alike; the second also stores its text under the
        // "message" parameter.
        GoogleTools.LogEvent(sent);
        GoogleTools.LogEvent(sent, "hello");

        Assert.Equal([expected, expected], game.Analytics.Events.Select(e => e.Name));
        Assert.Empty(game.Analytics.Events[0].Parameters);
        Assert.Equal("hello", game.Analytics.Events[1].Parameters["message"]);
    }

    [Fact]
    public void A_cut_never_splits_a_character_in_two()
    {
        // The emoji takes two UTF-16 units, at positions 39 and 40, and the whole name has 44. A
        // plain cut at 39 would keep half of the pair, so the result stops at 38.
        var name = new string('a', 38) + "\U0001F98A" + "tail";
        GoogleTools.LogEvent(name);
        Assert.Equal(new string('a', 38), game.Analytics.Events[0].Name);
    }

    [Fact]
    public void Every_event_becomes_one_line_of_the_data_folders_analytics_file()
    {
        var sink = UseFileSink();
        // A second of slack on either side keeps the range check below from failing on clock
        // rounding.
        var before = DateTime.UtcNow.AddSeconds(-1);
        GoogleTools.LogLevelStart("Mountain Lake");
        GoogleTools.LogLevelEnd("Mountain Lake", "93");
        // Custom names lose their spaces, while the level names around this call keep theirs in
        // the file.
        GoogleTools.LogEvent("Z_0_Mountain Lake");
        GoogleTools.LogLevelEnd("Night Owl");
        GoogleTools.LogLevelUp(4);
        GoogleTools.LogEvent("ShareLvlEnd", "Ночная сова \"1\"");

        Assert.Equal(Path.Combine(game.World.World.Platform.DataPath, "analytics.jsonl"), sink.FilePath);
        var lines = Lines(sink);
        Assert.Equal(
            [
                """{"kind":"level_start","name":"Mountain Lake","parameters":{}}""",
                """{"kind":"level_complete","name":"Mountain Lake","parameters":{"time":"93"}}""",
                """{"kind":"custom","name":"Z_0_MountainLake","parameters":{}}""",
                """{"kind":"level_complete","name":"Night Owl","parameters":{}}""",
                """{"kind":"level_up","level":4,"parameters":{}}""",
                """{"kind":"custom","name":"ShareLvlEnd","parameters":{"message":"Ночная сова \"1\""}}""",
            ],
            lines.Select(WithoutTime));
        foreach (var line in lines)
        {
            var text = line["time"]!.GetValue<string>();
            Assert.EndsWith("Z", text, StringComparison.Ordinal);
            // AdjustToUniversal keeps the parsed value in UTC. Without it Parse would convert to
            // local time, and the comparison, which ignores the kind, would be off by the
            // machine's offset.
            var time = DateTime.Parse(text, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
            Assert.InRange(time, before, DateTime.UtcNow.AddSeconds(1));
        }
    }

    private static string WithoutTime(JsonObject line)
    {
        var copy = line.DeepClone().AsObject();
        copy.Remove("time");
        return copy.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    [Fact]
    public void A_level_up_of_the_profile_reaches_the_file_with_the_new_level()
    {
        var sink = UseFileSink();
        game.Start();
        // SetLevel must send no event of its own: Assert.Single allows just the line of the step
        // from 8 to 9.
        game.Profile.SetLevel(8);
        game.Profile.LevelUp();

        var line = Assert.Single(Lines(sink));
        Assert.Equal(("level_up", 9), (line["kind"]!.GetValue<string>(), line["level"]!.GetValue<int>()));
    }

    [Fact]
    public void The_file_grows_across_runs_and_is_the_default_sink()
    {
        // No sink is assigned to this platform, so its services must supply the file sink
        // themselves. The second sink then opens the same folder and has to append, or "one" would
        // be lost.
        var platform = new Platform { DataPath = game.World.World.Platform.DataPath };
        var first = Assert.IsType<JsonlAnalyticsSink>(platform.Services().Analytics);
        first.CustomEvent("one", null);
        first.Flush();
        var second = new JsonlAnalyticsSink(platform.DataPath);
        second.CustomEvent("two", null);

        Assert.Equal(["one", "two"], Lines(second).Select(l => l["name"]!.GetValue<string>()));
    }

    [Fact]
    public void A_failed_write_is_logged_once_the_game_goes_on_and_writing_resumes_when_it_can()
    {
        var folder = Path.Combine(game.World.World.Platform.DataPath, "missing");
        var sink = UseFileSink(folder);
        // Flushing inside the loop forces a separate failed write for each event, so the single
        // log entry shows that repeats stay quiet.
        for (var i = 0; i < 3; i++)
        {
            GoogleTools.LogEvent("lost" + i);
            sink.Flush();
        }
        Assert.True(sink.LastWriteFailed);
        Assert.Single(game.World.Log, l => l.Contains("Could not write analytics", StringComparison.Ordinal));

        Directory.CreateDirectory(folder);
        GoogleTools.LogEvent("kept");
        var lines = Lines(sink);

        Assert.False(sink.LastWriteFailed);
        // Events from failed writes are dropped, not kept for a retry: after three lost ones the
        // file and WrittenLines hold just the new one.
        Assert.Equal(["kept"], lines.Select(l => l["name"]!.GetValue<string>()));
        Assert.Equal(1, sink.WrittenLines);
    }

    private sealed class BrokenSink : IAnalyticsSink
    {
        public void CustomEvent(string name, IReadOnlyDictionary<string, string>? parameters) => throw new IOException("gone");

        public void LevelStart(string levelName) => throw new IOException("gone");

        public void LevelComplete(string levelName, IReadOnlyDictionary<string, string>? parameters) => throw new IOException("gone");

        public void LevelUp(int level) => throw new IOException("gone");

        /// <summary>
        /// Stays quiet because Dispose flushes the services while this sink is still installed.
        /// </summary>
        public void Flush() { }
    }

    [Fact]
    public void A_failing_service_is_invisible_to_callers_and_logged_once()
    {
        game.World.World.Platform.Services().Analytics = new BrokenSink();
        game.Start();

        // Three different sink methods throw here, yet they share one log entry, and the level
        // still rises from 0 to 1.
        GoogleTools.LogEvent("ShowHint");
        GoogleTools.LogLevelStart("x");
        game.Profile.LevelUp();

        Assert.Equal(1, game.Profile.Level);
        Assert.Single(game.World.Log, l => l.Contains("analytics service failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Logging_before_any_world_exists_does_nothing()
    {
        World.ClearCurrent();
        GoogleTools.LogEvent("early");
        // The world is made current again before the check, so that the teardown also finds it in
        // place.
        game.World.World.MakeCurrent();
        Assert.Empty(game.Analytics.Events);
    }
}
