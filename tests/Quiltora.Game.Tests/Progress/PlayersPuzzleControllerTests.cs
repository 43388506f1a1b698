/*
 * Start-up merges the catalogue with the stored "ppc" section into one list of records, and these
 * tests pin the merge, the written form and the moment of each write. The catalogue and save are
 * put in place before Start, which loads the save; afterwards the records in memory are compared
 * with JSON parsed back from the store. A change made through SetDone reaches the document on the
 * following Step. The number of finished artworks also sets a floor for the profile's level, kept
 * in "soundc" as the count of item 0.
 */
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Gameplay;

namespace Quiltora.Game.Tests.Progress;

public sealed class PlayersPuzzleControllerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so theory rows do not share a folder
    /// or world. Disposing it puts the static content root back.
    /// </summary>
    private readonly ProgressContent game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Compares as compact text, so key order and absent keys count as well as values.
    /// </summary>
    private static string Entries(JsonObject ppc) => ppc["a"]!.ToJsonString();

    [Fact]
    public void A_first_start_lists_every_artwork_not_done_and_saves_them_at_once()
    {
        game.Catalogue(0, 1, 2);
        game.Start();

        Assert.Equal([0, 1, 2], game.Progress.Puzzles.Select(p => p.Id));
        Assert.All(game.Progress.Puzzles, p => Assert.False(p.IsDone));
        // The first write happens inside start-up, before any frame.
        Assert.Equal("""[{"id":0,"d":false,"p":[]},{"id":1,"d":false,"p":[]},{"id":2,"d":false,"p":[]}]""", Entries(game.Section("ppc")));
        Assert.Equal(0, game.Profile.Level);
    }

    [Fact]
    public void The_list_follows_ids_whatever_the_catalogue_and_stored_orders()
    {
        // Neither order is sorted, and artwork 0 has no stored entry. It must be created as not
        // done and placed first, while 1 and 2 keep their stored state.
        game.Catalogue(2, 0, 1);
        game.Store("""{"ppc":{"a":[{"id":1,"d":true},{"id":2,"d":false,"p":["001_sky"]}]}}""");
        game.Start();

        Assert.Equal([0, 1, 2], game.Progress.Puzzles.Select(p => p.Id));
        Assert.Equal([false, true, false], game.Progress.Puzzles.Select(p => p.IsDone));
        Assert.Equal("""[{"id":0,"d":false,"p":[]},{"id":1,"d":true},{"id":2,"d":false,"p":["001_sky"]}]""", Entries(game.Section("ppc")));
    }

    [Fact]
    public void Entries_for_artworks_the_catalogue_does_not_hold_are_kept_as_stored_through_later_writes_and_not_counted()
    {
        game.Catalogue(0, 1, 2);
        game.Store("""{"ppc":{"a":[{"id":99,"d":true},{"id":1,"d":true},{"id":7,"d":false,"p":["001_sky"],"extra":[1]},{"id":-4,"d":true}]}}""");
        game.Start();

        Assert.Equal([0, 1, 2], game.Progress.Puzzles.Select(p => p.Id));
        // Only the finished artwork that exists counts towards the level.
        Assert.Equal(1, game.Profile.Level);
        // One log line covers all three unused entries (99, 7 and -4) and names the first in
        // stored order as its example.
        Assert.Single(game.World.Log, l => l.Contains("3 entries this version does not use (artwork 99, not in the catalogue", StringComparison.Ordinal));

        // Forces a rewrite after loading: the unused entries must survive it, sorted by id among
        // the others, with unknown keys such as "extra" intact.
        game.Progress.SetDone(game.Progress.Puzzles[2]);
        game.Step();
        Assert.Equal(
            """[{"id":-4,"d":true},{"id":0,"d":false,"p":[]},{"id":1,"d":true},{"id":2,"d":true},{"id":7,"d":false,"p":["001_sky"],"extra":[1]},{"id":99,"d":true}]""",
            Entries(game.Section("ppc")));
    }

    /// <summary>
    /// The rows show the rules: a done entry drops its pieces, a missing "p" becomes an empty list,
    /// a "d" that is missing or not a boolean reads as false, and piece order is kept. In the last
    /// row the number 4 becomes an empty text, so the joined pieces read "|001_a".
    /// </summary>
    [Theory]
    [InlineData("""{"id":1,"d":true,"p":["001_a","002_b"]}""", true, "", """{"id":1,"d":true}""")]
    [InlineData("""{"id":1,"d":false}""", false, "", """{"id":1,"d":false,"p":[]}""")]
    [InlineData("""{"id":1,"p":["002_b","001_a"]}""", false, "002_b|001_a", """{"id":1,"d":false,"p":["002_b","001_a"]}""")]
    [InlineData("""{"id":1,"d":"yes","p":[4,"001_a"]}""", false, "|001_a", """{"id":1,"d":false,"p":["","001_a"]}""")]
    public void A_stored_entry_loads_and_is_written_back_in_its_canonical_form(string entry, bool done, string pieces, string written)
    {
        game.Store("{\"ppc\":{\"a\":[" + entry + "]}}");
        game.Start();

        var record = game.Progress.Puzzles[1];
        Assert.Equal(done, record.IsDone);
        Assert.Equal(pieces, string.Join("|", record.coloredPieces));
        Assert.Equal(written, game.Section("ppc")["a"]![1]!.ToJsonString());
    }

    /// <summary>
    /// Covers an object where the list belongs, a list without a single object in it, a missing
    /// "a", and an array as the section itself.
    /// </summary>
    [Theory]
    [InlineData("""{"ppc":{"a":{"id":1}}}""")]
    [InlineData("""{"ppc":{"a":[3,"x",null,[1]]}}""")]
    [InlineData("""{"ppc":{"b":[]}}""")]
    [InlineData("""{"ppc":[]}""")]
    public void A_section_of_the_wrong_shape_starts_every_artwork_afresh(string document)
    {
        game.Store(document);
        game.Start();

        Assert.Equal([0, 1, 2], game.Progress.Puzzles.Select(p => p.Id));
        Assert.All(game.Progress.Puzzles, p => Assert.False(p.IsDone));
        Assert.Equal(3, game.Section("ppc")["a"]!.AsArray().Count);
    }

    /// <summary>
    /// The result is the larger of the stored level and the finished count. Artworks 0, 2 and 3 are
    /// done, so 1 rises to 3, 3 stays, and 5 is not lowered.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    public void Start_up_raises_the_level_to_the_number_of_finished_artworks(int storedLevel, int expected)
    {
        game.Catalogue(0, 1, 2, 3);
        game.Store("{\"ppc\":{\"a\":[{\"id\":0,\"d\":true},{\"id\":2,\"d\":true},{\"id\":3,\"d\":true}]},"
            + "\"soundc\":{\"itm\":[{\"id\":0,\"c\":" + storedLevel + "}]}}");
        game.Start();

        Assert.Equal(expected, game.Profile.Level);
        // Raising the level at start-up is not a level-up.
        Assert.Empty(game.Analytics.Events);
        game.Step();
        Assert.Equal(expected, game.Section("soundc")["itm"]![0]!["c"]!.GetValue<int>());
    }

    [Fact]
    public void SetDone_is_written_at_the_next_frame_and_only_then()
    {
        game.Start();
        var record = game.Progress.Puzzles[1];
        game.Progress.SetDone(record);
        Assert.False(game.Section("ppc")["a"]![1]!["d"]!.GetValue<bool>());

        game.Step();
        Assert.Equal("""{"id":1,"d":true}""", game.Section("ppc")["a"]![1]!.ToJsonString());

        // Nothing marks the section again: a change in memory stays out of the document.
        game.Progress.Puzzles[0].coloredPieces.Add("001_a");
        game.Step(2);
        Assert.Equal("""{"id":0,"d":false,"p":[]}""", game.Section("ppc")["a"]![0]!.ToJsonString());

        // Replaying a finished artwork leaves it finished.
        game.Progress.SetDone(record);
        // SetDone marks the whole section for writing, not just its own record, so the piece added
        // to artwork 0 earlier now reaches the document too.
        game.Step();
        Assert.True(game.Progress.Puzzles[1].IsDone);
        Assert.Equal("""{"id":0,"d":false,"p":["001_a"]}""", game.Section("ppc")["a"]![0]!.ToJsonString());
    }

    [Fact]
    public void A_finished_artwork_survives_a_restart()
    {
        game.Start();
        game.Progress.SetDone(game.Progress.Puzzles[2]);
        game.Step();
        var saved = game.World.Store.GetString("Controllers");

        // This second world takes over the static content root while the first is still alive. The
        // using disposes it before the test class is disposed, so the roots are restored in
        // reverse order.
        using var again = new ProgressContent();
        again.Store(saved);
        again.Start();
        Assert.Equal([false, false, true], again.Progress.Puzzles.Select(p => p.IsDone));
        Assert.Equal(1, again.Profile.Level);
    }

    [Fact]
    public void A_record_reads_its_catalogue_entry_and_piece_count_on_every_access()
    {
        game.Start();
        var record = game.Progress.Puzzles[2];

        Assert.Same(PuzzleDatabase.Instance.GetById(2), record.Info);
        Assert.Equal("Puzzle 2", record.Info!.Name);
        Assert.Equal(0, record.piecesCount);

        // Swapping the source after the record was obtained shows that the count is not cached: 2
        // * 10 + 4 gives 24.
        PuzzleDatabase.Instance.Artworks = new CountedArtworks(info => info.id * 10 + 4);
        Assert.Equal(24, record.piecesCount);

        // A record without an artwork file has no template to count.
        record.Info.Psb = "";
        // The counter would still answer 24 for id 2, so zero shows that the empty Psb decides the
        // result.
        Assert.Equal(0, record.piecesCount);
    }

    [Fact]
    public void Instance_is_the_registered_controller()
    {
        game.Start();
        Assert.Same(game.Progress, PlayersPuzzleController.Instance);
        Assert.Equal("ppc", game.Progress.Name());
    }

    private sealed class CountedArtworks(Func<PuzzleInfo, int> count) : ICatalogueArtworks
    {
        public Sprite? Preview(PuzzleInfo info) => null;

        public int PiecesCount(PuzzleInfo info) => count(info);

        public bool Pending => false;
    }
}
