/*
 * Opens the settings window by clicks and checks its rows in three places: what the row shows,
 * what the controller behind it reports and what the save document holds. Section reads that
 * document from the scene's store, and Switch maps a row name to its toggle with a reader and a
 * writer of the matching setting. Controllers are reached through static instances that go with
 * the current scene, so a test that restarts the scene has to fetch toggles and writers again.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Audio;
using Quiltora.Game.Authoring.Menus;
using Quiltora.Game.Core;
using Quiltora.Game.Localisation;
using Quiltora.Game.Tests.Gallery;
using Quiltora.Game.UI;

using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Settings;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the switch test replaces it with a scene started from the saved text.
    /// Dispose then ends whichever scene is current.
    /// </summary>
    private MenuScene scene = new MenuScene().Settle();

    public void Dispose() => scene.Dispose();

    private UISettings Settings => scene.Menus.Settings;

    private static SoundController Sound => SoundController.Instance!;

    private void OpenSettings()
    {
        scene.Click(MenuScene.Find(scene.Main, "Settings"));
        Assert.True(Settings.IsOpen);
    }

    /// <summary>
    /// Parses the store's text on each call, so a result is a snapshot and must be fetched again
    /// after a change. A missing section ends in an exception, which fails the test.
    /// </summary>
    private JsonObject Section(string name)
    {
        var document = JsonNode.Parse(scene.Test.Store.GetString(Serializer.StoreKey))!.AsObject();
        return document[name]!.AsObject();
    }

    /// <summary>
    /// Read looks the controller up when it is called, but Write is bound to the controller that
    /// exists when Switch runs. After a scene change call Switch again. A row name other than Sound
    /// or Music falls through to vibration.
    /// </summary>
    private static (UIButtonToggle Toggle, Func<bool> Read, Action<bool> Write) Switch(UISettings settings, string row) => row switch
    {
        "Sound" => (settings.SoundsToggle!, () => Sound.SoundsActive, Sound.SetActiveSound),
        "Music" => (settings.MusicToggle!, () => Sound.MusicActive, Sound.SetActiveMusic),
        _ => (settings.VibroToggle!, () => Sound.VibroActive, Sound.SetActiveVibro),
    };

    [Theory]
    [InlineData("Sound", "sa")]
    [InlineData("Music", "ma")]
    [InlineData("Vibration", "va")]
    public void A_switch_shows_the_sound_setting_flips_it_on_click_and_the_save_keeps_it(string row, string key)
    {
        // Sets a known starting state, whatever the default is, before the window opens and has to
        // show it.
        Switch(Settings, row).Write(false);
        // Opened and closed once before: the handlers must not pile up.
        OpenSettings();
        scene.PressEscape();
        OpenSettings();
        var (toggle, read, _) = Switch(Settings, row);
        Assert.Equal(0, toggle.mode!.Mode);

        // With the handler attached twice, one click would flip false to true and back again, and
        // the next assertion would read false.
        scene.Click(toggle.button!);
        Assert.True(read());
        Assert.Equal(1, toggle.mode.Mode);
        // The value comes from the store, so the flip must already have been written when the
        // click has settled; the test asks for no save itself.
        Assert.True(Section("sc")[key]!.GetValue<bool>());

        scene.Click(toggle.button!);
        Assert.False(read());
        Assert.Equal(0, toggle.mode.Mode);
        Assert.False(Section("sc")[key]!.GetValue<bool>());

        // Taken before Dispose, since the store belongs to the scene that is about to end. The
        // next scene receives the text as its starting save.
        var saved = scene.Test.Store.GetString(Serializer.StoreKey);
        scene.Dispose();
        scene = new MenuScene(saved).Settle();
        Assert.False(Switch(Settings, row).Read());
        OpenSettings();
        Assert.Equal(0, Switch(Settings, row).Toggle.mode!.Mode);
    }

    [Fact]
    public void The_vibration_switch_is_labelled_as_the_screen_shake_it_is_on_the_desktop()
    {
        OpenSettings();
        // A local function, so the label is searched for again after the language changes. Single
        // also demands that the row has exactly one label with text.
        string Label() => MenuScene.Find(Settings, "Vibration").GetComponentsInChildren<TextLabel>().Single(l => l.Text.Length > 0).Text;
        Assert.Equal("Screen shake", Label());

        scene.Click(MenuScene.Find(Settings, "Language").GetComponent<UILanguageToggle>()!.button!.SceneObject);
        Assert.Equal("Тряска экрана", Label());
    }

    [Fact]
    public void The_language_switch_goes_between_English_and_Russian_and_the_texts_follow()
    {
        OpenSettings();
        var display = MenuScene.Find(Settings, "Language").GetComponent<UILanguageToggle>()!;
        var title = MenuScene.Find(Settings, "Title").GetComponent<TextLabel>()!;
        Assert.Equal("English", LocalisationDatabase.Instance.CurrentLanguage!.Name);
        Assert.Equal(display.activeColor, display.EnText!.Color);
        Assert.Equal(display.disableColor, display.RuText!.Color);
        Assert.Equal("Settings", title.Text);

        scene.Click(display.button!);
        Assert.Equal("Russian", LocalisationDatabase.Instance.CurrentLanguage!.Name);
        Assert.Equal(display.activeColor, display.RuText.Color);
        Assert.Equal(display.disableColor, display.EnText.Color);
        Assert.Equal("settings_title".Locale(), title.Text);
        // Guards the line above: both of its sides would also agree if the title had stayed in
        // English, so the text must differ from the English one too.
        Assert.NotEqual("Settings", title.Text);
        Assert.Equal("Russian", Section("lclc")["l"]!.GetValue<string>());

        scene.Click(display.button!);
        Assert.Equal("English", LocalisationDatabase.Instance.CurrentLanguage!.Name);
        Assert.Equal(display.activeColor, display.EnText.Color);
        Assert.Equal("Settings", title.Text);
    }

    /// <summary>
    /// The address goes in as it is and only the subject is escaped. In the last row the space
    /// becomes %20, &amp; becomes %26, = becomes %3D and @ becomes %40, so the identifier stays one
    /// subject and cannot add a cc field. An empty address still gives a link.
    /// </summary>
    [Theory]
    [InlineData("support@quiltora.example", "org.quiltora.game", "mailto:support@quiltora.example?subject=org.quiltora.game")]
    [InlineData("", "org.quiltora.game", "mailto:?subject=org.quiltora.game")]
    [InlineData("a@b.example", "my game&cc=x@y.example", "mailto:a@b.example?subject=my%20game%26cc%3Dx%40y.example")]
    public void The_feedback_link_is_the_address_with_the_encoded_identifier_as_subject(string email, string identifier, string link)
    {
        Assert.Equal(link, FeedbackMail.Link(email, identifier));
    }

    /// <summary>
    /// The last row holds values that are present but unusable, and expects the same result as
    /// empty ones.
    /// </summary>
    [Theory]
    [InlineData("", "", "Credits")]
    [InlineData(GamePages.Email, "", "Feedback Credits")]
    [InlineData("", GamePages.Page, "Rate Credits")]
    [InlineData(GamePages.Email, GamePages.Page, "Feedback Rate Credits")]
    [InlineData("not an address\n", "file:///etc/passwd", "Credits")]
    public void A_button_with_nowhere_to_go_is_hidden_and_the_others_close_up(string email, string page, string shown)
    {
        // The order matters: it is the order from top to bottom, the order of the names in the
        // expected text and the order in which heights are handed out below.
        Button[] actions = [Settings.FeedbackButton!, Settings.RateButton!, Settings.AttributionButton!];
        float[] heights;
        // A first pass with the default pages records the three heights. The block ends these
        // pages before the tested ones are installed, and the extra frames let the window finish
        // closing before it opens again.
        using (new GamePages())
        {
            OpenSettings();
            heights = actions.Select(b => b.GetComponent<RectTransform>()!.AnchoredPosition.Y).ToArray();
            scene.Click(Settings.closeButton!);
            scene.Settle(20);
        }
        // Heights must fall from first to last: 100, 0, -100 reversed is -100, 0, 100, which
        // equals the sorted list.
        Assert.Equal(heights.Order(), heights.Reverse());

        using var pages = new GamePages(email, page);
        OpenSettings();

        var visible = actions.Where(b => b.SceneObject.ActiveSelf).ToList();
        Assert.Equal(shown, string.Join(' ', visible.Select(b => b.SceneObject.Name)));
        // The visible buttons must take the topmost heights. With Feedback hidden, Rate and
        // Credits stand at the first two, leaving no gap.
        Assert.Equal(heights.Take(visible.Count), visible.Select(b => b.GetComponent<RectTransform>()!.AnchoredPosition.Y));
    }

    [Fact]
    public void Feedback_opens_the_mail_link_and_rate_asks_the_store_for_a_review()
    {
        using var pages = new GamePages();
        OpenSettings();
        scene.Click(Settings.FeedbackButton!);
        // The identifier is compared unescaped, which matches only while it contains nothing the
        // link would escape.
        Assert.Equal(["mailto:" + GameSettings.Email + "?subject=" + Platform.DefaultApplicationIdentifier], scene.Opened);

        scene.Click(Settings.RateButton!);
        Assert.Single(scene.Review.Requests);
        Assert.Equal(1, Quiltora.Game.Services.GoogleTools.Instance!.RateCount);
        Assert.True(Settings.IsOpen);
    }

    [Fact]
    public void The_theme_row_moves_to_the_next_theme_and_names_it()
    {
        OpenSettings();
        var themes = UIThemeController.Instance!;
        var name = MenuScene.Find(Settings, "ThemeName").GetComponent<TextLabel>()!;
        // The text key is the theme's name in lower case behind a prefix, so a theme called Ocean
        // would need the key theme_ocean. The invariant form keeps the key the same under any
        // system culture.
        Assert.Equal(("theme_" + themes.CurrentTheme!.name.ToLowerInvariant()).Locale(), name.Text);

        scene.Click(MenuScene.Find(Settings, "Theme"));
        // Relies on a fresh scene starting at index 0 and on there being a second theme.
        Assert.Equal(1, themes.CurrentIndex);
        Assert.Equal(("theme_" + themes.Themes[1].name.ToLowerInvariant()).Locale(), name.Text);
        // Themes are saved by index, unlike the language, which is saved by name.
        Assert.Equal(1, Section("thm")["t"]!.GetValue<int>());
        Assert.Contains(UIThemeController.SwitchThemeEvent, scene.Events);
    }

    [Fact]
    public async Task Buttons_light_up_under_the_pointer_sink_while_pressed_and_click_when_let_go()
    {
        using var pages = new GamePages();
        OpenSettings();
        var row = Settings.FeedbackButton!;
        var graphic = row.TargetGraphic!;
        scene.Driver.Move(MenuScene.Centre(row.SceneObject), 2);
        Assert.True(row.IsHovered);
        Assert.Equal(row.HighlightedColor, graphic.StateTint);

        // Clips have to be rendered before the release, or there may be no click sound to find.
        await Sound.ClipsRendered.WaitAsync(TimeSpan.FromMinutes(1));
        scene.Driver.Press(MenuScene.Centre(row.SceneObject));
        // Gives the tint and the scale time to arrive, as they are compared with their final
        // values. The same wait follows the release.
        scene.Driver.Step(6);
        Assert.Equal(row.PressedColor, graphic.StateTint);
        Assert.Equal(MenuButtons.PressedScale, row.SceneObject.LocalScale.X, 0.001f);

        scene.Driver.Release();
        Assert.Contains(Sound.inGameItems, source => source.SceneObject.Name == "Click");
        scene.Driver.Step(6);
        Assert.Equal(1, row.SceneObject.LocalScale.X, 0.001f);

        // Every button of the menus has both looks.
        foreach (var window in scene.Menus.All)
        {
            // Inactive buttons are included, so windows that have not been opened are checked as
            // well.
            foreach (var button in window.SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
            {
                // Until its window first opens a button has not picked its graphic yet: the one it will pick.
                var tinted = button.TargetGraphic ?? button.SceneObject.GetComponent<Graphic>();
                Assert.True(tinted != null, $"{button.SceneObject.Name} has no graphic to tint");
                Assert.NotEqual(button.NormalColor, button.HighlightedColor);
                Assert.NotEqual(button.NormalColor, button.PressedColor);
            }
        }
    }

    [Fact]
    public async Task A_press_that_becomes_a_drag_of_the_gallery_makes_no_click_sound()
    {
        // Without this wait a missing click sound could just mean that the clips were not ready,
        // and the test would prove nothing.
        await Sound.ClipsRendered.WaitAsync(TimeSpan.FromMinutes(1));
        var card = scene.Cards[1].SceneObject;
        var from = MenuScene.Centre(card);
        // Moves 120 pixels to the left over 10 frames, about 12 a frame, starting on the card
        // itself. The card must be back at full size afterwards, although the press began on it.
        scene.Driver.Drag(from, from - new Vector2(120, 0), frames: 10);
        scene.Driver.Step(6);
        Assert.Equal(1, card.LocalScale.X, 0.001f);
        Assert.DoesNotContain(Sound.inGameItems, source => source.SceneObject.Name == "Click");
    }
}
