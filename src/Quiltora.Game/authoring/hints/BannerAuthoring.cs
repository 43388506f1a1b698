using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring.Menus;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Hints;
using Quiltora.Game.Localisation;
using Quiltora.Game.Services;

namespace Quiltora.Game.Authoring.Hints;

/// <summary>The text banner: a rounded panel near the top of the screen with one centred label, hidden until asked for.</summary>
public static class BannerAuthoring
{
    public static readonly Vector2 Size = new(940, 240);
    public static readonly Vector2 AnchoredPosition = new(0, -260);
    public static readonly Color Ink = Color.FromHex("#2D3440");

    public static TextHint Create(SceneObject canvas)
    {
        var banner = Panel(canvas, "TextHint", Size, takesPresses: false);
        // The banner never takes a press: the press meant for the game also hides it.
        var group = banner.AddComponent<OpacityGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var labelObject = banner.CreateChild("Text");
        var label = labelObject.AddComponent<TextLabel>();
        label.RectTransform.Stretch();
        label.RectTransform.OffsetMin = new Vector2(64, 52);
        label.RectTransform.OffsetMax = new Vector2(-64, -44);
        label.FontSize = 46;
        label.MinFontSize = 28;
        label.AutoShrink = true;
        label.WordWrap = true;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.Color = Ink;

        var hint = banner.AddComponent<TextHint>();
        hint.textField = label;
        hint.alpha = group;
        return hint;
    }

    public static readonly Vector2 SharedSize = new(980, 390);
    public static readonly Vector2 SharedButtonSize = new(380, 110);

    /// <summary>A banner's panel, hidden, hanging from the top of the canvas.</summary>
    private static SceneObject Panel(SceneObject canvas, string name, Vector2 size, bool takesPresses)
    {
        var banner = new SceneObject(name);
        banner.SetActive(false);
        banner.SetParent(canvas);
        var image = banner.AddComponent<Image>();
        image.Sprite = HintArt.Panel;
        image.Type = ImageType.Sliced;
        image.BorderScale = HintArt.PanelBorderScale;
        image.RaycastTarget = takesPresses;
        image.RectTransform.Place(new Vector2(0.5f, 1f), AnchoredPosition, size, new Vector2(0.5f, 1f));
        return banner;
    }

    /// <summary>The banner after a picture is saved: a title, the path, and the folder and copy buttons.</summary>
    public static UISharedPicture CreateSharedPicture(SceneObject canvas, int clickSound = -1)
    {
        // Presses on the card stay on it; the rest of the screen plays on.
        var banner = Panel(canvas, "SharedPicture", SharedSize, takesPresses: true);
        var group = banner.AddComponent<OpacityGroup>();

        var title = Text(banner, "Title", 44, new Vector2(0, -40), new Vector2(SharedSize.X - 120, 64));
        title.Font = Font.DefaultBold;
        UILocalizedText.Attach(title, UISharedPicture.SavedKey);
        var path = Text(banner, "Path", 34, new Vector2(0, -106), new Vector2(SharedSize.X - 120, 130));
        // Line breaks come from the path's own folders; the label never splits a word.
        path.WordWrap = false;
        path.MinFontSize = 18;
        path.VerticalAlignment = VerticalAlignment.Top;

        var folder = MenuButtons.Button(banner, "OpenFolder", "share_open_folder", "Open folder", null, ButtonStyle.Secondary, SharedButtonSize, new Vector2(-UISharedPicture.ButtonOffset, -100), clickSound);
        var copy = MenuButtons.Button(banner, "Copy", "share_copy", "Copy", null, ButtonStyle.Primary, SharedButtonSize, new Vector2(UISharedPicture.ButtonOffset, -100), clickSound);

        var shared = banner.AddComponent<UISharedPicture>();
        shared.title = title;
        shared.pathLabel = path;
        shared.openFolderButton = folder;
        shared.copyButton = copy;
        shared.alpha = group;
        return shared;
    }

    private static TextLabel Text(SceneObject banner, string name, float size, Vector2 topOffset, Vector2 box)
    {
        var label = banner.CreateChild(name).AddComponent<TextLabel>();
        label.RectTransform.Place(new Vector2(0.5f, 1f), topOffset, box, new Vector2(0.5f, 1f));
        label.FontSize = size;
        label.MinFontSize = Math.Min(size, 28);
        label.AutoShrink = true;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.Color = Ink;
        label.RaycastTarget = false;
        return label;
    }
}
