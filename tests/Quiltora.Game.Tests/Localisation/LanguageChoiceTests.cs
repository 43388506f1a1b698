/*
 * Tests how the game picks, looks up and saves its language. Each test builds a LocalisationScene,
 * whose Start lets the controller choose from the save document, the device language or the
 * database default, then reads the result from Current, from the Locale() string lookup, or from
 * the "lclc" save section. The choice is in force as soon as Start returns, while the saved
 * section is read only after a Step. Locale() goes through static state, so the scene has to stay
 * undisposed while lookups are made.
 */
using Quiltora.Game.Database;
using Quiltora.Game.Localisation;

namespace Quiltora.Game.Tests.Localisation;

public sealed class LanguageChoiceTests
{
    /// <summary>
    /// Device names match record names exactly, case included: "russian" finds no record and falls
    /// to default id 0, English. "ChineseSimplified" has no record either, but there the default is
    /// id 1, so Russian wins over the authored order.
    /// </summary>
    [Theory]
    [InlineData("Russian", 0, "Russian")]
    [InlineData("English", 1, "English")]
    [InlineData("German", 0, "English")]
    [InlineData("ChineseSimplified", 1, "Russian")]
    [InlineData("russian", 0, "English")]
    public void A_first_start_takes_the_device_language_else_the_default_and_saves_it(string device, int defaultId, string expected)
    {
        using var scene = new LocalisationScene(LocalisationScene.TwoLanguages(defaultId), device).Start();
        scene.Test.Step();
        Assert.Equal(expected, scene.Current);
        Assert.Equal(expected, scene.Section?["l"]?.GetValue<string>());
    }

    [Fact]
    public void A_default_that_names_no_record_leaves_no_language_and_writes_nothing()
    {
        // The two records have ids 0 and 1, so id 7 finds nothing, and "German" matches no name.
        using var scene = new LocalisationScene(LocalisationScene.TwoLanguages(defaultId: 7), "German").Start();
        scene.Test.Step();
        Assert.Null(scene.Current);
        Assert.Equal("", "hello".Locale());
        Assert.Null(scene.Section?["l"]);
    }

    /// <summary>
    /// An object section counts as a saved choice even when its name is unknown, not a string or
    /// absent, so the device's Russian is ignored and English stays. A bare string or an array is
    /// treated as no choice at all, and the device language applies.
    /// </summary>
    [Theory]
    [InlineData("""{"lclc":{"l":"Russian"}}""", "English", "Russian")]
    [InlineData("""{"lclc":{"l":"Klingon"}}""", "Russian", "English")]
    [InlineData("""{"lclc":{"l":5}}""", "Russian", "English")]
    [InlineData("""{"lclc":{}}""", "Russian", "English")]
    [InlineData("""{"lclc":"Russian"}""", "Russian", "Russian")]
    [InlineData("""{"lclc":[1]}""", "English", "English")]
    public void A_saved_section_decides_and_an_unknown_name_keeps_the_authored_language(string document, string device, string expected)
    {
        // The authored current language is English; a section that is not an object counts as a first start.
        using var scene = new LocalisationScene(LocalisationScene.TwoLanguages(), device, document).Start();
        // Checked before any step, because the language is settled during Start. The step then
        // writes the name actually in use, so "Klingon" in the store is replaced by "English".
        Assert.Equal(expected, scene.Current);
        scene.Test.Step();
        Assert.Equal(expected, scene.Section?["l"]?.GetValue<string>());
    }

    [Fact]
    public void Only_a_real_change_is_announced_and_saved()
    {
        using var scene = new LocalisationScene(LocalisationScene.TwoLanguages()).Start();
        scene.Test.Step();
        // English is already current, so this call must raise no event.
        scene.Controller.SetLanguage(scene.Language("English"));
        Assert.Equal(0, scene.Changes);
        scene.Controller.SetLanguage(scene.Language("Russian"));
        Assert.Equal(1, scene.Changes);
        Assert.True(scene.Language("Russian").IsCurrent);
        Assert.False(scene.Language("English").IsCurrent);
        scene.Test.Step();
        Assert.Equal("Russian", scene.Section?["l"]?.GetValue<string>());
    }

    [Fact]
    public void The_authored_languages_match_device_names()
    {
        // The argument is evaluated before the scene's constructor runs, so the authored asset is
        // loaded before that constructor installs its own one-asset DBManager.
        using var scene = new LocalisationScene(LoadAuthored(), "Russian").Start();
        Assert.Equal("Russian", scene.Current);
        Assert.Equal("Русский", "Russian".Locale());
        scene.Controller.SetLanguage(scene.Language("English"));
        Assert.Equal("Settings", "settings_title".Locale());
    }

    [Fact]
    public void Lookups_take_the_first_exact_key_and_never_fall_back()
    {
        var db = LocalisationScene.TwoLanguages();
        // The key "twice" appears two times on purpose, and OnLoaded runs again because
        // TwoLanguages already ran it with the record replaced here.
        db.Items[0] = LocalisationScene.Record(db, 0, "English", [("twice", "first"), ("twice", "second"), ("Case", "upper"), ("blank", "")]);
        db.OnLoaded();
        using var scene = new LocalisationScene(db).Start();
        Assert.Equal("first", "twice".Locale());
        Assert.Equal("upper", "Case".Locale());
        Assert.Equal("", "case".Locale());
        Assert.Equal("", "blank".Locale());
        Assert.Equal("", "missing".Locale());
        // Null is accepted and leaves no current language, after which even a key that was found
        // before gives an empty string.
        scene.Controller.SetLanguage(null);
        Assert.Equal("", "twice".Locale());
    }

    private static LocalisationDatabase LoadAuthored() =>
        (LocalisationDatabase)DBManager.LoadAsset(typeof(LocalisationDatabase), "languages");
}
