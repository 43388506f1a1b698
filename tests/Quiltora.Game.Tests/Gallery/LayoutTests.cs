/*
 * Opens the menus at many window sizes and measures world rectangles to see that they fit and that
 * landscape windows get their own arrangement. Each test builds its own MenuScene with the given
 * screen and disposes it at the end. Rect, Columns and Rows turn the visible cards into numbers,
 * while AssertInside walks a window's graphics and reports the path of the first one that sticks
 * out.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.Gallery;

/// <summary>The menus fit any window: every visible graphic stays inside it, on phones, desktops and tablets.</summary>
public sealed class LayoutTests
{
    /// <summary>
    /// Mixes portrait and landscape shapes, from 640×480 up to 3840×2160, so both arrangements are
    /// tried at small and large scales.
    /// </summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 540, 960 },
        { 1080, 1920 },
        { 400, 900 },
        { 768, 1024 },
        { 1280, 800 },
        { 1920, 1080 },
        { 1280, 720 },
        { 1366, 768 },
        { 640, 480 },
        { 3840, 2160 },
    };

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1366, 768)]
    [InlineData(640, 480)]
    public void A_landscape_gallery_is_a_grid_beside_the_large_card_and_the_levels_view_fills_the_width(int width, int height)
    {
        using var scene = new MenuScene(screen: new Vector2(width, height)).Settle();
        var main = scene.Main;
        var band = Rect(MenuScene.Find(main, "Gallery"));
        var card = Rect(main.CurrentPuzzle.SceneObject);
        Assert.True(card.XMax <= band.X, $"the large card {card} runs into the gallery {band}");
        Assert.True(card.Height >= height * 0.5f, $"the large card is only {card.Height:0} px tall");
        // Kept as the baseline: the levels view must later show more columns than this.
        var strip = Columns(scene);
        Assert.True(strip >= 2, $"the gallery shows {strip} columns");
        Assert.True(Rows(scene) >= 2, "the gallery shows a single row");
        Assert.True(main.scroll.Vertical && !main.scroll.Horizontal);

        scene.Click(main.showLevelsBtn!, settle: 30);
        var levels = Rect(MenuScene.Find(main, "Gallery"));
        // Within 5 per cent of each side; at 1280 wide the view must start left of 64 and end
        // right of 1216.
        Assert.True(levels.X < width * 0.05f && levels.XMax > width * 0.95f, $"the levels view {levels} does not fill the width");
        Assert.True(Columns(scene) > strip, "the levels view has no more columns than the gallery beside the card");
        Assert.True(main.scroll.Vertical && !main.scroll.Horizontal);
    }

    private static Rect Rect(SceneObject obj) => obj.GetComponent<RectTransform>()!.WorldRect;

    private static IEnumerable<Rect> ShownCards(MenuScene scene) =>
        scene.Cards.Where(c => c.SceneObject.ActiveInHierarchy).Select(c => Rect(c.SceneObject));

    /// <summary>
    /// Cards in a column share their left edge. Rounding to whole pixels first keeps tiny float
    /// differences, such as 100.1 and 100.3, from counting as two columns.
    /// </summary>
    private static int Columns(MenuScene scene) => ShownCards(scene).Select(r => MathF.Round(r.X)).Distinct().Count();

    /// <summary>
    /// Works like Columns, with the vertical position in place of the left edge.
    /// </summary>
    private static int Rows(MenuScene scene) => ShownCards(scene).Select(r => MathF.Round(r.Y)).Distinct().Count();

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_menu_stays_inside_the_window(int width, int height)
    {
        using var scene = new MenuScene(screen: new Vector2(width, height)).Settle();
        var main = scene.Main;
        AssertInside(scene, main, "strip view");
        Assert.True(MenuScene.Centre(main.showLevelsBtn!.SceneObject).Y > 0);

        scene.Click(main.showLevelsBtn, settle: 30);
        Assert.True(main.IsLevelsOpened);
        AssertInside(scene, main, "levels view");
        // Goes back to the strip before the dialogs are opened, so they are measured over the
        // normal gallery.
        scene.Click(main.showLevelsBtn, settle: 30);

        UserInterface[] dialogs = [scene.Menus.Loading, scene.Menus.Settings, scene.Menus.Attribution, scene.Menus.Rate];
        foreach (var window in dialogs)
        {
            // One at a time, with frames after opening and after closing, so that a window is
            // measured once laid out and does not overlap the next.
            window.Open();
            scene.Settle();
            AssertInside(scene, window, window.GetType().Name);
            window.Close();
            scene.Settle();
        }
    }

    /// <summary>
    /// The first window is 0.56 as wide as it is high and keeps full scale; the second, at 0.75,
    /// draws the card at 0.7.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1536, 2048, 0.7f)]
    public void A_window_wider_than_a_phone_draws_the_large_card_smaller(int width, int height, float scale)
    {
        using var scene = new MenuScene(screen: new Vector2(width, height)).Settle();
        Assert.Equal(scale, scene.Main.CurrentPuzzle.SceneObject.LocalScale.X, 0.001f);
    }

    private static void AssertInside(MenuScene scene, UserInterface window, string what)
    {
        var screen = scene.World.Input.ScreenSize;
        // Guards against an empty pass: if the graphics were all transparent or clipped, the loop
        // would check nothing and still succeed.
        var checkedCount = 0;
        foreach (var graphic in window.SceneObject.GetComponentsInChildren<Graphic>())
        {
            // Invisible graphics cannot be seen to stick out, and scrolled content may lie beyond
            // the window because its viewport cuts it off.
            if (graphic.Color.A <= 0 || Clipped(graphic.SceneObject))
            {
                continue;
            }
            var r = graphic.RectTransform.WorldRect;
            // The gallery band runs on below the bottom edge, where its rounded corners are hidden.
            var bottom = graphic.SceneObject.Name == "Gallery" ? float.NegativeInfinity : -1;
            // One unit of slack on each side absorbs rounding; for the gallery band the lower
            // limit is minus infinity, so that edge passes at any depth.
            Assert.True(r.X >= -1 && r.Y >= bottom && r.XMax <= screen.X + 1 && r.YMax <= screen.Y + 1,
                $"{what} at {screen.X}×{screen.Y}: '{Path(graphic.SceneObject)}' lies at {r.X:0},{r.Y:0}–{r.XMax:0},{r.YMax:0}");
            checkedCount++;
        }
        Assert.True(checkedCount > 2, $"{what}: only {checkedCount} graphics shown");
    }

    /// <summary>Inside a scroll view's viewport: drawn and hit only within the viewport, which is itself checked.</summary>
    private static bool Clipped(SceneObject obj)
    {
        // Starts at the parent, so the object that carries the mask is not treated as clipped by
        // itself and still gets checked.
        for (var o = obj.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<RectMask>() != null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Climbs to the root and joins the names with slashes, so a failure tells apart graphics that
    /// share a name.
    /// </summary>
    private static string Path(SceneObject obj) => obj.Parent == null ? obj.Name : Path(obj.Parent) + "/" + obj.Name;
}
