/*
 * Clicks buttons built at run time on the canvas of a menu scene and checks what follows: which
 * addresses end up in the scene's list of opened links, and which language becomes current.
 * LinkButton builds a button, lets the caller's callback add components to it, then activates it.
 * The callback hands those components back through captured variables, which are set by the time
 * LinkButton returns. xUnit creates the class anew for each case, so a scene serves one case and
 * Dispose ends it.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Localisation;
using Quiltora.Game.Tests.Gallery;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.Settings;

public sealed class LinkButtonTests : IDisposable
{
    private readonly MenuScene scene = new MenuScene().Settle();

    public void Dispose() => scene.Dispose();

    /// <summary>A button on the canvas, its components added while it is inactive, as authored ones are.</summary>
    private Button LinkButton(string name, Action<SceneObject> setUp, float y = 0)
    {
        // The tests place two buttons at y 200 and -200. At 120 high they stay well apart, so a
        // click on one cannot land on the other.
        var button = UIBuilder.CreateButton(scene.Canvas.SceneObject, name, null, Color.White);
        button.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(300, 120));
        button.SceneObject.SetActive(false);
        setUp(button.SceneObject);
        button.SceneObject.SetActive(true);
        scene.Settle(2);
        return button;
    }

    [Theory]
    [InlineData("https://quiltora.example/artists", true)]
    [InlineData("mailto:support@quiltora.example", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://x.example/a b", false)]
    public void Link_buttons_open_only_web_and_mail_links(string url, bool opens)
    {
        var plain = LinkButton("Plain", o => o.AddComponent<URLButton>().url = url, 200);
        scene.Click(plain, settle: 2);
        URLButtonWithText? labelled = null;
        var withText = LinkButton("WithText", o =>
        {
            labelled = o.AddComponent<URLButtonWithText>();
            labelled.text = UIBuilder.CreateLabel(o, "Label", "", 40, Color.Black);
            labelled.Init("Mira Fenwold", url);
            o.AddComponent<UIButtonBinding>().target = o;
            // The binding finds its handler by name on the target, here the object that also
            // carries URLButtonWithText, so the name and the component must stay in step.
            o.GetComponent<UIButtonBinding>()!.method = nameof(URLButtonWithText._UI_OpenURL);
        }, -200);
        Assert.Equal("Mira Fenwold", labelled!.text!.Text);
        scene.Click(withText, settle: 2);

        // One count covers both buttons: an accepted link is opened by the plain and by the
        // labelled one, giving 2, and a refused link by neither. A count of 1 means the two
        // disagree and fails either kind of row.
        Assert.Equal(opens ? 2 : 0, scene.Opened.Count);
    }

    [Fact]
    public void A_language_button_shows_its_language_ticks_the_current_one_and_selects_it()
    {
        var db = LocalisationDatabase.Instance;
        var russian = db.GetByName("Russian")!;
        var english = db.GetByName("English")!;
        UILocaleButton? ru = null;
        UILocaleButton? en = null;
        var ruButton = LinkButton("Ru", o => ru = Locale(o), 200);
        LinkButton("En", o => en = Locale(o), -200);
        ru!.Init(russian);
        en!.Init(english);
        Assert.Equal("Russian".Locale(), ru.text!.Text);
        Assert.False(ru.tickImage!.Enabled);
        Assert.True(en.tickImage!.Enabled);

        scene.Click(ruButton, settle: 2);
        Assert.Same(russian, db.CurrentLanguage);
        // The tick is set by Init alone.
        Assert.True(en.tickImage.Enabled);
    }

    /// <summary>
    /// Meant to run as a setUp callback, on the still inactive button. It wires the parts only; the
    /// language arrives when the test calls Init afterwards.
    /// </summary>
    private static UILocaleButton Locale(SceneObject obj)
    {
        var button = obj.AddComponent<UILocaleButton>();
        button.button = obj.GetComponent<Button>();
        button.text = UIBuilder.CreateLabel(obj, "Name", "", 40, Color.Black);
        button.tickImage = UIBuilder.CreateImage(obj, "Tick", null, Color.White);
        // The tick lies on the button, so it must not take the pointer in the button's place.
        button.tickImage.RaycastTarget = false;
        return button;
    }
}
