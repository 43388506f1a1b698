/*
 * Checks that the theme controller colours the marked graphics, reads its index from the store and
 * writes it back. The constructor builds a canvas with three themed graphics and one unmarked one;
 * Start then seeds the store, collects the graphics and builds the controller, so stored text and
 * starting colours must be set before it. AssertShows compares the screen with a theme, and
 * SavedSection reads what reached the store. Saving follows the frame: a switch shows at once but
 * is stored by the next world.Step.
 */
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Core;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.UI;

public sealed class ThemeTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly Image background;
    private readonly TextLabel title;
    private readonly Image icon;
    private readonly Image plain;
    private readonly MemoryAnalyticsSink analytics = new();
    private Controllers? registry;

    public ThemeTests()
    {
        var canvas = UIBuilder.CreateCanvas(world.World).SceneObject;
        background = UIBuilder.CreateImage(canvas, "Background", null, Color.White);
        title = UIBuilder.CreateLabel(canvas, "Title", "Quiltora", 60, Color.Black);
        icon = UIBuilder.CreateImage(canvas, "Icon", null, Color.White);
        plain = UIBuilder.CreateImage(canvas, "Plain", null, Color.White);
        UIKit.Themed(background, ThemenType.bg);
        UIKit.Themed(title, ThemenType.text);
        UIKit.Themed(icon, ThemenType.image);
        // Set before Start builds the controllers; the switching test reads its events from this
        // sink.
        world.World.Platform.Services().Analytics = analytics;
    }

    public void Dispose() => world.Dispose();

    private static readonly List<Theme> authored = ThemesAsset.Load();

    /// <summary>
    /// A null stored text leaves the store untouched, which stands for a first run. A null theme
    /// list means the authored themes.
    /// </summary>
    private UIThemeController Start(string? stored, List<Theme>? themes = null)
    {
        if (stored != null)
        {
            world.Store.SetString(Serializer.StoreKey, stored);
        }
        // The parent is the canvas, so the search also passes over the unmarked plain image, which
        // must stay white.
        var graphics = UIKit.CollectThemedGraphics(background.SceneObject.Parent!);
        var controller = UIKit.CreateThemeController(graphics, themes ?? authored);
        registry = world.BuildControllers(controller);
        return controller;
    }

    /// <summary>
    /// Parses the stored text anew on each call, so it shows what was written and not the
    /// controller's state in memory.
    /// </summary>
    private JsonNode? SavedSection() => JsonNode.Parse(world.Store.GetString(Serializer.StoreKey))!["thm"];

    /// <summary>
    /// ToDictionary throws on a repeated key, so this works only for themes that list each role
    /// once.
    /// </summary>
    private void AssertShows(int index, List<Theme>? themes = null)
    {
        var colors = (themes ?? authored)[index].Colors.ToDictionary(c => c.type, c => c.color);
        Assert.Equal(colors[ThemenType.bg], background.Color);
        Assert.Equal(colors[ThemenType.text], title.Color);
        Assert.Equal(colors[ThemenType.image], icon.Color);
        Assert.Equal(Color.White, plain.Color);
    }

    [Fact]
    public void The_authored_themes_give_every_role_a_colour()
    {
        Assert.True(authored.Count >= 3);
        // Order sorts by enum value, so the expected list must follow the enum's numeric order.
        // Distinct lets a role appear twice.
        Assert.All(authored, t => Assert.Equal([ThemenType.bg, ThemenType.text, ThemenType.image], t.Colors.Select(c => c.type).Distinct().Order()));
    }

    /// <summary>
    /// A whole number within the list is kept, such as 2 or 3. A missing section, a wrong type, a
    /// fraction, -1 or 5 all fall back to theme 0, and that fallback is written too.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("{}", 0)]
    [InlineData("{\"thm\":{}}", 0)]
    [InlineData("{\"thm\":{\"t\":2}}", 2)]
    [InlineData("{\"thm\":{\"t\":3}}", 3)]
    [InlineData("{\"thm\":{\"t\":5}}", 0)]
    [InlineData("{\"thm\":{\"t\":-1}}", 0)]
    [InlineData("{\"thm\":{\"t\":\"2\"}}", 0)]
    [InlineData("{\"thm\":{\"t\":2.5}}", 0)]
    [InlineData("{\"thm\":{\"t\":null}}", 0)]
    [InlineData("{\"thm\":\"dusk\"}", 0)]
    [InlineData("{\"thm\":[2]}", 0)]
    public void The_stored_theme_is_shown_and_the_first_save_writes_it(string? stored, int index)
    {
        var controller = Start(stored);
        Assert.Equal(index, controller.CurrentIndex);
        AssertShows(index);
        // The first write happens inside start-up; the section is an object again.
        Assert.Equal(index, SavedSection()!["t"]!.GetValue<int>());
    }

    [Fact]
    public void Switching_goes_to_the_next_theme_wraps_to_the_first_logs_and_is_saved_next_frame()
    {
        var controller = Start("{\"thm\":{\"t\":2},\"other\":{\"k\":1}}");
        controller.SwitchTheme();
        Assert.Equal(3, controller.CurrentIndex);
        AssertShows(3);
        // The store still holds 2 here although the screen shows theme 3, because the write waits
        // for the frame.
        Assert.Equal(2, SavedSection()!["t"]!.GetValue<int>());
        world.Step();
        Assert.Equal(3, SavedSection()!["t"]!.GetValue<int>());

        controller.SwitchTheme();
        Assert.Equal(0, controller.CurrentIndex);
        AssertShows(0);
        Assert.Equal([UIThemeController.SwitchThemeEvent, UIThemeController.SwitchThemeEvent], analytics.Events.Select(e => e.Name));
        world.Step();
        Assert.Equal(0, SavedSection()!["t"]!.GetValue<int>());
        // Saving the theme must leave the sections of other owners as they were.
        Assert.Equal(1, JsonNode.Parse(world.Store.GetString(Serializer.StoreKey))!["other"]!["k"]!.GetValue<int>());
    }

    [Fact]
    public void An_unchanged_theme_leaves_its_section_alone()
    {
        var controller = Start("{\"thm\":{\"t\":1}}");
        var section = (JsonObject)registry!.serializer.SavedInfo["thm"]!;
        // Added after the start-up write, so finding it in the store proves that the step wrote
        // the live section without rebuilding it.
        section["extra"] = 9;
        world.Step();
        Assert.Equal(9, SavedSection()!["extra"]!.GetValue<int>());
        Assert.Equal(1, controller.savedIndex);
    }

    /// <summary>
    /// The only theme lists text as red and then blue and has no bg entry, so the title ends blue
    /// and the background keeps its grey. The grey is set before Start because Start applies the
    /// theme.
    /// </summary>
    [Fact]
    public void A_role_listed_twice_takes_its_later_colour_and_a_missing_role_keeps_the_graphic()
    {
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        var themes = new List<Theme>
        {
            new() { name = "odd", Colors = [new() { type = ThemenType.text, color = red }, new() { type = ThemenType.text, color = blue }] },
        };
        background.Color = new Color(0.5f, 0.5f, 0.5f);
        Start(null, themes);
        Assert.Equal(blue, title.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), background.Color);
    }

    [Fact]
    public void A_theme_button_cycles_the_themes_through_the_pointer()
    {
        var button = UIBuilder.CreateButton(background.SceneObject.Parent!, "Theme", null, Color.White);
        var controller = Start(null);
        // The controller exists only after Start, so the button is wired here; one click moves the
        // index from 0 to 1.
        button.OnClick.AddListener(controller.SwitchTheme);
        UIBuilder.CreateEventSystem(world.World);
        var driver = new HeadlessDriver(world.World, TestWorld.FrameTime);
        driver.Click(new System.Numerics.Vector2(270, 480));
        Assert.Equal(1, controller.CurrentIndex);
        AssertShows(1);
    }
}
