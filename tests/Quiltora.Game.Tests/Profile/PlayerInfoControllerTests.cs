/*
 * Checks the player's profile: item counts, the level, score records and the last score, both in
 * memory and in the JSON they are saved as. A test stores a document or writes an asset first,
 * then calls Start, which loads it and creates the profile, and then works on Profile. Changes
 * made after the start reach the saved section only when the game is stepped, so a Step comes
 * before each later look at Saved.
 */
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Profile;
using Quiltora.Game.Tests.Progress;

namespace Quiltora.Game.Tests.Profile;

public sealed class PlayerInfoControllerTests : IDisposable
{
    private readonly ProgressContent game = new();
    private readonly List<(int Id, int Change)> updates = new();

    public PlayerInfoControllerTests()
    {
        // Subscribed before Start, so the updates of start-up are recorded too. The change has its
        // sign reversed: adding three reports -3, removing five reports 5.
        Item.OnItemUpdate += (id, change) => updates.Add((id, change));
    }

    public void Dispose() => game.Dispose();

    private PlayerInfoController Profile => game.Profile;

    private JsonObject Saved => game.Section("soundc");

    [Fact]
    public void A_first_start_holds_every_item_kind_at_its_default_and_saves_the_profile()
    {
        game.Start();

        Assert.Equal([(0, 0), (1, 3)], Profile.Items.Select(i => (i.Id, i.Count)));
        // A default of zero is reported as well, so each item kind produces one update at the
        // start.
        Assert.Equal([(0, 0), (1, -3)], updates);
        Assert.Equal(0, Profile.Level);
        Assert.Equal(0, Profile.MaxScore);
        Assert.False(Profile.HaveSave);
        Assert.Same(Profile, PlayerInfoController.Instance);
        // No Step has run, so the start itself wrote this. Comparing the text fixes the order of
        // the keys as well as the values.
        Assert.Equal("""{"rec":[],"itm":[{"id":0,"c":0},{"id":1,"c":3}],"s":0}""", Saved.ToJsonString());
    }

    [Theory]
    [InlineData(4, 5)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void LevelUp_raises_item_and_level_together_and_logs_one_level_up(int stored, int raised)
    {
        // With three dollar signs only triple braces are filled in, so the doubled closing braces
        // remain as JSON.
        game.Store($$$"""{"soundc":{"itm":[{"id":0,"c":{{{stored}}}}]}}""");
        game.Start();
        Assert.Equal(stored, Profile.Level);

        Profile.LevelUp();

        // The highest level stays the highest rather than wrapping to nothing.
        Assert.Equal(raised, Profile.Level);
        Assert.Equal(raised, Profile.Items[0].Count);
        // The event is sent even when the level is already the highest and does not change.
        var sent = Assert.Single(game.Analytics.Events);
        Assert.Equal((AnalyticsEventKind.LevelUp, raised), (sent.Kind, sent.Level));
        game.Step();
        Assert.Equal(raised, Saved["itm"]![0]!["c"]!.GetValue<int>());
    }

    /// <summary>
    /// The second case would overflow an int if simply added. The last has no positive counterpart
    /// as an int, so negating it to remove items would fail too.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 5)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(3, -5, 0)]
    [InlineData(3, int.MinValue, 0)]
    public void Adding_items_saturates_at_the_bounds_of_a_count(int stored, int added, int expected)
    {
        game.Store($$$"""{"soundc":{"itm":[{"id":1,"c":{{{stored}}}}]}}""");
        game.Start();

        Profile.AddItems(1, added);

        Assert.Equal(expected, Profile.Items.Single(i => i.Id == 1).Count);
    }

    [Theory]
    [InlineData(-2, 0)]
    [InlineData(0, 0)]
    [InlineData(12, 12)]
    public void SetLevel_sets_the_count_clamped_at_zero_without_an_event(int requested, int expected)
    {
        game.Start();
        Profile.SetLevel(requested);

        Assert.Equal(expected, Profile.Level);
        Assert.Equal(expected, Profile.Items[0].Count);
        Assert.Empty(game.Analytics.Events);
    }

    [Fact]
    public void Changing_the_level_item_directly_moves_the_level_only_at_the_next_level_operation()
    {
        game.Start();
        Profile.AddItems(0, 3);
        // The level is a separate value, not read from the item: the count is 3 here while the
        // level is still 0. LevelUp then counts on from the item, giving 4 rather than 1.
        Assert.Equal(0, Profile.Level);
        Profile.LevelUp();
        Assert.Equal(4, Profile.Level);
    }

    [Theory]
    [InlineData(new[] { 10, 30, 20 }, new[] { 30, 20, 10 })]
    [InlineData(new[] { 10, 0, 10 }, new[] { 10 })]
    [InlineData(new[] { 10, -5 }, new[] { 10 })]
    [InlineData(new[] { -5 }, new int[0])]
    public void AddScore_keeps_distinct_positive_records_highest_first(int[] scores, int[] expected)
    {
        game.Start();
        foreach (var score in scores)
        {
            // A static call that works on the current instance, so the game has to be started
            // first.
            PlayerInfoController.AddScore(score);
        }

        Assert.Equal(expected, Profile.Scores);
        // With no records FirstOrDefault gives 0, which is also what MaxScore must report then.
        Assert.Equal(expected.FirstOrDefault(), Profile.MaxScore);
        game.Step();
        Assert.Equal(expected, Saved["rec"]!.AsArray().Select(v => v!.GetValue<int>()));
    }

    [Fact]
    public void The_records_copy_is_refreshed_by_every_score_that_passes_the_first_check()
    {
        game.Start();
        PlayerInfoController.AddScore(10);
        Assert.Equal([10], Profile.RecordsCopy);
        PlayerInfoController.AddScore(10);
        PlayerInfoController.AddScore(0);
        Assert.Equal([10], Profile.RecordsCopy);
        // Appended, then removed again, and the copy is made all the same.
        PlayerInfoController.AddScore(-5);
        Assert.Equal([10], Profile.Scores);
        Assert.Equal([10], Profile.RecordsCopy);
    }

    [Fact]
    public void High_scores_accept_any_value_once_and_are_never_saved()
    {
        game.Start();
        foreach (var score in new[] { 5, -1, 0, 5, 9 })
        {
            PlayerInfoController.AddHighScore(score);
        }
        // Unlike the ordinary records, zero and negative values stay; only the repeated 5 is
        // dropped.
        Assert.Equal([9, 5, 0, -1], Profile.HighScores);
        game.Step();
        Assert.Empty(Saved["rec"]!.AsArray());
    }

    [Fact]
    public void The_last_score_is_saved_and_cleared()
    {
        game.Start();
        Profile.Save(120);
        Assert.True(Profile.HaveSave);
        game.Step();
        Assert.Equal(120, Saved["s"]!.GetValue<int>());

        Profile.ClearSaves();
        // A last score of zero stands for having no save, so clearing writes 0 instead of removing
        // the key.
        Assert.False(Profile.HaveSave);
        game.Step();
        Assert.Equal(0, Saved["s"]!.GetValue<int>());
    }

    [Fact]
    public void Items_are_added_and_removed_with_the_count_never_below_zero()
    {
        game.Start();
        updates.Clear();

        Profile.SetLevel(2);
        Profile.RemoveItems(0, 5);
        Assert.Equal(0, Profile.Items[0].Count);
        // The update carries the amount asked for, 5, although only 2 could be taken away.
        Assert.Equal((0, 5), updates[^1]);

        Profile.RemoveItems(42, 1);
        // Removing an item the profile does not hold adds an entry for it at the end, with a count
        // of zero.
        Assert.Equal((42, 0), (Profile.Items[^1].Id, Profile.Items[^1].Count));

        Profile.AddItems(43, 2);
        Profile.AddItems(43, 3);
        Assert.Equal(5, Profile.Items.Single(i => i.Id == 43).Count);
        Assert.Equal((43, -3), updates[^1]);

        // Called without an amount, it raises the count from 3 to 6, by as much as the item's
        // default.
        Profile.AddItems(1);
        Assert.Equal(6, Profile.Items[1].Count);
        var before = Profile.Items.Count;
        // An unknown item has no default to add, so unlike a call with an amount this creates no
        // entry.
        Profile.AddItems(99);
        Assert.Equal(before, Profile.Items.Count);

        Assert.Equal(6, Profile.Items.Count(Profile.Items[1].Info!));
        Assert.Equal(0, new List<Item>().Count(Profile.Items[1].Info!));
    }

    [Fact]
    public void A_saved_profile_loads_records_last_score_items_and_level()
    {
        // Builds 25 records from 250 down to 10, five more than the profile keeps.
        var rec = string.Join(",", Enumerable.Range(1, 25).Select(i => i * 10).Reverse());
        game.Store("{\"soundc\":{\"rec\":[" + rec + "],\"s\":77,\"itm\":[{\"id\":1,\"c\":8},{\"id\":0,\"c\":6},{\"id\":5,\"c\":2},{\"id\":1,\"c\":-4}]}}");
        game.Start();

        // The twenty highest remain, 250 down to 60.
        Assert.Equal(Enumerable.Range(6, 20).Select(i => i * 10).Reverse(), Profile.Scores);
        Assert.Equal(250, Profile.MaxScore);
        Assert.Equal(77, Profile.LastScore);
        Assert.True(Profile.HaveSave);
        // The order is that of the item kinds, not the document's. Of the two entries for id 1 the
        // later wins and its -4 becomes 0; id 5 is no known kind and is left out.
        Assert.Equal([(0, 6), (1, 0)], Profile.Items.Select(i => (i.Id, i.Count)));
        Assert.Equal(6, Profile.Level);
    }

    [Fact]
    public void A_record_that_is_not_a_number_loads_as_zero_and_the_next_write_drops_it()
    {
        const string section = """{"rec":[30,"x",10,null],"extra":true}""";
        var loaded = new PlayerInfoController();
        loaded.Deserialize(JsonNode.Parse(section)!.AsObject());
        // Loading alone keeps a zero in the place of each bad entry, so the list still has four
        // values.
        Assert.Equal([30, 0, 10, 0], loaded.Scores);

        // Through the real start-up the first write, inside it, drops them; unknown keys stay.
        game.Store("{\"soundc\":" + section + "}");
        game.Start();
        Assert.Equal([30, 10], Profile.Scores);
        Assert.Equal("[30,10]", Saved["rec"]!.ToJsonString());
        Assert.True(Saved["extra"]!.GetValue<bool>());
    }

    /// <summary>
    /// Values of the wrong type are ignored rather than converted, so the text "7" does not become
    /// a last score of 7. An item entry without an id changes nothing either.
    /// </summary>
    [Theory]
    [InlineData("""{"soundc":{"rec":5,"itm":"x","s":"7"}}""")]
    [InlineData("""{"soundc":{"itm":[3,null,{"c":2}]}}""")]
    public void A_profile_section_of_the_wrong_shape_keeps_the_defaults(string document)
    {
        game.Store(document);
        game.Start();

        Assert.Empty(Profile.Scores);
        Assert.Equal(0, Profile.LastScore);
        Assert.Equal(3, Profile.Items[1].Count);
    }

    [Fact]
    public void Create_reads_the_authored_level_item_from_the_profile_asset()
    {
        game.Write("profile", """{ "LevelItemId": 1 }""");
        Assert.Equal(1, PlayerInfoController.Create().LevelItemId);
        // With the asset gone, the level item falls back to id 0.
        File.Delete(Path.Combine(game.Root, "data", "profile.json"));
        Assert.Equal(0, PlayerInfoController.Create().LevelItemId);
    }

    [Fact]
    public void Without_a_level_item_the_level_lives_in_memory_and_the_fault_is_logged_once()
    {
        // Replaces the item list before the start with one that lacks id 0, the item the level is
        // normally kept in.
        game.Write("items", """{ "Items": [ { "id": 1, "name": "Hint", "DefaultCount": 3 } ] }""");
        game.Start();

        Profile.LevelUp();
        Profile.LevelUp();
        Assert.Equal(2, Profile.Level);
        Assert.Single(game.World.Log, l => l.Contains("no level item", StringComparison.Ordinal));
        // The event still carries the level from memory, so analytics goes on working without the
        // item.
        Assert.Equal(2, game.Analytics.Events[^1].Level);
    }
}
