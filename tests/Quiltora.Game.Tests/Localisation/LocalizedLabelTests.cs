/*
 * Tests the component that keeps a text label in step with the current language. Each test
 * attaches it to a label with an authored text, steps the world once so the component starts, then
 * switches language through the controller and reads the label. After that first step a switch
 * reaches the label at once, without another step.
 */
using Quiltora.Engine;
using Quiltora.Game.Localisation;

namespace Quiltora.Game.Tests.Localisation;

public sealed class LocalizedLabelTests
{
    /// <summary>
    /// "only_ru" has an empty English text, and English is the current language at start.
    /// </summary>
    private static LocalisationScene Scene() => new LocalisationScene(LocalisationScene.TwoLanguages(texts:
    [
        ("settingstitle", "Settings", "Настройки"),
        ("only_ru", "", "Только по-русски"),
    ])).Start();

    [Fact]
    public void A_label_shows_its_text_from_the_first_frame_and_follows_every_change()
    {
        using var scene = Scene();
        // The key has a space but the record's key is "settingstitle", so this passes only if the
        // component drops the space before looking it up.
        var label = scene.Label("settings title", "authored");
        Assert.Equal("authored", label.Text);
        scene.Test.Step();
        Assert.Equal("Settings", label.Text);
        scene.Controller.SetLanguage(scene.Language("Russian"));
        Assert.Equal("Настройки", label.Text);
        scene.Controller.SetLanguage(scene.Language("English"));
        Assert.Equal("Settings", label.Text);
    }

    [Fact]
    public void A_hidden_label_is_relabelled_too_so_its_window_opens_up_to_date()
    {
        using var scene = Scene();
        var label = scene.Label("settingstitle", "authored");
        scene.Test.Step();
        label.SceneObject.SetActive(false);
        scene.Controller.SetLanguage(scene.Language("Russian"));
        Assert.Equal("Настройки", label.Text);
    }

    [Fact]
    public void A_key_without_text_at_start_keeps_the_authored_text_for_good()
    {
        using var scene = Scene();
        // The first lookup gives an empty string in English, and the component then stops
        // following the language: even Russian, which has a text, does not replace "authored".
        var label = scene.Label("only_ru", "authored");
        scene.Test.Step();
        scene.Controller.SetLanguage(scene.Language("Russian"));
        Assert.Equal("authored", label.Text);
    }

    [Fact]
    public void A_destroyed_label_no_longer_listens_and_a_bare_one_is_left_alone()
    {
        using var scene = Scene();
        var label = scene.Label("settingstitle", "authored");
        // This component sits on an object without a TextLabel, so its Text stays null, and
        // neither its start nor a language change may throw.
        var bare = scene.Test.World.CreateObject("No label").AddComponent<UILocalizedText>();
        bare.Key = "settingstitle";
        scene.Test.Step();
        SceneObject.Destroy(label.SceneObject);
        scene.Test.Step();
        scene.Controller.SetLanguage(scene.Language("Russian"));
        // The label object can still be read after its destruction; it keeps the last text it was
        // given, which shows that the change to Russian did not reach it.
        Assert.Equal("Settings", label.Text);
        Assert.Null(bare.Text);
    }
}
