/*
 * Opens the game's dialogs in windows of many shapes and measures where their parts are drawn.
 * Each case starts its own GameHarness at the wanted size, and Open shows a dialog and steps until
 * its animation has ended; only then are the rectangles valid. AssertInside, AssertFilled and
 * LabelHeights do the measuring in window pixels. Dialogs are opened one after another, each
 * closed and given time to go before the next.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Autoplay;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.Settings;

/// <summary>
/// The settings, credits, rating, quit and accessibility windows in windows of every shape: whole inside the
/// window, their card filled edge to edge, and their text no smaller wide than tall.
/// </summary>
public sealed class DialogShapeTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 640, 480 },
        { 1280, 720 },
        { 1920, 1080 },
        { 3840, 2160 },
        { 720, 1280 },
        { 640, 1000 },
    };

    /// <summary>
    /// Held as functions because the controller exists only once a game runs, and each test starts
    /// a new one. The resize test takes entry 0 and casts it to UISettings, so the settings must
    /// stay first.
    /// </summary>
    private static readonly Func<UserInterface?>[] Dialogs =
    [
        () => UIController.Instance!.OpenUI<UISettings>(),
        () => UIController.Instance!.OpenUI<UIAttribution>(),
        () => UIController.Instance!.OpenUI<UIRate>(),
        () => UIController.Instance!.OpenUI<UIQuit>(),
        () => UIController.Instance!.OpenUI<UIAccess>(),
    ];

    [Theory]
    [MemberData(nameof(Windows))]
    public void Each_dialog_lies_inside_the_window_and_fills_its_card(int width, int height)
    {
        using var game = new GameHarness(window: (width, height));
        game.Driver.Step(10);
        foreach (var open in Dialogs)
        {
            var dialog = Open(game, open);
            AssertInside(dialog.SceneObject, new Vector2(width, height));
            AssertFilled(Panel(dialog), $"{dialog.SceneObject.Name} at {width}×{height}");
            dialog.Close();
            // Gives the closed dialog 60 frames to leave before the next one opens.
            game.Driver.Step(60);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void Text_in_a_wide_window_is_no_smaller_than_in_the_same_window_turned_upright(int width, int height)
    {
        var wide = LabelHeights(width, height);
        // The same window turned: 1280×720 is compared with 720×1280.
        var tall = LabelHeights(height, width);
        foreach (var (name, heights) in wide)
        {
            var upright = tall[name];
            // The labels are paired by index, so the comparison makes sense only if both shapes
            // build the same number of them.
            Assert.Equal(upright.Count, heights.Count);
            for (var i = 0; i < heights.Count; i++)
            {
                // Half a pixel is allowed for rounding in the layout.
                Assert.True(heights[i] >= upright[i] - 0.5f, $"{name}'s label {i} is {heights[i]:0.#} px tall at {width}×{height}, {upright[i]:0.#} px at {height}×{width}");
            }
        }
    }

    [Fact]
    public void Open_settings_follow_a_live_resize_and_their_buttons_answer_where_they_are_drawn()
    {
        using var game = new GameHarness(window: (720, 1280));
        game.Driver.Step(10);
        var settings = (UISettings)Open(game, Dialogs[0]);
        var credits = settings.AttributionButton!.SceneObject;
        var upright = Rect(credits);

        game.Resize(1280, 720);
        game.Driver.Step(5);
        var wide = Rect(credits);
        Assert.NotEqual(upright.Center, wide.Center);
        // 640 is the middle of the 1280 pixel width, so the button's left edge must lie beyond it.
        Assert.True(wide.X > 640, $"the credits button {wide} is not in the right column");
        AssertInside(settings.SceneObject, new Vector2(1280, 720));
        AssertFilled(Panel(settings), "settings after the resize");

        // The click goes to the centre measured after the resize; if input still used the old
        // layout, the credits would stay shut.
        game.Driver.Click(Autoplayer.Centre(credits));
        Assert.True(game.Driver.StepUntil(() => UIController.Instance!.GetUI<UIAttribution>()!.IsOpen, 60), "the credits did not open");
    }

    private static UserInterface Open(GameHarness game, Func<UserInterface?> open)
    {
        var dialog = open()!;
        // The opening animation ends, and the card's fit settles.
        game.Driver.Step(60);
        Assert.True(dialog.IsOpen);
        return dialog;
    }

    /// <summary>
    /// Single throws unless the dialog has exactly one fitted card, so a dialog built otherwise
    /// fails here and not in a later measurement.
    /// </summary>
    private static RectTransform Panel(UserInterface dialog) =>
        dialog.SceneObject.GetComponentsInChildren<UIFitInParent>().Single().GetComponent<RectTransform>()!;

    private static Rect Rect(SceneObject obj) => obj.GetComponent<RectTransform>()!.WorldRect;

    /// <summary>Each dialog's label heights in window pixels, in building order.</summary>
    private static Dictionary<string, List<float>> LabelHeights(int width, int height)
    {
        using var game = new GameHarness(window: (width, height));
        game.Driver.Step(10);
        var heights = new Dictionary<string, List<float>>();
        foreach (var open in Dialogs)
        {
            var dialog = Open(game, open);
            // ToList takes the heights now, while the dialog is still open and laid out; a lazy
            // query would measure after Close.
            heights[dialog.SceneObject.Name] = dialog.SceneObject.GetComponentsInChildren<TextLabel>().Select(l => l.RectTransform.WorldRect.Height).ToList();
            dialog.Close();
            game.Driver.Step(60);
        }
        return heights;
    }

    /// <summary>Each quarter of the card is at least a quarter covered by its pieces: no part of it stands empty.</summary>
    private static void AssertFilled(RectTransform panel, string what)
    {
        var card = panel.WorldRect;
        // Only the card's direct, active children count as pieces; what lies deeper is represented
        // by its parent's rectangle.
        var pieces = panel.SceneObject.Children.Where(c => c.ActiveSelf).Select(Rect).ToList();
        var half = card.Size / 2;
        foreach (var corner in new[] { Vector2.Zero, new Vector2(1, 0), new Vector2(0, 1), Vector2.One })
        {
            // Each corner picks a quarter by its 0 or 1 factors: for a 400×300 card at (100, 50),
            // half is 200×150 and corner (1, 0) starts at (300, 50).
            var at = card.Min + corner * half;
            var quarter = new Rect(at.X, at.Y, half.X, half.Y);
            var covered = pieces.Sum(p => Overlap(p, quarter));
            Assert.True(covered >= 0.25f * half.X * half.Y, $"{what}: the card's quarter at {quarter} is only {covered / (half.X * half.Y):P0} covered");
        }
    }

    /// <summary>
    /// The shared area of two rectangles. Each side is held at zero on its own, because two
    /// negative sides would multiply to a positive area. With x spans 0–10 and 6–20 and y spans 0–5
    /// and 3–9, it is 4 × 2 = 8.
    /// </summary>
    private static float Overlap(Rect a, Rect b) =>
        MathF.Max(0, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X)) * MathF.Max(0, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));

    /// <summary>Every graphic drawn (not clipped by a scrolling list) lies in the window.</summary>
    private static void AssertInside(SceneObject root, Vector2 window)
    {
        foreach (var graphic in root.GetComponentsInChildren<Graphic>())
        {
            // Transparent, inactive and masked graphics are passed over, since their rectangles
            // may reach outside without being seen there.
            if (graphic.Color.A <= 0 || !graphic.SceneObject.ActiveInHierarchy || Clipped(graphic.SceneObject))
            {
                continue;
            }
            var r = graphic.RectTransform.WorldRect;
            // One pixel of overhang is accepted on each side for rounding.
            Assert.True(r.X >= -1 && r.Y >= -1 && r.XMax <= window.X + 1 && r.YMax <= window.Y + 1,
                $"at {window.X}×{window.Y}: '{graphic.SceneObject.Name}' of {root.Name} lies at {r.X:0},{r.Y:0}–{r.XMax:0},{r.YMax:0}");
        }
    }

    /// <summary>
    /// The walk starts at the parent, so a mask on the object itself does not count: that object's
    /// own rectangle must still lie inside the window.
    /// </summary>
    private static bool Clipped(SceneObject obj)
    {
        for (var o = obj.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<RectMask>() != null)
            {
                return true;
            }
        }
        return false;
    }
}
