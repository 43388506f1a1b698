/*
 * Reads catalogue JSON into PuzzleInfo records and checks the defaults for missing keys, the
 * refusal of malformed colours and the lookups by id and name. The controllers are not started: a
 * test writes or keeps the fixture's "puzzles" file, then goes through PuzzleDatabase.Instance or
 * calls DBManager.LoadAsset directly. The last test applies the same loading to the real content
 * folder, as a check on the data itself.
 */
using Quiltora.Engine;
using Quiltora.Game.Database;
using Quiltora.Game.Gameplay;

namespace Quiltora.Game.Tests.Progress;

public sealed class PuzzleDatabaseTests : IDisposable
{
    private readonly ProgressContent game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Records_read_their_file_colour_and_credit()
    {
        game.Write("puzzles", """
            { "PixelsPerUnit": 80, "Items": [
              { "id": 4, "name": "Night Owl", "Psb": "night_owl.svg", "preview": "preview:night_owl",
                "Color": [0.5, 0.8, 0.68, 1], "Author": ["Ines Varrow", "https://quiltora.example/a"] },
              { "id": 5, "name": "Plain", "Psb": "plain.svg", "Color": [1, 0, 0] },
              { "name": "New" } ] }
            """);
        var db = PuzzleDatabase.Instance;

        Assert.Equal(80f, db.PixelsPerUnit);
        var owl = db.GetById(4)!;
        Assert.Equal(("Night Owl", "night_owl.svg", "preview:night_owl"), (owl.Name, owl.Psb, owl.preview));
        Assert.Equal(new Color(0.5f, 0.8f, 0.68f, 1f), owl.Color);
        Assert.Equal(["Ines Varrow", "https://quiltora.example/a"], owl.Author);
        var plain = db.GetById(5)!;
        // Three numbers are accepted as an opaque colour: alpha is filled in as 1.
        Assert.Equal(new Color(1, 0, 0, 1), plain.Color);
        Assert.Empty(plain.Author);
        // A record without an id is found under -1, and its missing colour and file become white
        // and an empty text.
        var fresh = db.GetById(-1)!;
        Assert.Equal(Color.White, fresh.Color);
        Assert.Equal("", fresh.Psb);
    }

    /// <summary>
    /// The rows are a text instead of a list, too few numbers, too many, and a text among the
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData("\"red\"")]
    [InlineData("[1, 0]")]
    [InlineData("[1, 0, 0, 1, 1]")]
    [InlineData("[1, \"0\", 0]")]
    public void A_colour_that_is_not_three_or_four_numbers_names_the_file(string colour)
    {
        game.Write("puzzles", "{ \"Items\": [ { \"id\": 0, \"name\": \"A\", \"Color\": " + colour + " } ] }");
        var error = Assert.Throws<DataAssetException>(() => DBManager.LoadAsset(typeof(PuzzleDatabase), "puzzles"));
        Assert.Contains("puzzles.json", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void GetByName_matches_the_exact_asset_name_and_SetName_renames()
    {
        var db = PuzzleDatabase.Instance;
        Assert.Same(db.GetById(1), db.GetByName("Puzzle 1"));
        Assert.Null(db.GetByName("puzzle 1"));
        Assert.Null(db.GetByName("Puzzle 1 "));

        // The lookup must follow the current name: the new one is found at once and the old one no
        // longer matches.
        db.GetById(1)!.SetName("Renamed");
        Assert.Same(db.GetById(1), db.GetByName("Renamed"));
        Assert.Null(db.GetByName("Puzzle 1"));
    }

    [Fact]
    public void The_shipped_catalogue_reads_with_these_records()
    {
        // Points away from the temporary folder; disposing the fixture restores the earlier root.
        DataAssets.ContentRoot = ShippedContent.Root;
        var db = (PuzzleDatabase)DBManager.LoadAsset(typeof(PuzzleDatabase), "puzzles");

        Assert.NotEmpty(db.Items);
        // GetById needs unique ids, so equal counts before and after Distinct prove there are no
        // duplicates.
        Assert.Equal(db.Items.Count, db.Items.Select(i => i.id).Distinct().Count());
        foreach (var info in db.Items.Cast<PuzzleInfo>())
        {
            Assert.EndsWith(".svg", info.Psb, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(ShippedContent.Root, "artworks", info.Psb)), info.Psb);
            Assert.NotEqual("", info.preview);
            Assert.InRange(info.Color.A, 0.01f, 1f);
            Assert.True(info.Author.Length is >= 0 and <= 2, info.Name);
        }
    }
}
