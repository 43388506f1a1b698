/*
 * Builds the accessibility window under the given parent: Build makes the window and its panel,
 * stacks three rows down it and stores the controls in the window's fields. The first two rows
 * come from the settings window's switch helper, and the third uses the same row size and step. No
 * listener is added here; "100 %" is only the text the value label starts with.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.UI;

namespace Quiltora.Game.Authoring.Menus;

/// <summary>Authors the window for every player: two switches and the size of text and controls.</summary>
public static class AccessWindowBuilder
{
    public static readonly Vector2 PanelSize = new(940, 740);

    public static UIAccess Build(SceneObject windowsParent, int clickSound)
    {
        var window = UIKit.CreateWindow<UIAccess>(windowsParent, "UIAccess");
        var panel = MenuButtons.Panel(window.SceneObject, PanelSize).SceneObject;
        MenuButtons.Title(panel, "access_title", "Accessibility", new Vector2(640, 100), new Vector2(0, 260));
        window.closeButton = MenuButtons.CloseButton(panel, clickSound);

        // Height of the first row from the panel's middle; each later row is one RowStep lower, so
        // an added row needs its own subtraction first.
        var y = 100f;
        window.OutlinesToggle = SettingsWindowBuilder.Switch(panel, "Outlines", "icon_outline", "icon_outline", "access_outlines", "Contrast outlines", y, clickSound);
        y -= SettingsWindowBuilder.RowStep;
        window.MotionToggle = SettingsWindowBuilder.Switch(panel, "Motion", "icon_motion", "icon_motion", "access_motion", "Reduced motion", y, clickSound);
        y -= SettingsWindowBuilder.RowStep;
        var row = MenuButtons.Row(panel, "Size", "icon_size", "access_size", "Text size", SettingsWindowBuilder.RowSize, new Vector2(0, y), clickSound, out _);
        var value = UIKit.CreateLabel(row.SceneObject, "Value", "100 %", 40, new Vector2(240, 64), role: null);
        value.Color = UIKit.Accent;
        value.Font = Font.DefaultBold;
        value.AutoShrink = true;
        value.HorizontalAlignment = HorizontalAlignment.Right;
        // Anchor and pivot are both on the right edge, so the box keeps its 40 unit margin from
        // the row's end whatever the row's width.
        value.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-40, SettingsWindowBuilder.RowSize.Y * 0.03f), new Vector2(240, 64), new Vector2(1, 0.5f));
        window.ScaleButton = row;
        window.ScaleValue = value;
        return window;
    }
}
