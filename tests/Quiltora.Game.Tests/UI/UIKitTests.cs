/*
 * Checks the pieces the UI kit builds: the drawn art, a window with its clips, a button's pointer
 * states and the marks for theming. Each test gets its own UIScene, whose pointer driver also
 * advances the frames, so clips and tints are checked after a stated number of steps. UIArt is
 * static and outlives a scene, so the art test first forgets what was drawn before.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.UI;

public sealed class UIKitTests : IDisposable
{
    private static readonly Vector2 Middle = new(270, 480);

    private readonly UIScene scene = new();

    public void Dispose() => scene.Dispose();

    private sealed class SettingsWindow : UIWithCloseButton;

    [Fact]
    public void Every_piece_of_ui_art_draws_at_its_reference_size()
    {
        // Drawn for the tallest window: one texture pixel for each pixel the art was authored with.
        UIArt.Forget();
        // The size must be told after Forget and before the first Get, since art is drawn for the
        // size known at that time.
        UIArt.ShowAt(UIArt.ReferenceWidth, UIArt.ReferenceHeight);
        var stems = Directory.GetFiles(UIArt.Folder, "*.svg").Select(Path.GetFileNameWithoutExtension).Order().ToList();
        Assert.Contains("panel", stems);
        foreach (var stem in stems)
        {
            var sprite = UIArt.Get(stem!);
            Assert.Equal("ui/" + stem, sprite.Name);
            Assert.True(sprite.Rect.Width >= 96 && sprite.Rect.Height >= 40, stem);
            // Pixels hold four bytes each with alpha last, so indexes 3, 7, 11 and so on are the
            // alpha values; one of 255 is enough.
            Assert.True(sprite.Texture.Pixels.Where((_, i) => i % 4 == 3).Any(a => a == 255), $"{stem} draws nothing opaque");
        }
        Assert.Same(UIArt.Get("panel"), UIArt.Get("panel"));
        Assert.Equal(new Vector4(104, 118, 104, 100), UIArt.Get("panel").Border);
        // A name that climbs out of the art folder must be refused, not looked up.
        Assert.Throws<ArgumentException>(() => UIArt.Get("../data/themes"));
    }

    [Fact]
    public void A_kit_window_scales_and_fades_in_and_its_close_button_closes_it_the_same_way()
    {
        var window = UIKit.CreateWindow<SettingsWindow>(scene.Canvas.SceneObject, "Settings");
        var panel = UIKit.CreatePanel(window.SceneObject, new Vector2(900, 1100));
        // Assigned before the window opens, because opening is when the window starts to listen to
        // its button.
        window.closeButton = UIKit.CreateIconButton(panel.SceneObject, "Close", "icon_close");
        scene.Start([window]);
        var group = window.SceneObject.GetComponent<OpacityGroup>()!;

        UserInterface.Show<SettingsWindow>();
        Assert.Equal(UIKit.WindowClipScale, window.SceneObject.LocalScale.X, 3);
        Assert.Equal(0, group.Alpha);
        // The clip lasts about 12 frames, so 6 frames land near half opacity, and the 8 that
        // follow run past its end.
        scene.Step(6);
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        Assert.InRange(scene.Shadow.GetComponent<Image>()!.Color.A, 0.1f, UIKit.ShadowColor.A);
        scene.Step(8);
        Assert.Equal(1, group.Alpha);
        Assert.Equal(1, window.SceneObject.LocalScale.X, 3);
        Assert.Equal(UIKit.ShadowColor.A, scene.Shadow.GetComponent<Image>()!.Color.A, 3);

        scene.Driver.Click(Middle);
        // The click only starts the close clip; the window counts as open until that clip ends,
        // and the shadow goes with it.
        Assert.True(window.IsOpen);
        Assert.True(scene.Driver.StepUntil(() => !window.IsOpen, 20));
        Assert.False(scene.Shadow.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The tint changes with the pointer event itself, while the scale moves over frames and so
    /// needs steps before it is checked. The click counts on release, not on press.
    /// </summary>
    [Fact]
    public void A_kit_button_lights_on_hover_sinks_while_pressed_and_clicks_on_release()
    {
        var button = UIKit.CreateButton(scene.Canvas.SceneObject, "Play", "Play", "icon_play");
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var face = (Image)button.TargetGraphic!;
        scene.Step();

        scene.Driver.Move(Middle);
        Assert.Equal(button.HighlightedColor, face.StateTint);
        scene.Driver.Press(Middle);
        scene.Step(10);
        Assert.Equal(button.PressedColor, face.StateTint);
        Assert.Equal(0.95f, button.SceneObject.LocalScale.X, 2);
        scene.Driver.Release();
        Assert.Equal(1, clicks);
        scene.Step(20);
        Assert.Equal(1f, button.SceneObject.LocalScale.X, 3);
        Assert.Equal("Play", button.SceneObject.GetComponentInChildren<TextLabel>()!.Text);
    }

    [Fact]
    public void The_kit_marks_panels_backgrounds_and_labels_for_the_theme()
    {
        var root = scene.Canvas.SceneObject;
        var background = UIKit.CreateBackground(root);
        var panel = UIKit.CreatePanel(root, new Vector2(800, 600));
        var title = UIKit.CreateLabel(panel.SceneObject, "Title", "Settings", UIKit.TitleSize, new Vector2(700, 100));
        UIKit.CreateLabel(panel.SceneObject, "Plain", "v1", UIKit.BodySize, new Vector2(700, 100), role: null);
        UIKit.CreateButton(panel.SceneObject, "Ok", "OK");

        // The result follows the hierarchy's order. The label made with a null role is left out,
        // and so are the button's face and text.
        var themed = UIKit.CollectThemedGraphics(root);
        Assert.Equal([background, panel, (Graphic)title], themed.Select(t => t.graphic));
        Assert.Equal([ThemenType.bg, ThemenType.bg, ThemenType.text], themed.Select(t => t.ThemenType));
    }
}
