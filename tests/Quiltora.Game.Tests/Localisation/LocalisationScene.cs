/*
 * Builds a small world around one language database, for tests of language choice and of localised
 * labels. The constructor prepares everything the controller reads at start: device language,
 * saved document and installed database. Start then builds the controller and begins counting
 * changes, so tests adjust the database before Start and switch languages after it. Dispose clears
 * the static lookup state that Locale() uses, which outlives a single scene.
 */
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Core;
using Quiltora.Game.Database;
using Quiltora.Game.Localisation;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Localisation;

/// <summary>A world with a language database and the localisation controller, started on a given device language and save document.</summary>
internal sealed class LocalisationScene : IDisposable
{
    public LocalisationScene(LocalisationDatabase db, string deviceLanguage = "English", string? savedDocument = null)
    {
        Test = new TestWorld();
        // Static state left by an earlier scene would otherwise answer this scene's lookups.
        LocaleExtension.ResetStatics();
        Test.World.Platform.DeviceLanguage = deviceLanguage;
        if (savedDocument != null)
        {
            Test.Store.SetString(Serializer.StoreKey, savedDocument);
        }
        Db = db;
        // The installed manager knows only this database, so the tests do not depend on other
        // assets.
        DBManager.Install(new DBManager { registeredAssets = [db] });
    }

    public TestWorld Test { get; }

    public LocalisationDatabase Db { get; }

    public LocalisationsController Controller { get; } = new();

    /// <summary>
    /// Counts only events raised after Start has built the controller, so a language chosen during
    /// that build does not show up here.
    /// </summary>
    public int Changes { get; private set; }

    public string? Current => Db.CurrentLanguage?.name;

    /// <summary>The "lclc" section of the save document in the store.</summary>
    public JsonNode? Section => JsonNode.Parse(Test.Store.GetString(Serializer.StoreKey, "{}"))?["lclc"];

    public LocalisationScene Start()
    {
        Test.BuildControllers(Controller);
        Controller.OnLanguageChanged += () => Changes++;
        return this;
    }

    /// <summary>
    /// Throws on an unknown name, so a misspelt one fails the test instead of passing null to
    /// SetLanguage, which would clear the language.
    /// </summary>
    public Language Language(string name) => Db.GetByName(name) ?? throw new ArgumentException(name);

    /// <summary>
    /// The authored text is set before the localising component is attached, so a test can tell
    /// whether the component replaced it or left it.
    /// </summary>
    public TextLabel Label(string key, string authoredText)
    {
        var label = new SceneObject("Label").AddComponent<TextLabel>();
        label.Text = authoredText;
        Test.World.Add(label.SceneObject);
        UILocalizedText.Attach(label, key);
        return label;
    }

    /// <summary>Records named "English" (id 0) and "Russian" (id 1) with the given pairs; the default is also the authored current language.</summary>
    public static LocalisationDatabase TwoLanguages(int defaultId = 0, (string Key, string En, string Ru)[]? texts = null)
    {
        texts ??= [("hello", "Hello", "Привет")];
        var db = new LocalisationDatabase { name = "languages", DefaultLanguageId = defaultId };
        db.Items.Add(Record(db, 0, "English", [.. texts.Select(t => (t.Key, t.En))]));
        db.Items.Add(Record(db, 1, "Russian", [.. texts.Select(t => (t.Key, t.Ru))]));
        // Runs once both records are in Items; a caller that changes Items afterwards calls
        // OnLoaded again.
        db.OnLoaded();
        return db;
    }

    /// <summary>
    /// Keeps the pairs in the given order, duplicates included, which lets a test check that the
    /// first match wins.
    /// </summary>
    public static Language Record(LocalisationDatabase owner, int id, string name, (string Key, string Text)[] pairs) => new()
    {
        id = id,
        name = name,
        owner = owner,
        LocalizedStrings = [.. pairs.Select(p => new LocalizedString { key = p.Key, translate = p.Text })],
    };

    public void Dispose()
    {
        LocaleExtension.ResetStatics();
        Test.Dispose();
    }
}
