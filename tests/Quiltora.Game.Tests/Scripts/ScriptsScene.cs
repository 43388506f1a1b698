using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Authoring.Hints;
using Quiltora.Game.Core;
using Quiltora.Game.Database;
using Quiltora.Game.Hints;
using Quiltora.Game.Input;
using Quiltora.Game.Localisation;
using Quiltora.Game.Profile;
using Quiltora.Game.Scripts;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Scripts;

/// <summary>
/// The script, hint and gesture controllers over a temporary content folder (scripts, a level item, a language,
/// the hint art), started the real way; <see cref="Restart"/> starts the game again on the same store.
/// </summary>
public sealed class ScriptsScene : IDisposable
{
    private readonly string previousRoot = DataAssets.ContentRoot;
    private readonly MemoryKeyValueStore store = new();

    public ScriptsScene(string scriptsJson)
    {
        Root = Directory.CreateTempSubdirectory("quiltora-scripts-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "data"));
        Directory.CreateDirectory(Path.Combine(Root, "ui"));
        foreach (var art in new[] { "hand", "panel" })
        {
            File.Copy(Path.Combine(previousRoot, "ui", art + ".svg"), Path.Combine(Root, "ui", art + ".svg"));
        }
        Write("scripts", scriptsJson);
        Write("languages", """
            { "DefaultLanguageId": 0, "Items": [ { "id": 0, "name": "English", "Key": "en", "LocalizedStrings": [
              { "key": "soon", "translate": "New pictures soon" }, { "key": "tutorial_drag", "translate": "Drag the piece" } ] } ] }
            """);
        Write("items", """{ "Items": [ { "id": 0, "name": "Level", "image": "ui/icon_star", "DefaultCount": 0 } ] }""");
        DataAssets.ContentRoot = Root;
    }

    public string Root { get; }

    public TestWorld World { get; private set; } = null!;

    public HeadlessDriver Driver { get; private set; } = null!;

    public PlayerScriptsController Scripts { get; private set; } = null!;

    public HintsController Hints { get; private set; } = null!;

    public PlayerInfoController Profile { get; private set; } = null!;

    public InputController Input { get; private set; } = null!;

    public void Write(string name, string json) => File.WriteAllText(Path.Combine(Root, "data", name + ".json"), json);

    /// <summary>Puts a save document in the store before the next start.</summary>
    public void Store(string document) => store.SetString(Serializer.StoreKey, document);

    /// <summary>Stores the player's level in the profile's section, keeping the rest of the document.</summary>
    public void StoreLevel(int level)
    {
        var doc = store.HasKey(Serializer.StoreKey) ? Document : new JsonObject();
        doc["soundc"] = new JsonObject { ["itm"] = new JsonArray(new JsonObject { ["id"] = 0, ["c"] = level }) };
        Store(doc.ToJsonString());
    }

    /// <summary>Starts the game on the store and runs its first frame; a running world is thrown away first, as when the application quits.</summary>
    public void Start()
    {
        World?.Dispose();
        World = new TestWorld(store);
        ResetStatics();
        DBManager.Install(new DBManager
        {
            registeredAssets =
            [
                DBManager.LoadAsset(typeof(ScriptsDatabase), "scripts"),
                DBManager.LoadAsset(typeof(ItemsDatabase), "items"),
                DBManager.LoadAsset(typeof(LocalisationDatabase), "languages"),
            ],
        });
        Scripts = new PlayerScriptsController();
        Hints = HintOverlays.Build(World.World);
        Input = new InputController();
        Profile = new PlayerInfoController { LevelItemId = 0 };
        // Init runs last element first: the profile has its level before the scripts look at it.
        World.BuildControllers(Scripts, Hints, Input, Profile);
        Driver = new HeadlessDriver(World.World, TestWorld.FrameTime);
        // The first frame: components start, and the save loop writes what start-up changed.
        Driver.Step();
    }

    public void Restart() => Start();

    public JsonObject Document => JsonNode.Parse(store.GetString(Serializer.StoreKey))!.AsObject();

    /// <summary>The saved records as (id, done) pairs.</summary>
    public (int Id, bool Done)[] Saved() =>
        Document["scrc"]!["a"]!.AsArray().Select(e => (e!["id"]!.GetValue<int>(), e!["d"]!.GetValue<bool>())).ToArray();

    /// <summary>The records in memory as (id, done) pairs.</summary>
    public (int Id, bool Done)[] Records() => Scripts.scripts.Select(s => (s.Id, s.IsDone)).ToArray();

    /// <summary>The name of the script copy running under the controller, if any.</summary>
    public string? RunningScript =>
        Scripts.SceneObject.Children.Where(c => !c.IsDestroyed).Select(c => c.Name).SingleOrDefault();

    private static void ResetStatics()
    {
        Item.ResetStatics();
        InputController.ResetStatics();
        LocaleExtension.ResetStatics();
    }

    public void Dispose()
    {
        World?.Dispose();
        ResetStatics();
        DataAssets.ContentRoot = previousRoot;
        Directory.Delete(Root, recursive: true);
    }
}
