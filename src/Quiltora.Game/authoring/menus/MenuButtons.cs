using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Audio;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Localisation;
using Quiltora.Game.Tools;
using Quiltora.Game.UI;

namespace Quiltora.Game.Authoring.Menus;

/// <summary>The menus' shared pieces: pressable buttons with a click sound, localized labels and settings rows.</summary>
public static class MenuButtons
{
    /// <summary>How far a pressed button sinks.</summary>
    public const float PressedScale = 0.94f;

    /// <summary>Scale change per frame: the press takes four frames.</summary>
    public const float PressSpeed = 0.015f;

    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static readonly Color Muted = Color.FromHex("#8A93A6");

    /// <summary>
    /// Gives a button the pressable feel: it shrinks while pressed and clicks when let go. The
    /// kit's own press look steps aside so the two don't fight over the scale.
    /// </summary>
    public static T Pressable<T>(T button, int clickSound) where T : Component
    {
        var obj = button.SceneObject;
        if (obj.GetComponent<UIPressScale>() is { } kitPress)
        {
            kitPress.Enabled = false;
        }
        var scale = obj.AddComponent<AnimationTransformScale>();
        // Depth 0 on both ends: the scale animation writes depth 0, so the ends compare equal.
        scale.start = new Vector3(1, 1, 0);
        scale.end = new Vector3(PressedScale, PressedScale, 0);
        scale.Speed = PressSpeed;
        scale.Loop = false;
        scale.PlayOnAwake = false;
        obj.AddComponent<PlayAudio>().id = clickSound;
        obj.AddComponent<ScaledButton>();
        return button;
    }

    /// <summary>A label that follows a text key; <paramref name="english"/> stays when the key has no text.</summary>
    public static TextLabel Label(SceneObject parent, string name, string key, string english, float size, Vector2 box, Vector2 position = default, ThemenType? role = ThemenType.text)
    {
        var label = UIKit.CreateLabel(parent, name, english, size, box, position, role);
        if (key.Length > 0)
        {
            UILocalizedText.Attach(label, key);
        }
        return label;
    }

    public static TextLabel Title(SceneObject parent, string key, string english, Vector2 box, Vector2 position = default, ThemenType? role = ThemenType.text)
    {
        var label = Label(parent, "Title", key, english, UIKit.TitleSize, box, position, role);
        label.Font = Font.DefaultBold;
        label.AutoShrink = true;
        return label;
    }

    /// <summary>A kit button with a localized label and the pressable feel.</summary>
    public static Button Button(SceneObject parent, string name, string key, string english, string? icon, ButtonStyle style, Vector2 size, Vector2 position, int clickSound)
    {
        var button = UIKit.CreateButton(parent, name, english, icon, style, size, position);
        if (button.SceneObject.Find("Label")?.GetComponent<TextLabel>() is { } label)
        {
            UILocalizedText.Attach(label, key);
        }
        return Pressable(button, clickSound);
    }

    public static Button IconButton(SceneObject parent, string name, string icon, Vector2 position, Vector2 anchor, float side, int clickSound) =>
        Pressable(UIKit.CreateIconButton(parent, name, icon, position, anchor, side), clickSound);

    /// <summary>
    /// A settings row: a white face the whole width of the panel, an accent icon at its left,
    /// a label, and room at its right for the row's control. The row is one button.
    /// </summary>
    public static Button Row(SceneObject parent, string name, string icon, string key, string english, Vector2 size, Vector2 position, int clickSound, out Image iconImage)
    {
        var row = UIBuilder.CreateButton(parent, name, UIArt.Get("button_secondary"), Color.White);
        row.SceneObject.GetComponent<RectTransform>()!.Place(Centre, position, size);
        var lift = size.Y * 0.03f;
        iconImage = UIBuilder.CreateImage(row.SceneObject, "Icon", UIArt.Get(icon), UIKit.Accent);
        iconImage.RaycastTarget = false;
        iconImage.PreserveAspect = true;
        var side = size.Y * 0.5f;
        iconImage.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(size.Y * 0.32f, lift), new Vector2(side, side), new Vector2(0, 0.5f));
        var label = Label(row.SceneObject, "Label", key, english, UIKit.ButtonLabelSize, new Vector2(size.X * 0.45f, size.Y * 0.6f), default, role: null);
        label.HorizontalAlignment = HorizontalAlignment.Left;
        label.AutoShrink = true;
        label.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(size.Y * 0.32f + side + 28, lift), new Vector2(size.X * 0.45f, size.Y * 0.6f), new Vector2(0, 0.5f));
        return Pressable(row, clickSound);
    }

    /// <summary>A dialog card in the middle of a window that shrinks to fit small windows.</summary>
    public static Image Panel(SceneObject window, Vector2 size)
    {
        var panel = UIKit.CreatePanel(window, size);
        panel.Type = ImageType.Sliced;
        // Clicks on the card itself must not reach the shadow behind it.
        panel.RaycastTarget = true;
        panel.SceneObject.AddComponent<UIFitInParent>();
        return panel;
    }

    /// <summary>
    /// Gives a dialog its layout for a window wider than tall: the panel takes another size and
    /// each piece another place, each keeping its own anchors and size; tall windows keep the
    /// authored layout. Add it once the panel is complete.
    /// </summary>
    public static ShapeLayout Landscape(SceneObject panel, Vector2 size, params (Component Piece, Vector2 Position)[] pieces)
    {
        var layout = panel.AddComponent<ShapeLayout>();
        var rect = panel.GetComponent<RectTransform>()!;
        layout.Add(rect, RectPlacement.Of(rect) with { SizeDelta = size });
        foreach (var (piece, position) in pieces)
        {
            var at = piece.SceneObject.GetComponent<RectTransform>()!;
            layout.Add(at, RectPlacement.Of(at) with { AnchoredPosition = position });
        }
        return layout;
    }

    /// <summary>The round close button at a panel's top-right corner.</summary>
    public static Button CloseButton(SceneObject panel, int clickSound) =>
        IconButton(panel, "Close", "icon_close", new Vector2(-96, -92), new Vector2(1, 1), 128, clickSound);
}
