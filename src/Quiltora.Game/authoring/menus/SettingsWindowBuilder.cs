/*
 * Builds the settings dialog as a tall column: Build walks a running y down the panel, creating
 * rows through Switch, Language and Theme and then the action buttons. The controls the window
 * needs are stored on the UISettings it returns, while the language and theme rows work through
 * components of their own. Once everything stands in its tall place, the same pieces are given to
 * a UISettingsGrid for wide windows and to a shape layout that remembers the tall placements. That
 * order matters, because the placements are read from the finished pieces.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.UI;

namespace Quiltora.Game.Authoring.Menus;

/// <summary>
/// Authors the settings window: rows for sound, music, vibration, language, theme and the window
/// for every player, then the feedback, rate and credits buttons.
/// </summary>
public static class SettingsWindowBuilder
{
    /// <summary>
    /// The height must hold the whole column: the last button is centred at -652, so its lower edge
    /// at -714 leaves 110 above the panel's edge at -824. A further row needs a taller panel or a
    /// smaller step.
    /// </summary>
    public static readonly Vector2 PanelSize = new(940, 1648);
    public static readonly Vector2 RowSize = new(820, 128);
    public static readonly Vector2 ActionSize = new(640, 124);
    /// <summary>
    /// Row height 128 plus a gap of 20. The landscape grid is given the same step.
    /// </summary>
    public const float RowStep = 148;
    /// <summary>
    /// Button height 124 plus a gap of 20.
    /// </summary>
    public const float ActionStep = 144;

    /// <summary>
    /// Wider than tall, the rows and the buttons share two columns, so the panel is short enough
    /// to keep its full size in a 1280 × 720 window.
    /// </summary>
    public const float LandscapePanelWidth = 1800;

    /// <summary>The language database's ids of the two languages of the switch.</summary>
    public const int EnglishId = 0;
    public const int RussianId = 1;

    public static UISettings Build(SceneObject windowsParent, int clickSound)
    {
        var window = UIKit.CreateWindow<UISettings>(windowsParent, "UISettings");
        var panel = MenuButtons.Panel(window.SceneObject, PanelSize).SceneObject;
        var title = MenuButtons.Title(panel, "settings_title", "Settings", new Vector2(640, 100), new Vector2(0, 714));
        window.closeButton = MenuButtons.CloseButton(panel, clickSound);

        // The centre of the next piece, lowered after each one. The six rows land at 544, 396,
        // 248, 100, -48 and -196.
        var y = 544f;
        var rows = new List<Component>();
        rows.Add(window.SoundsToggle = Switch(panel, "Sound", "icon_sound", "icon_sound_off", "settings_sound", "Sound", y, clickSound));
        y -= RowStep;
        rows.Add(window.MusicToggle = Switch(panel, "Music", "icon_music", "icon_music_off", "settings_music", "Music", y, clickSound));
        y -= RowStep;
        // On the desktop the vibration setting shakes the screen, and says so.
        rows.Add(window.VibroToggle = Switch(panel, "Vibration", "icon_vibration", "icon_vibration_off", "settings_vibration", "Screen shake", y, clickSound));
        y -= RowStep;
        // Not stored on the window: this row and the theme row join the list just so the grid can
        // place them.
        rows.Add(Language(panel, y, clickSound));
        y -= RowStep;
        rows.Add(Theme(panel, y, clickSound));
        y -= RowStep;
        rows.Add(window.AccessButton = MenuButtons.Row(panel, "Access", "icon_access", "settings_access", "Accessibility", RowSize, new Vector2(0, y), clickSound, out _));

        // The extra 20 sets the buttons apart from the rows. They land at -364, -508 and -652.
        y -= RowStep + 20;
        var feedback = window.FeedbackButton = MenuButtons.Button(panel, "Feedback", "settings_feedback", "Send feedback", "icon_mail", ButtonStyle.Secondary, ActionSize, new Vector2(0, y), clickSound);
        y -= ActionStep;
        var rate = window.RateButton = MenuButtons.Button(panel, "Rate", "settings_rate", "Rate the game", "icon_star", ButtonStyle.Secondary, ActionSize, new Vector2(0, y), clickSound);
        y -= ActionStep;
        var credits = window.AttributionButton = MenuButtons.Button(panel, "Credits", "settings_credits", "Credits", "icon_info", ButtonStyle.Secondary, ActionSize, new Vector2(0, y), clickSound);

        // Called while the three action buttons are assigned and still at their tall positions,
        // before a layout that could move them is attached.
        window.KeepActionHeights();

        // Wider than tall, the grid places the rows and the shown buttons; the shape layout
        // brings back the tall placements, and the window closes the buttons up over hidden ones.
        var grid = panel.AddComponent<UISettingsGrid>();
        grid.Panel = panel.GetComponent<RectTransform>();
        grid.Title = title.RectTransform;
        grid.PanelWidth = LandscapePanelWidth;
        grid.Step = RowStep;
        grid.RowHeight = RowSize.Y;
        // Keeps the tall order, rows first and then buttons. A new row added to the list above
        // reaches both layouts through this array.
        Component[] cells = [.. rows, feedback, rate, credits];
        grid.Cells.AddRange(cells.Select(c => c.SceneObject.GetComponent<RectTransform>()!));
        window.Grid = grid;
        // Passes the tall size and positions as the landscape placement too, so the shape layout
        // by itself rearranges nothing; the wide arrangement is left to the grid.
        var shape = MenuButtons.Landscape(panel, PanelSize, [(title, title.RectTransform.AnchoredPosition), .. cells.Select(c => (c, c.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition))]);
        // Hooked to Applied so that the window's own layout follows the shape layout's placements.
        shape.Applied += window.LayOut;
        return window;
    }

    /// <summary>An on/off row: mode 1 shows the "on" icon and switch, mode 0 the "off" ones.</summary>
    internal static UIButtonToggle Switch(SceneObject panel, string name, string onIcon, string offIcon, string key, string english, float y, int clickSound)
    {
        // The icon comes back from the row because the modes below swap its sprite together with
        // the pill's.
        var row = MenuButtons.Row(panel, name, onIcon, key, english, RowSize, new Vector2(0, y), clickSound, out var icon);
        var pill = UIBuilder.CreateImage(row.SceneObject, "Switch", UIArt.Get("toggle_on"), Color.White);
        pill.RaycastTarget = false;
        pill.PreserveAspect = true;
        pill.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-36, RowSize.Y * 0.03f), new Vector2(140, 84), new Vector2(1, 0.5f));
        var mode = row.SceneObject.AddComponent<UIModeSwitcher>();
        // A mode's number is its index here, so "off" must stay first. Both modes list both
        // images, otherwise one would keep the other mode's sprite.
        mode.ModeObjects =
        [
            new ObjectArray { ModeName = "off", Sprites = [Swap(icon, offIcon), Swap(pill, "toggle_off")] },
            new ObjectArray { ModeName = "on", Sprites = [Swap(icon, onIcon), Swap(pill, "toggle_on")] },
        ];
        // Must follow the assignment of ModeObjects, since the default state is rebuilt from them.
        mode.RebuildDefaultState();
        var toggle = row.SceneObject.AddComponent<UIButtonToggle>();
        toggle.mode = mode;
        toggle.button = row;
        return toggle;
    }

    private static SpriteSwap Swap(Image target, string art) => new() { Target = target, Sprite = UIArt.Get(art) };

    /// <summary>The English–Russian switch: the current language's name stands out in the accent colour.</summary>
    private static Button Language(SceneObject panel, float y, int clickSound)
    {
        var row = MenuButtons.Row(panel, "Language", "icon_language", "settings_language", "Language", RowSize, new Vector2(0, y), clickSound, out _);
        // The same 3% lift that MenuButtons.Row gives its icon and label, 3.84 on a 128 high row,
        // so everything sits on one line.
        var lift = RowSize.Y * 0.03f;
        var display = row.SceneObject.AddComponent<UILanguageToggle>();
        display.activeColor = UIKit.Accent;
        display.disableColor = MenuButtons.Muted;
        display.button = row;
        // Both names are fixed text without a key, so each stays in its own language whichever one
        // is chosen.
        display.EnText = Name(row.SceneObject, "English", "English", new Vector2(-244, lift));
        display.RuText = Name(row.SceneObject, "Russian", "Русский", new Vector2(-36, lift));
        var slash = UIKit.CreateLabel(row.SceneObject, "Slash", "/", 40, new Vector2(28, 64), role: null);
        slash.Color = MenuButtons.Muted;
        // Measured from the row's right edge, the slash covers -242 to -214. That leaves 2 units
        // to the English name, ending at -244, and 2 to the Russian one, starting at -212.
        slash.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-228, lift), new Vector2(28, 64), new Vector2(0.5f, 0.5f));
        var toggle = row.SceneObject.AddComponent<UISettings_LanguageToggle>();
        toggle.UILanguageToggle = display;
        toggle.EnLanguage = EnglishId;
        toggle.RuLanguage = RussianId;
        return row;
    }

    /// <summary>
    /// The pivot is at the right middle, so rightEdge is where the text ends; a shorter name leaves
    /// its free space on the left.
    /// </summary>
    private static TextLabel Name(SceneObject row, string name, string text, Vector2 rightEdge)
    {
        var label = UIKit.CreateLabel(row, name, text, 40, new Vector2(176, 64), role: null);
        label.Font = Font.DefaultBold;
        label.AutoShrink = true;
        label.HorizontalAlignment = HorizontalAlignment.Right;
        label.RectTransform.Place(new Vector2(1, 0.5f), rightEdge, new Vector2(176, 64), new Vector2(1, 0.5f));
        return label;
    }

    private static Button Theme(SceneObject panel, float y, int clickSound)
    {
        var row = MenuButtons.Row(panel, "Theme", "icon_theme", "settings_theme", "Theme", RowSize, new Vector2(0, y), clickSound, out _);
        // Starts empty and is handed to the UIThemeButton below as its themeName.
        var name = UIKit.CreateLabel(row.SceneObject, "ThemeName", "", 40, new Vector2(300, 64), role: null);
        name.Color = UIKit.Accent;
        name.Font = Font.DefaultBold;
        name.AutoShrink = true;
        name.HorizontalAlignment = HorizontalAlignment.Right;
        name.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-40, RowSize.Y * 0.03f), new Vector2(300, 64), new Vector2(1, 0.5f));
        var theme = row.SceneObject.AddComponent<UIThemeButton>();
        theme.button = row;
        theme.themeName = name;
        return row;
    }
}
