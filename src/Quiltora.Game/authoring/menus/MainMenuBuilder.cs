using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Gameplay;
using Quiltora.Game.UI;

namespace Quiltora.Game.Authoring.Menus;

/// <summary>
/// Authors the main menu: a top bar with quit and settings, the large card of the current
/// artwork in the middle, and the gallery band along the bottom that grows into the levels view.
/// A landscape window puts the large card on the left and the gallery, as a grid, on the right.
/// </summary>
public static class MainMenuBuilder
{
    public const float TopBarHeight = 200;
    public const float IconSide = 136;

    /// <summary>The game's name atop the gallery, in canvas units.</summary>
    public const float TitleSize = 76;

    /// <summary>The band's height in the strip view, counting the part hidden below the screen's edge.</summary>
    public const float BandHeight = 520;
    public const float BandSink = 40;
    public const float BandHeader = 120;
    public const float CardSpacing = 24;

    public const string StripState = "Strip";
    public const string LevelsState = "Levels";

    /// <summary>
    /// The main menu, closed and not yet started. Its settings button is returned so the settings
    /// window can be named once it exists; <see cref="Start"/> then lets the menu wait for the save.
    /// </summary>
    public static UIMain Build(SceneObject windowsParent, int clickSound, out Button settingsButton)
    {
        var window = UIKit.CreateWindow<UIMain>(windowsParent, "UIMain");
        // The base screen: no shadow, never closed by the shadow or the back key.
        window.ShowShadow = false;
        window.DoNotClose = true;
        var root = window.SceneObject;
        window.canvasRect = windowsParent.GetComponent<RectTransform>();

        UIKit.CreateBackground(root);

        var cardArea = UIBuilder.CreateObject(root, "CardArea");
        cardArea.Stretch();
        cardArea.OffsetMin = new Vector2(0, BandHeight - BandSink);
        cardArea.OffsetMax = new Vector2(0, -TopBarHeight + 20);
        var cardFit = UIBuilder.CreateObject(cardArea.SceneObject, "CardFit");
        cardFit.Place(MenuButtons.Centre, Vector2.Zero, GalleryCardBuilder.LargeSize);
        var fit = cardFit.SceneObject.AddComponent<UIFitInParent>();
        fit.Margin = new Vector2(24, 16);
        window.CurrentPuzzle = GalleryCardBuilder.Large(cardFit.SceneObject, clickSound);
        // On a wide window the card is drawn smaller; the fit then takes that into account.
        fit.measure = window.CurrentPuzzle.SceneObject.GetComponent<RectTransform>();

        var topBg = UIKit.CreateBackground(root);
        topBg.SceneObject.Name = "TopBg";
        // Covers the large card in the levels view and keeps clicks off it.
        topBg.RaycastTarget = true;
        topBg.SceneObject.SetActive(false);
        window.topBg = topBg.SceneObject;

        settingsButton = TopBar(window, root, clickSound);
        Band(window, root, clickSound);

        var shape = root.AddComponent<ShapeLayout>();
        shape.Add(cardArea, new RectPlacement(Vector2.Zero, new Vector2(GalleryViewLayout.LandscapeSplit, 1), MenuButtons.Centre,
            new Vector2(12, -TopBarHeight / 2 + 10), new Vector2(-24, -TopBarHeight + 20 - 24)));
        shape.Applied += _ => window.FitLargeCard();
        return window;
    }

    /// <summary>Lets the menu come alive: it opens as soon as the save document has been read.</summary>
    public static void Start(UIMain window) => window.SceneObject.SetActive(true);

    private static Button TopBar(UIMain window, SceneObject root, int clickSound)
    {
        var bar = UIBuilder.CreateObject(root, "TopBar");
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, TopBarHeight);
        bar.AnchoredPosition = Vector2.Zero;
        var quit = MenuButtons.IconButton(bar.SceneObject, "Quit", "icon_close", new Vector2(108, -TopBarHeight / 2), new Vector2(0, 1), IconSide, clickSound);
        quit.OnClick.AddListener(window.Quit);
        var title = MenuButtons.Title(bar.SceneObject, "app_title", "Quiltora", new Vector2(600, 110));
        title.FontSize = TitleSize;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -TopBarHeight / 2), new Vector2(600, 110), MenuButtons.Centre);
        return MenuButtons.IconButton(bar.SceneObject, "Settings", "icon_settings", new Vector2(-108, -TopBarHeight / 2), new Vector2(1, 1), IconSide, clickSound);
    }

    private static void Band(UIMain window, SceneObject root, int clickSound)
    {
        var band = UIBuilder.CreateImage(root, "Gallery", UIArt.Get("panel"), new Color(1, 1, 1, 0.94f));
        band.Type = ImageType.Sliced;
        band.BorderScale = 0.7f;
        var rt = band.RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(-24, BandHeight);
        rt.AnchoredPosition = new Vector2(0, -BandSink);

        var header = MenuButtons.Label(band.SceneObject, "Header", "gallery_title", "Gallery", 50, new Vector2(600, 80), role: null);
        header.Font = Font.DefaultBold;
        header.HorizontalAlignment = HorizontalAlignment.Left;
        header.RectTransform.Place(new Vector2(0, 1), new Vector2(56, -BandHeader / 2 - 6), new Vector2(600, 80), new Vector2(0, 0.5f));
        var levels = MenuButtons.IconButton(band.SceneObject, "ShowLevels", "icon_grid", new Vector2(-84, -BandHeader / 2 - 6), new Vector2(1, 1), 112, clickSound);
        window.showLevelsBtn = levels;

        var scroll = band.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.ScrollSensitivity = 140;
        band.SceneObject.AddComponent<UIWheelStopsGlide>();
        var viewport = UIBuilder.CreateObject(band.SceneObject, "Viewport");
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        viewport.OffsetMin = new Vector2(16, BandSink + 12);
        viewport.OffsetMax = new Vector2(-16, -BandHeader);
        viewport.SceneObject.AddComponent<RectMask>();
        scroll.Viewport = viewport;

        var content = UIBuilder.CreateObject(viewport.SceneObject, "Content");
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = GalleryCardBuilder.SmallSize;
        grid.Spacing = new Vector2(CardSpacing, CardSpacing);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.StartAxis = GridAxis.Vertical;
        grid.PaddingLeft = 12;
        grid.PaddingRight = 12;
        grid.PaddingTop = 6;
        grid.PaddingBottom = 12;
        grid.FitWidth = true;
        scroll.Content = content;

        var list = content.SceneObject.AddComponent<UIList>();
        list.template = GalleryCardBuilder.Small(content.SceneObject, clickSound);

        var layout = band.SceneObject.AddComponent<GalleryViewLayout>();
        layout.scroll = scroll;
        layout.band = rt;
        layout.content = content;
        layout.grid = grid;
        layout.StripHeight = BandHeight;
        layout.TopGap = TopBarHeight - BandSink;
        layout.icon = levels.SceneObject.Find("Icon")?.GetComponent<Image>();
        layout.levelsIcon = UIArt.Get("icon_grid");
        layout.stripIcon = UIArt.Get("icon_strip");

        var animator = band.SceneObject.AddComponent<StateMachine>();
        animator.AddState(StripState).AddBehaviour(new GalleryViewState(layout, levels: false));
        animator.AddState(LevelsState).AddBehaviour(new GalleryViewState(layout, levels: true));
        animator.AddAnyStateTransition(LevelsState).WhenBool(UIMain.ShowParameter, true);
        animator.AddAnyStateTransition(StripState).WhenBool(UIMain.ShowParameter, false);

        window.scroll = scroll;
        window.grid = grid;
        window.Puzzles = list;
        window.scrollsAnimator = animator;
    }
}
