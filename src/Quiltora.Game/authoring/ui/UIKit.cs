using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.UI;

namespace Quiltora.Game.Authoring.UI;

/// <summary>
/// Builds the shared UI pieces from the UI art: the window layer and its shadow, windows with
/// their scale-and-fade clips, panels, large buttons with icon and label, labels, progress bars,
/// and the two UI controllers. Sizes are reference units of the 1080 × 1920 canvas.
/// </summary>
public static class UIKit
{
    /// <summary>Length of the window open and close clips.</summary>
    public const float WindowClipSeconds = 0.2f;

    /// <summary>Where the window clips start and end their scale.</summary>
    public const float WindowClipScale = 0.92f;

    public static readonly Vector2 ButtonSize = new(560, 160);

    public const float IconButtonSide = 168;

    public const float TitleSize = 64;

    public const float BodySize = 44;

    public const float ButtonLabelSize = 50;

    public static readonly Color Ink = Color.FromHex("#2D3440");

    public static readonly Color Accent = Color.FromHex("#5C74EC");

    public static readonly Color ShadowColor = Color.FromHex("#1E2546").WithAlpha(0.5f);

    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>The root canvas that holds the shadow and every window, above the game's sprites.</summary>
    public static Canvas CreateWindowCanvas(World world, string name = "Windows", int sortingOrder = 10) =>
        UIBuilder.CreateCanvas(world, name, sortingOrder);

    /// <summary>The shared shadow: a dark full-screen button, inactive until a window asks for it. Make it the first child.</summary>
    public static Button CreateShadow(SceneObject windowsParent)
    {
        var image = UIBuilder.CreateImage(windowsParent, "Shadow", null, ShadowColor);
        image.RectTransform.Stretch();
        image.SceneObject.SetAsFirstSibling();
        var fade = image.SceneObject.AddComponent<UIShadowFade>();
        fade.graphic = image;
        fade.Alpha = ShadowColor.A;
        fade.Seconds = WindowClipSeconds;
        var button = image.SceneObject.AddComponent<Button>();
        // The shadow only darkens; hovering it must not flash.
        button.HighlightedColor = Color.White;
        button.PressedColor = Color.White;
        image.SceneObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// A closed window filling its parent, with the default open and close clips. Add its content
    /// under its scene object; open it through the window manager.
    /// </summary>
    public static T CreateWindow<T>(SceneObject windowsParent, string name, bool withClips = true) where T : UserInterface, new()
    {
        var rt = UIBuilder.CreateObject(windowsParent, name);
        rt.Stretch();
        var obj = rt.SceneObject;
        obj.SetActive(false);
        var window = obj.AddComponent<T>();
        if (withClips)
        {
            AddWindowClips(window);
        }
        return window;
    }

    /// <summary>Gives a window the scale-and-fade clips; they end in _UI_OnOpen and _UI_Deactivate.</summary>
    public static ClipPlayer AddWindowClips(UserInterface window)
    {
        var obj = window.SceneObject;
        if (obj.GetComponent<OpacityGroup>() == null)
        {
            obj.AddComponent<OpacityGroup>();
        }
        var player = obj.GetComponent<ClipPlayer>() ?? obj.AddComponent<ClipPlayer>();
        // Windows also open over a paused game.
        player.UseUnscaledTime = true;
        player.AddClip(AnimationClip.ScaleFade(window.OpenAnim, WindowClipSeconds, WindowClipScale, 1f, 0f, 1f, "_UI_OnOpen"));
        player.AddClip(AnimationClip.ScaleFade(window.CloseAnim, WindowClipSeconds, 1f, WindowClipScale, 1f, 0f, "_UI_Deactivate"));
        window.myAnimation = player;
        return player;
    }

    /// <summary>A rounded dialog card, themed as background.</summary>
    public static Image CreatePanel(SceneObject parent, Vector2 size, Vector2 anchoredPosition = default, string name = "Panel")
    {
        var panel = UIBuilder.CreateImage(parent, name, UIArt.Get("panel"), Color.White);
        panel.RectTransform.Place(Center, anchoredPosition, size);
        Themed(panel, ThemenType.bg);
        return panel;
    }

    /// <summary>A full-screen background from the UI art, themed as background.</summary>
    public static Image CreateBackground(SceneObject parent, string art = "background_menu")
    {
        var image = UIBuilder.CreateImage(parent, "Background", UIArt.Get(art), Color.White);
        image.RectTransform.Stretch();
        image.RaycastTarget = false;
        Themed(image, ThemenType.bg);
        return image;
    }

    /// <summary>A label; pass a role to have the theme colour it (text on themed panels and backgrounds).</summary>
    public static TextLabel CreateLabel(SceneObject parent, string name, string text, float fontSize, Vector2 size, Vector2 anchoredPosition = default, ThemenType? role = ThemenType.text)
    {
        var label = UIBuilder.CreateLabel(parent, name, text, fontSize, Ink);
        label.RectTransform.Place(Center, anchoredPosition, size);
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.RaycastTarget = false;
        if (role is { } r)
        {
            Themed(label, r);
        }
        return label;
    }

    /// <summary>A large button with an optional icon at its left and a label, with hover, press and a gentle press scale.</summary>
    public static Button CreateButton(SceneObject parent, string name, string label, string? icon = null, ButtonStyle style = ButtonStyle.Primary, Vector2? size = null, Vector2 anchoredPosition = default)
    {
        var face = style == ButtonStyle.Primary ? "button_primary" : "button_secondary";
        var glyph = style == ButtonStyle.Primary ? Color.White : Accent;
        var buttonSize = size ?? ButtonSize;
        var button = UIBuilder.CreateButton(parent, name, UIArt.Get(face), Color.White);
        var rt = button.SceneObject.GetComponent<RectTransform>()!;
        rt.Place(Center, anchoredPosition, buttonSize);
        button.SceneObject.AddComponent<UIPressScale>();
        // The face's lip sits below it: centre the content on the face, a little above the middle.
        var faceLift = buttonSize.Y * 0.03f;
        var textLeft = 0f;
        if (icon != null)
        {
            var side = buttonSize.Y * 0.5f;
            var iconImage = UIBuilder.CreateImage(button.SceneObject, "Icon", UIArt.Get(icon), glyph);
            iconImage.RaycastTarget = false;
            iconImage.PreserveAspect = true;
            iconImage.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(buttonSize.Y * 0.3f, faceLift), new Vector2(side, side), new Vector2(0, 0.5f));
            textLeft = buttonSize.Y * 0.3f + side;
        }
        var text = UIBuilder.CreateLabel(button.SceneObject, "Label", label, ButtonLabelSize, glyph);
        text.RaycastTarget = false;
        text.HorizontalAlignment = HorizontalAlignment.Center;
        text.VerticalAlignment = VerticalAlignment.Middle;
        text.AutoShrink = true;
        var width = buttonSize.X - textLeft - buttonSize.Y * 0.3f;
        text.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(textLeft, faceLift), new Vector2(width, buttonSize.Y * 0.6f), new Vector2(0, 0.5f));
        return button;
    }

    /// <summary>A round button with a white icon (close, hint, settings, share, play, …).</summary>
    public static Button CreateIconButton(SceneObject parent, string name, string icon, Vector2 anchoredPosition = default, Vector2? anchor = null, float side = IconButtonSide)
    {
        var button = UIBuilder.CreateButton(parent, name, UIArt.Get("button_round"), Color.White);
        var at = anchor ?? Center;
        button.SceneObject.GetComponent<RectTransform>()!.Place(at, anchoredPosition, new Vector2(side, side), Center);
        button.SceneObject.AddComponent<UIPressScale>();
        var glyph = UIBuilder.CreateImage(button.SceneObject, "Icon", UIArt.Get(icon), Color.White);
        glyph.RaycastTarget = false;
        // The round face is centred a little above the art's middle (its lip lies below).
        glyph.RectTransform.Place(Center, new Vector2(0, side * 0.015f), new Vector2(side * 0.62f, side * 0.62f));
        return button;
    }

    /// <summary>A track with a fill growing from the left, driven by a <see cref="UIRectSizeProgressBar"/>.</summary>
    public static UIRectSizeProgressBar CreateProgressBar(SceneObject parent, Vector2 size, Vector2 anchoredPosition = default, string name = "Progress")
    {
        var track = UIBuilder.CreateImage(parent, name, UIArt.Get("progress_track"), Color.White);
        track.RaycastTarget = false;
        track.RectTransform.Place(Center, anchoredPosition, size);
        var fill = UIBuilder.CreateImage(track.SceneObject, "Fill", UIArt.Get("progress_fill"), Color.White);
        fill.RaycastTarget = false;
        fill.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, size, new Vector2(0, 0.5f));
        var bar = track.SceneObject.AddComponent<UIRectSizeProgressBar>();
        bar.pb_image = fill.RectTransform;
        return bar;
    }

    /// <summary>Has the colour theme recolour the graphic in the given role.</summary>
    public static ColorableGraphics Themed(Graphic graphic, ThemenType role)
    {
        var themed = graphic.SceneObject.GetComponent<ColorableGraphics>() ?? graphic.SceneObject.AddComponent<ColorableGraphics>();
        themed.graphic = graphic;
        themed.Type = role;
        return themed;
    }

    /// <summary>Every themed graphic under the roots, inactive ones included, in hierarchy order.</summary>
    public static ColorableGraphics[] CollectThemedGraphics(params SceneObject[] roots)
    {
        var all = new List<ColorableGraphics>();
        foreach (var root in roots)
        {
            all.AddRange(root.GetComponentsInChildren<ColorableGraphics>(includeInactive: true));
        }
        return all.ToArray();
    }

    /// <summary>The window manager over the shadow and the windows, in registration order.</summary>
    public static UIController CreateUIController(Button? shadow, IEnumerable<UserInterface> windows) => new()
    {
        shadow = shadow,
        AllUserInterfaces = windows.ToList(),
    };

    /// <summary>The theme controller over the themed graphics, with the authored themes unless given others.</summary>
    public static UIThemeController CreateThemeController(ColorableGraphics[] graphics, List<Theme>? themes = null) => new()
    {
        GraphicsList = graphics,
        Themes = themes ?? ThemesAsset.Load(),
    };
}
