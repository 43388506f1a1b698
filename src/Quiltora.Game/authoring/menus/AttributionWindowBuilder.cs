using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Gameplay;
using Quiltora.Game.UI;

namespace Quiltora.Game.Authoring.Menus;

/// <summary>
/// Authors the credits window: a scrolling list of the artworks' authors (linked where the
/// catalogue gives a link), the typeface and the libraries with their licences.
/// </summary>
public static class AttributionWindowBuilder
{
    public static readonly Vector2 PanelSize = new(940, 1500);
    /// <summary>Wider than tall the list keeps its lines and is only shorter, so the panel keeps its full size.</summary>
    public static readonly Vector2 LandscapePanelSize = new(940, 1000);
    public const float HeadingHeight = 96;
    public const float LineHeight = 80;
    public const float NoteHeight = 120;

    /// <summary>
    /// The list's distance from the panel's rectangle at the sides: the panel art's own shadow
    /// takes about 45 of it, the rest keeps the text clear of the card's visible edge.
    /// </summary>
    public const float ListInset = 100;

    /// <summary>The width the lines of the list have.</summary>
    public static float ListWidth => PanelSize.X - 2 * ListInset;

    public static UIAttribution Build(SceneObject windowsParent, int clickSound) =>
        Build(windowsParent, clickSound, PuzzleDatabase.Instance.Items.OfType<PuzzleInfo>());

    public static UIAttribution Build(SceneObject windowsParent, int clickSound, IEnumerable<PuzzleInfo> catalogue)
    {
        var window = UIKit.CreateWindow<UIAttribution>(windowsParent, "UIAttribution");
        var panel = MenuButtons.Panel(window.SceneObject, PanelSize).SceneObject;
        var title = MenuButtons.Title(panel, "credits_title", "Credits", new Vector2(640, 100), new Vector2(0, 640));
        window.closeButton = MenuButtons.CloseButton(panel, clickSound);

        var scrollRect = UIBuilder.CreateObject(panel, "List");
        scrollRect.Stretch();
        scrollRect.OffsetMin = new Vector2(ListInset, 70);
        scrollRect.OffsetMax = new Vector2(-ListInset, -190);
        // The list's own target: a drag anywhere on it scrolls, gaps included.
        var catcher = scrollRect.SceneObject.AddComponent<Image>();
        catcher.Color = Color.Clear;
        scrollRect.SceneObject.AddComponent<RectMask>();
        var scroll = scrollRect.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scrollRect.SceneObject.AddComponent<UIWheelStopsGlide>();

        var content = UIBuilder.CreateObject(scrollRect.SceneObject, "Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;

        var y = 0f;
        var lines = AttributionCredits.All(catalogue);
        CreditSection? section = null;
        foreach (var line in lines)
        {
            if (line.Section != section)
            {
                section = line.Section;
                y = Heading(content.SceneObject, line.Section, y);
            }
            y = Line(content.SceneObject, line, y, clickSound);
        }
        y = Note(content.SceneObject, "credits_artworks", "Every picture was drawn for Quiltora and is shared under the game's own licence.", y + 24);
        y = Note(content.SceneObject, "credits_sound", "Music and sounds are synthesized by the game itself.", y);
        y = Note(content.SceneObject, "credits_thanks", "Thank you for playing!", y);
        content.SizeDelta = new Vector2(0, y + 20);
        // The list is stretched between the title and the bottom edge, so only the title moves.
        MenuButtons.Landscape(panel, LandscapePanelSize, (title, new Vector2(0, LandscapePanelSize.Y / 2 - 110)));
        return window;
    }

    private static RectTransform Strip(SceneObject content, string name, float top, float height)
    {
        var row = UIBuilder.CreateObject(content, name);
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = Vector2.One;
        row.Pivot = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(0, height);
        row.AnchoredPosition = new Vector2(0, -top);
        return row;
    }

    private static float Heading(SceneObject content, CreditSection section, float y)
    {
        var (key, english) = section switch
        {
            CreditSection.Pictures => ("credits_pictures", "Pictures"),
            CreditSection.Font => ("credits_typeface", "Font"),
            _ => ("credits_libraries", "Libraries"),
        };
        var row = Strip(content, "Heading" + section, y, HeadingHeight);
        var label = MenuButtons.Label(row.SceneObject, "Text", key, english, 46, new Vector2(ListWidth, 70), role: null);
        label.Font = Font.DefaultBold;
        label.Color = UIKit.Accent;
        label.HorizontalAlignment = HorizontalAlignment.Left;
        label.RectTransform.Place(new Vector2(0, 0), new Vector2(0, 8), new Vector2(ListWidth, 70), Vector2.Zero);
        return y + HeadingHeight;
    }

    private static float Line(SceneObject content, CreditLine line, float y, int clickSound)
    {
        var row = Strip(content, "Line", y, LineHeight);
        // Name and detail share the line with a gap between them; licence names are the longer.
        var nameBox = new Vector2((ListWidth - 20) * 0.45f, 64);
        var detailBox = new Vector2((ListWidth - 20) * 0.55f, 64);
        var name = MenuButtons.Label(row.SceneObject, "Name", line.NameKey, line.Name, 40, nameBox, role: null);
        name.HorizontalAlignment = HorizontalAlignment.Left;
        name.AutoShrink = true;
        name.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, nameBox, new Vector2(0, 0.5f));

        var detail = UIKit.CreateLabel(row.SceneObject, "Detail", line.Detail, 36, detailBox, role: null);
        detail.HorizontalAlignment = HorizontalAlignment.Right;
        detail.AutoShrink = true;
        detail.Color = MenuButtons.Muted;
        detail.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, detailBox, new Vector2(1, 0.5f));
        if (line.Link.Length > 0)
        {
            detail.Color = UIKit.Accent;
            detail.RaycastTarget = true;
            var link = detail.SceneObject.AddComponent<URLButtonWithText>();
            link.text = detail;
            link.Init(line.Detail, line.Link);
            var button = detail.SceneObject.AddComponent<Button>();
            button.OnClick.AddListener(link._UI_OpenURL);
            MenuButtons.Pressable(button, clickSound);
        }
        return y + LineHeight;
    }

    private static float Note(SceneObject content, string key, string english, float y)
    {
        var row = Strip(content, "Note", y, NoteHeight);
        var label = MenuButtons.Label(row.SceneObject, "Text", key, english, 36, new Vector2(ListWidth, NoteHeight - 10), role: null);
        label.Color = MenuButtons.Muted;
        label.AutoShrink = true;
        label.RectTransform.Stretch();
        return y + NoteHeight;
    }
}
