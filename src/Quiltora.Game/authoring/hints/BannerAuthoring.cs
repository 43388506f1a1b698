using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Hints;

namespace Quiltora.Game.Authoring.Hints;

/// <summary>The text banner: a rounded panel near the top of the screen with one centred label, hidden until asked for.</summary>
public static class BannerAuthoring
{
    public static readonly Vector2 Size = new(940, 240);
    public static readonly Vector2 AnchoredPosition = new(0, -260);
    public static readonly Color Ink = Color.FromHex("#2D3440");

    public static TextHint Create(SceneObject canvas)
    {
        var banner = new SceneObject("TextHint");
        banner.SetActive(false);
        banner.SetParent(canvas);
        var image = banner.AddComponent<Image>();
        image.Sprite = HintArt.Panel;
        image.Type = ImageType.Sliced;
        image.BorderScale = HintArt.PanelBorderScale;
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0.5f, 1f), AnchoredPosition, Size, new Vector2(0.5f, 1f));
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
}
