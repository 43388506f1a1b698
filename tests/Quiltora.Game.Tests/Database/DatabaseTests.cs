/*
 * Covers the record databases and the registry that hands out data assets, either installed from
 * memory or loaded from JSON. DataAssets.ContentRoot is static, so each test points it at its own
 * temporary folder and Dispose puts the earlier value back. Tests that need no files build a
 * DBManager directly, while the others write into the folder's "data" directory and let the
 * manager read it.
 */
using Quiltora.Engine;
using Quiltora.Game.Core;
using Quiltora.Game.Database;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Database;

public sealed class DatabaseTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly string contentRoot;
    /// <summary>
    /// Read by the field initialiser, which runs before the constructor body replaces the static
    /// value.
    /// </summary>
    private readonly string previousRoot = DataAssets.ContentRoot;

    public DatabaseTests()
    {
        contentRoot = Directory.CreateTempSubdirectory("quiltora-content-").FullName;
        Directory.CreateDirectory(Path.Combine(contentRoot, "data"));
        DataAssets.ContentRoot = contentRoot;
    }

    public void Dispose()
    {
        // Restored before the folder is deleted, so the static root does not point at a directory
        // that is gone.
        DataAssets.ContentRoot = previousRoot;
        Directory.Delete(contentRoot, recursive: true);
        world.Dispose();
    }

    public sealed class FlowerRecord : DBItem
    {
        public string colour = "";
    }

    public sealed class FlowerDatabase : DBBase<FlowerRecord>
    {
        /// <summary>
        /// GetInstance and GetInstanceByType find the database through this static property, so it
        /// must stay public and keep its name.
        /// </summary>
        public static FlowerDatabase Instance => DBManager.Get<FlowerDatabase>();
    }

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(contentRoot, "data", name + ".json"), json);

    private static DBManager ManagerWith(params DataAsset[] assets) => new() { registeredAssets = assets };

    [Fact]
    public void Entries_list_starts_with_None_and_names_each_record_with_its_id()
    {
        var db = new FlowerDatabase();
        // Even an empty database offers "None", so the list has one entry more than there are
        // records.
        Assert.Equal(["None"], db.GetEntriesList());
        db.Items.Add(new FlowerRecord { name = "Rose", id = 0 });
        db.Items.Add(new FlowerRecord { name = "Tulip", id = 1 });
        Assert.Equal(["None", "Rose (id: 0)", "Tulip (id: 1)"], db.GetEntriesList());
    }

    [Fact]
    public void GetById_takes_the_first_match_and_finds_the_default_id()
    {
        var db = new FlowerDatabase();
        // Its id is left unset and therefore keeps the default, -1, which the lookup below finds
        // like any other id.
        var unauthored = new FlowerRecord { name = "New" };
        var first = new FlowerRecord { name = "A", id = 3 };
        // Two records share id 3; the one added earlier wins.
        db.Items.AddRange([unauthored, first, new FlowerRecord { name = "B", id = 3 }]);

        Assert.Same(unauthored, db.GetById(-1));
        Assert.Same(first, db.GetById(3));
        Assert.Null(db.GetById(42));
    }

    [Fact]
    public void Get_hands_out_assets_by_exact_type_and_GetInstance_reads_the_static_Instance()
    {
        var flowers = new FlowerDatabase();
        var settings = new GameSettings { googlePlayLink = "https://quiltora.example/store" };
        DBManager.Install(ManagerWith(flowers, settings));

        Assert.Same(flowers, DBManager.Get<FlowerDatabase>());
        Assert.Same(flowers, DBBase.GetInstance<FlowerDatabase>());
        Assert.Same(flowers, DBBase.GetInstanceByType(typeof(FlowerDatabase)));
        // FlowerRecord declares no static Instance, and that yields null, not an exception.
        Assert.Null(DBBase.GetInstance<FlowerRecord>());
        // Registered assets are keyed by their own type, so asking for the base class fails
        // although a FlowerDatabase derives from it.
        Assert.Throws<KeyNotFoundException>(() => DBManager.Get<DBBase>());
        Assert.Equal("https://quiltora.example/store", GameSettings.GameLink);
        // The settings above set only the link, so the identifier falls back to the platform's
        // default.
        Assert.Equal(Platform.DefaultApplicationIdentifier, GameSettings.ApplicationIdentifier);
    }

    [Fact]
    public void The_registry_loads_by_name_from_the_content_folder()
    {
        // The entry's "file" is a name without folder or extension: "settings" leads to
        // data/settings.json.
        Write("DBManager", """{ "assets": [ { "type": "GameSettings", "file": "settings" } ] }""");
        Write("settings", """{ "email": "help@quiltora.example", "googlePlayLink": "https://quiltora.example/s" }""");

        // Nothing was installed in this test, so this first read is what loads the registry and
        // then the settings.
        Assert.Equal("help@quiltora.example", GameSettings.Email);
        Assert.Same(DBManager.Instance, DBManager.Instance);
    }

    /// <summary>
    /// Each case pairs a faulty registry with the text its error must hold: an absent asset file, a
    /// type name that is not a known asset, a wrong JSON shape and a text cut short. The two-entry
    /// cases swap the same entries, so the reported name has to follow the order in the registry.
    /// </summary>
    [Theory]
    [InlineData("""{ "assets": [ { "type": "GameSettings", "file": "nope" } ] }""", "nope.json: missing")]
    [InlineData("""{ "assets": [ { "type": "System.IO.File", "file": "x" } ] }""", "unknown asset type 'System.IO.File'")]
    [InlineData("""{ "assets": 3 }""", "\"assets\" must be an array")]
    // Files are read side by side; the fault named is the first in the registry's order.
    [InlineData("""{ "assets": [ { "type": "GameSettings", "file": "first" }, { "type": "PuzzleDatabase", "file": "second" } ] }""", "first.json: missing")]
    [InlineData("""{ "assets": [ { "type": "PuzzleDatabase", "file": "second" }, { "type": "GameSettings", "file": "first" } ] }""", "second.json: missing")]
    [InlineData("""{ "assets": [ """, "DBManager.json: malformed JSON")]
    public void A_bad_registry_file_names_the_file_and_the_problem(string json, string expected)
    {
        Write("DBManager", json);
        // Calls Load directly, so the DataAssetException is caught where the file is read.
        var error = Assert.Throws<DataAssetException>(() => DBManager.Load("DBManager"));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }
}
