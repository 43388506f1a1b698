using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Localisation;
using Quiltora.Game.UI;

namespace Quiltora.Game.Authoring;

/// <summary>
/// Authors the game screen: the counter and buttons at the top, the tray of cards in a band at the
/// very bottom, and the finished layout with the author credit, share and next. In a landscape
/// window the tray is a column of cards along the right edge and the finished panel stands right
/// of the picture.
/// </summary>
public static class GameScreenBuilder
{
    /// <summary>The tray band's height at the reference resolution (1920 high): inside the bottom fifth.</summary>
    public const float TrayHeight = 250;
    public const float CardSide = 190;
    public const float CardSpacing = 22;
    public const float TopBarHeight = PlayArea.TopBar;

    /// <summary>How far the tray's panel reaches past the window's edge, hiding its rounded end.</summary>
    public const float TraySink = 40;

    public static readonly Vector2 FinishedLandscapeSize = new(PlayArea.FinishedColumn - PlayArea.Gap, 760);

    public static UIGame Build(SceneObject windowsParent, int finishSound)
    {
        var window = UIKit.CreateWindow<UIGame>(windowsParent, "UIGame", withClips: false);
        window.ShowShadow = false;
        window.DoNotClose = true;
        window.OnGameFinishedSound = finishSound;
        var root = window.SceneObject;

        var pill = UIBuilder.CreateImage(root, "CounterBack", UIArt.Get("button_secondary"), Color.White);
        pill.RaycastTarget = false;
        // Centred in the top bar, level with the buttons, so it never reaches down over the picture.
        pill.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -TopBarHeight / 2), new Vector2(380, 130), new Vector2(0.5f, 0.5f));
        window.counter = UIKit.CreateLabel(pill.SceneObject, "Counter", "0 / 0", 60, new Vector2(340, 100), new Vector2(0, 4), role: null);

        window.closeBtn = UIKit.CreateIconButton(root, "Close", "icon_close", new Vector2(110, -TopBarHeight / 2), new Vector2(0, 1), 150);
        window.hintBtn = UIKit.CreateIconButton(root, "Hint", "icon_hint", new Vector2(-110, -TopBarHeight / 2), new Vector2(1, 1), 150);

        var layout = root.AddComponent<ShapeLayout>();
        var tray = BuildTray(window, root, layout);
        var finished = BuildFinishedLayout(window, root, layout);

        var mode = root.AddComponent<UIModeSwitcher>();
        mode.ModeObjects =
        [
            new ObjectArray { ModeName = "play", Objects = [tray, window.hintBtn.SceneObject] },
            new ObjectArray { ModeName = "finished", Objects = [finished] },
        ];
        mode.RebuildDefaultState();
        window.mode = mode;
        // Until the tray is full neither layout shows.
        tray.SetActive(false);
        finished.SetActive(false);
        return window;
    }

    private static SceneObject BuildTray(UIGame window, SceneObject root, ShapeLayout layout)
    {
        var band = UIBuilder.CreateImage(root, "Tray", UIArt.Get("panel"), new Color(1, 1, 1, 0.92f));
        band.Type = ImageType.Sliced;
        band.RectTransform.AnchorMin = new Vector2(0, 0);
        band.RectTransform.AnchorMax = new Vector2(1, 0);
        band.RectTransform.Pivot = new Vector2(0.5f, 0);
        band.RectTransform.AnchoredPosition = new Vector2(0, -40);
        band.RectTransform.SizeDelta = new Vector2(-24, TrayHeight + 40);

        var scroll = band.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = true;
        scroll.Vertical = false;

        var viewport = UIBuilder.CreateObject(band.SceneObject, "Viewport");
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        // Inside the panel art's own margins, so cards are clipped at its visible edge.
        viewport.OffsetMin = new Vector2(36, 40);
        viewport.OffsetMax = new Vector2(-36, 0);
        viewport.SceneObject.AddComponent<RectMask>();
        // The cards are held to the masked part, not to the panel around it: a short tray rests
        // with its first card whole rather than tucked under the panel's rim.
        scroll.Viewport = viewport;

        var content = UIBuilder.CreateObject(viewport.SceneObject, "Content");
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = new Vector2(0, 0);
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(CardSide, CardSide);
        grid.Spacing = new Vector2(CardSpacing, 0);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.StartAxis = GridAxis.Vertical;
        grid.PaddingLeft = 10;
        grid.PaddingRight = 10;
        grid.PaddingTop = (TrayHeight - CardSide) / 2;
        grid.FitWidth = true;
        scroll.Content = content;

        window.scroll = scroll;
        window.items = content.SceneObject.AddComponent<UIList>();
        window.items.template = BuildCard(content.SceneObject);

        // Landscape: a column along the right edge under the top bar, sunk past the right and bottom edges.
        layout.Add(band.RectTransform, new RectPlacement(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0),
            new Vector2(TraySink, -TraySink), new Vector2(PlayArea.TrayColumn + TraySink, -TopBarHeight + TraySink - 12)));
        layout.Add(viewport, RectPlacement.Stretched(new Vector2(36, TraySink + 16), new Vector2(-TraySink - 16, -36)));
        layout.Add(content, new RectPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero));
        var side = PlayArea.TrayColumn - 36 - 16;
        layout.Applied += landscape =>
        {
            scroll.StopMovement();
            scroll.Horizontal = !landscape;
            scroll.Vertical = landscape;
            grid.Constraint = landscape ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount;
            grid.StartAxis = landscape ? GridAxis.Horizontal : GridAxis.Vertical;
            grid.Spacing = landscape ? new Vector2(0, CardSpacing) : new Vector2(CardSpacing, 0);
            grid.FitWidth = !landscape;
            grid.FitHeight = landscape;
            grid.PaddingLeft = landscape ? (side - CardSide) / 2 : 10;
            grid.PaddingRight = landscape ? 0 : 10;
            grid.PaddingTop = landscape ? 10 : (TrayHeight - CardSide) / 2;
            grid.PaddingBottom = landscape ? 10 : 0;
            // The cards start at the tray's start whichever way it runs.
            content.AnchoredPosition = Vector2.Zero;
        };
        return band.SceneObject;
    }

    /// <summary>
    /// The card template: a white rounded card with the piece's picture on it. It is kept under an
    /// inactive holder outside the tray, and an empty first child of the tray stands in its place,
    /// so a card put back at a place is moved to that place among the cards.
    /// </summary>
    private static UIPuzzlePiece BuildCard(SceneObject content)
    {
        var slot = content.CreateChild("TemplateSlot");
        slot.SetActive(false);
        var holder = UIBuilder.CreateObject(content.Parent!, "CardTemplate").SceneObject;
        holder.SetActive(false);
        var card = UIBuilder.CreateImage(holder, "Card", UIArt.Get("tray_card"), Color.White);
        card.RectTransform.SizeDelta = new Vector2(CardSide, CardSide);
        var picture = UIBuilder.CreateImage(card.SceneObject, "Piece", null, Color.White);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 4), UIPuzzlePiece.defaultSize);
        var item = card.SceneObject.AddComponent<UIPuzzlePiece>();
        item.img = picture;
        return item;
    }

    private static SceneObject BuildFinishedLayout(UIGame window, SceneObject root, ShapeLayout layout)
    {
        var panel = UIBuilder.CreateImage(root, "Finished", UIArt.Get("panel"), Color.White);
        panel.Type = ImageType.Sliced;
        panel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(1000, 440), new Vector2(0.5f, 0));

        var title = UIKit.CreateLabel(panel.SceneObject, "Title", "Well done!", UIKit.TitleSize, new Vector2(900, 90), new Vector2(0, 140), role: null);
        UILocalizedText.Attach(title, "finish_title");

        var credit = UIKit.CreateLabel(panel.SceneObject, "Author", "", 40, new Vector2(900, 70), new Vector2(0, 60), role: null);
        credit.Color = UIKit.Accent;
        credit.RaycastTarget = true;
        var link = credit.SceneObject.AddComponent<URLButtonWithText>();
        link.text = credit;
        var button = credit.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(link._UI_OpenURL);
        window.authorBtn = link;

        var share = UIKit.CreateButton(panel.SceneObject, "Share", "Share", "icon_share", ButtonStyle.Secondary, new Vector2(440, 150), new Vector2(-230, -80));
        Localize(share, "game_share");
        share.OnClick.AddListener(window._UI_Share);
        window.nextBtn = UIKit.CreateButton(panel.SceneObject, "Next", "Next", "icon_next", ButtonStyle.Primary, new Vector2(440, 150), new Vector2(230, -80));
        Localize(window.nextBtn, "game_next");

        // Landscape: a column right of the picture, centred under the top bar; the parts stacked.
        var centre = new Vector2(0.5f, 0.5f);
        var size = FinishedLandscapeSize;
        layout.Add(panel.RectTransform, RectPlacement.At(new Vector2(1, 0.5f), new Vector2(-PlayArea.Gap, -TopBarHeight / 2), size, new Vector2(1, 0.5f)));
        layout.Add(title.RectTransform, RectPlacement.At(centre, new Vector2(0, 250), new Vector2(size.X - 80, 90)));
        layout.Add(credit.RectTransform, RectPlacement.At(centre, new Vector2(0, 150), new Vector2(size.X - 80, 70)));
        layout.Add(share.SceneObject.GetComponent<RectTransform>()!, RectPlacement.At(centre, new Vector2(0, -50), new Vector2(440, 150)));
        layout.Add(window.nextBtn.SceneObject.GetComponent<RectTransform>()!, RectPlacement.At(centre, new Vector2(0, -230), new Vector2(440, 150)));
        return panel.SceneObject;
    }

    private static void Localize(Button button, string key)
    {
        if (button.SceneObject.Find("Label")?.GetComponent<TextLabel>() is { } label)
        {
            UILocalizedText.Attach(label, key);
        }
    }
}
