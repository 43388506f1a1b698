/*
 * Drives the rating prompt and the credits window with simulated input and checks the effects
 * outside them: logged events, the rating state kept by GoogleTools, opened links, review
 * requests, playing sounds and the measured layout. The windows belong to the menu scene created
 * for each test, while controllers and databases are reached through static instances. Some tests
 * go to the credits through the settings, as a player would, and others open the window directly
 * where the route does not matter.
 */
using Quiltora.Game.Localisation;
using Quiltora.Engine;
using Quiltora.Game.Audio;
using Quiltora.Game.Core;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Services;
using Quiltora.Game.Tests.Gallery;
using Quiltora.Game.UI;

using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Settings;

public sealed class RateAndCreditsTests : IDisposable
{
    private readonly MenuScene scene = new MenuScene().Settle();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Looked up again at each use, so no reference is kept to an instance from another scene.
    /// </summary>
    private static GoogleTools Tools => GoogleTools.Instance!;

    private UIRate OpenRate()
    {
        var rate = UIController.Instance!.OpenUI<UIRate>()!;
        scene.Settle();
        Assert.True(rate.IsOpen);
        return rate;
    }

    /// <summary>
    /// The rows differ in what they leave behind: only Later keeps ShowRateUI true with a count of
    /// 0, and only Yes opens a link.
    /// </summary>
    [Theory]
    [InlineData("Yes", UIRate.YesEvent, false, 1, 1)]
    [InlineData("No", UIRate.NoEvent, false, 1234, 0)]
    [InlineData("Later", UIRate.LaterEvent, true, 0, 0)]
    public void Each_answer_closes_the_prompt_and_tells_the_rating_flow(string answer, string logged, bool showRateUI, int rateCount, int storeOpened)
    {
        using var pages = new GamePages();
        var rate = OpenRate();
        scene.Click(MenuScene.Find(rate, answer));

        Assert.False(rate.IsOpen);
        // Only the answers' events are compared, so others may be logged beside them, but exactly
        // one answer must be there.
        Assert.Equal([logged], scene.Events.Where(e => e.StartsWith("ShowRate_", StringComparison.Ordinal)));
        Assert.Equal(showRateUI, Tools.ShowRateUI);
        Assert.Equal(rateCount, Tools.RateCount);
        // Repeating the link zero times gives an empty list, so the same line demands one opened
        // link after Yes and none after No or Later.
        Assert.Equal(Enumerable.Repeat(GameSettings.GameLink, storeOpened), scene.Opened);
        Assert.Empty(scene.Review.Requests);

        // A second opening answers once, not twice.
        rate = OpenRate();
        scene.Click(MenuScene.Find(rate, "Later"));
        Assert.False(rate.IsOpen);
        // The log covers both openings. In the Later row the two answers add up to 2, in the
        // others the second opening adds the only one. A click handler attached again on reopening
        // would push the count one higher.
        Assert.Equal(logged == UIRate.LaterEvent ? 2 : 1, scene.Events.Count(e => e == UIRate.LaterEvent));
    }

    [Fact]
    public void A_click_beside_the_prompt_closes_it_without_an_answer()
    {
        var rate = OpenRate();
        scene.Driver.Click(new System.Numerics.Vector2(6, 6));
        scene.Settle();

        Assert.False(rate.IsOpen);
        // Nothing at all may be logged, which also rules out an event for merely opening the
        // prompt.
        Assert.Empty(scene.Events);
        Assert.True(Tools.ShowRateUI);
        Assert.Equal(0, Tools.RateCount);
    }

    [Fact]
    public void The_credits_name_every_author_the_font_and_the_libraries_and_say_where_the_pictures_come_from()
    {
        scene.Click(MenuScene.Find(scene.Main, "Settings"));
        scene.Click(scene.Menus.Settings.AttributionButton!);
        var credits = scene.Menus.Attribution;
        Assert.True(credits.IsOpen);
        Assert.True(scene.Menus.Settings.IsOpen);

        var texts = credits.SceneObject.GetComponentsInChildren<TextLabel>().Select(l => l.Text).ToList();
        // Puzzles without an author are left out, since the loops below read the first entry. The
        // check that some remain keeps those loops from passing on an empty list.
        var authored = PuzzleDatabase.Instance.Items.OfType<PuzzleInfo>().Where(p => p.Author.Length > 0).ToList();
        Assert.NotEmpty(authored);
        foreach (var info in authored)
        {
            Assert.Contains(info.Author[0], texts);
        }
        foreach (var expected in new[] { "DejaVu Fonts", "Bitstream Vera Fonts License", "Raylib", "Raylib-cs", "SkiaSharp", "Svg.Skia", ".NET", "zlib License", "MIT License" })
        {
            Assert.Contains(expected, texts);
        }

        Assert.Contains("credits_artworks".Locale(), texts);
        // No artwork has a page of its own: its credit is text, never a link that opens nothing.
        foreach (var info in authored.Where(a => a.Author.Length < 2))
        {
            Assert.DoesNotContain(credits.SceneObject.GetComponentsInChildren<URLButtonWithText>(), l => l.text!.Text == info.Author[0]);
        }
    }

    [Fact]
    public async Task Closing_the_credits_stops_the_sounds_and_leaves_the_settings_open()
    {
        var sound = SoundController.Instance!;
        // The sound can only be seen playing once its clip exists. If rendering takes over a
        // minute, WaitAsync throws and the test fails instead of hanging.
        await sound.ClipsRendered.WaitAsync(TimeSpan.FromMinutes(1));
        scene.Click(MenuScene.Find(scene.Main, "Settings"));
        scene.Click(scene.Menus.Settings.AttributionButton!);
        sound.PlaySingle(AudioDatabase.Instance.GetBinding("OnGameFinishedSound"));
        // Proves that something is playing beforehand; without this the last assertion would also
        // hold if no sound had ever started.
        Assert.Contains(sound.inGameItems, s => s.IsPlaying);

        scene.Click(scene.Menus.Attribution.closeButton!);
        Assert.False(scene.Menus.Attribution.IsOpen);
        Assert.True(scene.Menus.Settings.IsOpen);
        Assert.DoesNotContain(sound.inGameItems, s => s.IsPlaying);
    }

    [Fact]
    public void The_credits_list_scrolls_by_the_wheel()
    {
        UIController.Instance!.OpenUI<UIAttribution>();
        scene.Settle();
        var scroll = scene.Menus.Attribution.SceneObject.GetComponentInChildren<ScrollView>()!;
        var before = scroll.Content!.AnchoredPosition.Y;
        // The wheel call carries no position, so the pointer has to be over the list first.
        scene.Driver.Input.MovePointer(MenuScene.Centre(scroll.SceneObject));
        scene.Driver.Wheel(-3);
        scene.Settle(5);
        Assert.True(scroll.Content.AnchoredPosition.Y > before + 100);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_credits_text_keeps_a_margin_inside_the_panel(int width, int height)
    {
        // A second scene at the tested size, alive beside the fixture's own. The test reaches its
        // windows through wide.Menus and not through the static controller, so the window measured
        // is surely this scene's.
        using var wide = new MenuScene(screen: new System.Numerics.Vector2(width, height)).Settle();
        wide.Menus.Attribution.Open();
        wide.Settle();
        var panel = wide.Menus.Attribution.SceneObject.GetComponentInChildren<UIFitInParent>()!.SceneObject.GetComponent<RectTransform>()!.WorldRect;
        var list = wide.Menus.Attribution.SceneObject.GetComponentInChildren<ScrollView>()!.SceneObject;
        // The panel art's shadow takes about 5 % of its rectangle; the text stays well clear of what is left.
        var margin = panel.Width * 0.08f;
        var labels = list.GetComponentsInChildren<TextLabel>().Where(l => l.Text.Length > 0).ToList();
        Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            var r = label.RectTransform.WorldRect;
            // For a panel from 20 to 520 the margin is 40, so a label has to lie between 60 and
            // 480. Both sides are checked, for the label's whole rectangle.
            Assert.True(r.X >= panel.X + margin && r.XMax <= panel.XMax - margin,
                $"'{label.Text}' at {r.X:0}–{r.XMax:0} runs to the edge of the panel at {panel.X:0}–{panel.XMax:0}");
        }
    }
}
