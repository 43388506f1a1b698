using System.Text.Json;
using System.Text.Json.Nodes;
using Quiltora.Game.Audio;
using Quiltora.Game.Authoring.Hints;
using Quiltora.Game.Core;
using Quiltora.Game.Database;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Localisation;
using Quiltora.Game.Profile;
using Quiltora.Game.Scripts;
using Quiltora.Game.Services;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.Reliability;

/// <summary>
/// The nine save-section owners, real classes over the shipped content, started the real way
/// on a store holding a given document, in the authored order. Only the sounds are left out
/// (an empty audio database): rendering the music for every case would cost seconds.
/// </summary>
internal sealed class SaveOwners : IDisposable
{
    public static readonly string[] Sections = ["ppc", "pzlc", "soundc", "scrc", "thm", "sc", "acc", "lclc", "gac"];

    /// <summary>
    /// What the game writes after three finished artworks (0, 3 and 7) and a few choices: a
    /// second theme, music off, Russian, two rating prompts seen. "zz" belongs to no owner.
    /// </summary>
    public static string RealDocument()
    {
        var doc = new JsonObject
        {
            ["ppc"] = new JsonObject
            {
                ["a"] = new JsonArray([.. Enumerable.Range(0, 12).Select(id => (JsonNode)(id is 0 or 3 or 7
                    ? new JsonObject { ["id"] = id, ["d"] = true }
                    : new JsonObject { ["id"] = id, ["d"] = false, ["p"] = new JsonArray() }))]),
            },
            ["pzlc"] = new JsonObject { ["ls"] = SavedTimeStamp.Write(new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Local)) },
            ["soundc"] = new JsonObject
            {
                ["rec"] = new JsonArray(30, 20),
                ["itm"] = new JsonArray(new JsonObject { ["id"] = 0, ["c"] = 3 }, new JsonObject { ["id"] = 1, ["c"] = 5 }),
                ["s"] = 20,
            },
            ["scrc"] = new JsonObject
            {
                ["a"] = new JsonArray(
                    new JsonObject { ["id"] = 0, ["d"] = true },
                    new JsonObject { ["id"] = 1, ["d"] = true },
                    new JsonObject { ["id"] = 2, ["d"] = false }),
            },
            ["thm"] = new JsonObject { ["t"] = 1 },
            ["sc"] = new JsonObject { ["ma"] = false, ["sa"] = true, ["va"] = true },
            ["acc"] = new JsonObject { ["hc"] = true, ["rm"] = true, ["us"] = 150 },
            ["lclc"] = new JsonObject { ["l"] = "Russian" },
            ["gac"] = new JsonObject { ["rc"] = 2, ["sr"] = true },
            ["zz"] = new JsonObject { ["kept"] = new JsonArray(1, "two", null, 3.5) },
        };
        return doc.ToJsonString();
    }

    public SaveOwners(string document)
    {
        World = new TestWorld();
        World.Store.SetString(Serializer.StoreKey, document);
        Item.ResetStatics();
        LocaleExtension.ResetStatics();
        DBManager.Install(new DBManager
        {
            registeredAssets =
            [
                DBManager.LoadAsset(typeof(GameSettings), "settings"),
                DBManager.LoadAsset(typeof(PuzzleDatabase), "puzzles"),
                DBManager.LoadAsset(typeof(ItemsDatabase), "items"),
                DBManager.LoadAsset(typeof(ScriptsDatabase), "scripts"),
                new AudioDatabase { name = "audio" },
                DBManager.LoadAsset(typeof(LocalisationDatabase), "languages"),
            ],
        });
    }

    public TestWorld World { get; }

    public IReadOnlyList<string> Log => World.Log;

    public PlayersPuzzleController Progress { get; } = new();

    public PuzzleGameController Game { get; } = new();

    public PlayerInfoController Profile { get; } = PlayerInfoController.Create();

    public PlayerScriptsController Scripts { get; } = new();

    public UIThemeController Themes { get; } = UIKitThemes();

    public SoundController Sound { get; } = new() { synthesizeInBackground = false, cacheClips = false };

    public LocalisationsController Languages { get; } = new();

    public AccessSettings Access { get; } = new();

    public GoogleTools Tools { get; } = new();

    private static UIThemeController UIKitThemes() => new() { Themes = ThemesAsset.Load() };

    /// <summary>Runs the start-up (load, first write, Init) and one frame.</summary>
    public SaveOwners Start()
    {
        var hints = HintOverlays.Build(World.World);
        // The authored order: Init runs from the last element, as in the game.
        World.BuildControllers(Tools, Languages, Sound, Access, Themes, hints, Scripts, Profile, Game, Progress);
        // The game flow's object is active only while a game is open.
        Game.SceneObject.SetActive(false);
        World.Step();
        return this;
    }

    /// <summary>The save document as the store holds it now; it must read as plain JSON, all of it.</summary>
    public JsonObject Document()
    {
        var node = JsonNode.Parse(World.Store.GetString(Serializer.StoreKey), documentOptions: new JsonDocumentOptions { MaxDepth = 1024 })!.AsObject();
        // Reading every node the way the game does fails on anything the game couldn't read back.
        _ = node.DeepClone().ToJsonString();
        return node;
    }

    public IEnumerable<string> LinesAbout(string section) =>
        World.Log.Where(l => l.StartsWith($"Save section \"{section}\"", StringComparison.Ordinal));

    public int[] DoneArtworks => [.. Progress.Puzzles.Where(p => p.IsDone).Select(p => p.id)];

    public void Dispose()
    {
        World.Dispose();
        Item.ResetStatics();
        LocaleExtension.ResetStatics();
    }
}
