using System.Globalization;
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Core;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Profile;
using Quiltora.Game.Services;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Progress;

/// <summary>
/// A test world over a temporary content folder holding a small catalogue, items and settings,
/// with the progress, profile and analytics controllers started the real way.
/// </summary>
public sealed class ProgressContent : IDisposable
{
    public const string StoreLink = "https://quiltora.example/store";

    private readonly string previousRoot = DataAssets.ContentRoot;

    public ProgressContent(IKeyValueStore? store = null)
    {
        World = new TestWorld(store);
        Root = Directory.CreateTempSubdirectory("quiltora-content-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "data"));
        DataAssets.ContentRoot = Root;
        ResetStatics();
        Write("DBManager", """
            { "assets": [
              { "type": "GameSettings", "file": "settings" },
              { "type": "PuzzleDatabase", "file": "puzzles" },
              { "type": "ItemsDatabase", "file": "items" },
              { "type": "LocalisationDatabase", "file": "languages" } ] }
            """);
        Write("settings", $$"""{ "name": "GameSettings", "googlePlayLink": "{{StoreLink}}" }""");
        Catalogue(0, 1, 2);
        Write("items", """
            { "Items": [
              { "id": 0, "name": "Level", "image": "ui/icon_star", "DefaultCount": 0 },
              { "id": 1, "name": "Hint", "image": "ui/icon_hint", "DefaultCount": 3 } ] }
            """);
        Write("languages", """
            { "DefaultLanguageId": 0, "Items": [ { "id": 0, "name": "English", "Key": "en", "LocalizedStrings": [
              { "key": "DISK_FULL", "translate": "The disk is full." },
              { "key": "error", "translate": "Something went wrong." },
              { "key": "share_saved", "translate": "Saved: {0}" },
              { "key": "page_failed", "translate": "The page could not be opened." } ] } ] }
            """);
        Opened = new List<string>();
        World.World.Platform.LaunchUrl = Opened.Add;
        Analytics = new MemoryAnalyticsSink();
        World.World.Platform.Services().Analytics = Analytics;
    }

    public TestWorld World { get; }

    public string Root { get; }

    /// <summary>Links the platform handed to the desktop's opener.</summary>
    public List<string> Opened { get; }

    public MemoryAnalyticsSink Analytics { get; }

    public PlayersPuzzleController Progress { get; private set; } = null!;

    public PlayerInfoController Profile { get; private set; } = null!;

    public GoogleTools Tools { get; private set; } = null!;

    /// <summary>Copies the shipped interface art (the hint banner draws with it).</summary>
    public void CopyShippedArt()
    {
        var target = Directory.CreateDirectory(Path.Combine(Root, "ui")).FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(ShippedContent.Root, "ui")))
        {
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        }
    }

    public void Write(string name, string json) => File.WriteAllText(Path.Combine(Root, "data", name + ".json"), json);

    /// <summary>A catalogue with records of these ids, in this order, named "Puzzle N".</summary>
    public void Catalogue(params int[] ids)
    {
        var items = string.Join(",\n", ids.Select(id => string.Format(CultureInfo.InvariantCulture,
            """{{ "id": {0}, "name": "Puzzle {0}", "Psb": "p{0}.svg", "preview": "preview:p{0}", "Color": [0.5, 0.25, 1, 1], "Author": [] }}""", id)));
        Write("puzzles", "{ \"Items\": [" + items + "] }");
    }

    /// <summary>Puts a save document in the store before start-up.</summary>
    public void Store(string document) => World.Store.SetString(Serializer.StoreKey, document);

    /// <summary>
    /// Runs the real start-up with the three controllers in the recommended order (the progress
    /// controller last, so its level check is initialised first), after any others given.
    /// </summary>
    public void Start(params Controller[] others)
    {
        Progress = new PlayersPuzzleController();
        Profile = new PlayerInfoController { LevelItemId = 0 };
        Tools = new GoogleTools();
        World.BuildControllers([Tools, .. others, Profile, Progress]);
    }

    public JsonObject Document => JsonNode.Parse(World.Store.GetString(Serializer.StoreKey))!.AsObject();

    public JsonObject Section(string name) => Document[name]!.AsObject();

    public void Step(int frames = 1) => World.Step(frames);

    private static void ResetStatics()
    {
        Item.ResetStatics();
        GoogleTools.ResetStatics();
    }

    public void Dispose()
    {
        ResetStatics();
        DataAssets.ContentRoot = previousRoot;
        World.Dispose();
        ScratchFolder.Delete(Root);
    }
}
