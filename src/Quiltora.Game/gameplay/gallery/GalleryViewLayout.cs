using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.UI;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// The two layouts of the gallery band: a strip of one row of cards along the bottom of the
/// screen, or the levels view that grows up to the top bar with rows of cards. The band eases
/// between the two; the grid and its content switch at once. In a landscape window the band is
/// a grid in both views: right of the large card, growing to the window's whole width for the
/// levels view.
/// </summary>
public sealed class GalleryViewLayout : Component
{
    /// <summary>Landscape: the share of the width left of the band for the large card.</summary>
    public const float LandscapeSplit = 0.36f;

    public RectTransform band = null!;
    public RectTransform content = null!;
    public GridLayout grid = null!;
    public ScrollView? scroll;

    /// <summary>The band's height in the strip view.</summary>
    public float StripHeight = 480;

    /// <summary>Room left above the band in the levels view (the top bar).</summary>
    public float TopGap = 200;

    public float Seconds = 0.25f;

    /// <summary>The button icon of each view: what a click switches to.</summary>
    public Image? icon;
    public Sprite? levelsIcon;
    public Sprite? stripIcon;

    private float progress;
    private float stripScroll;
    private bool? shaped;

    public bool Levels { get; private set; }

    /// <summary>Laid out for a landscape window.</summary>
    public bool Landscape => shaped == true;

    /// <summary>The cards are rows that scroll up and down (the levels view, or any view in landscape).</summary>
    public bool Grid => Levels || Landscape;

    /// <summary>0 in the strip view, 1 in the levels view, between while it moves.</summary>
    public float Progress => progress;

    protected override void Awake()
    {
        shaped = ScreenShape.IsLandscape(SceneObject?.World);
        if (Landscape)
        {
            Arrange(wasGrid: false);
        }
        ApplyBand();
    }

    /// <summary>Lays the band out again when the window turns between portrait and landscape.</summary>
    private void FollowShape()
    {
        var landscape = ScreenShape.IsLandscape(SceneObject?.World);
        if (shaped == landscape)
        {
            return;
        }
        var wasGrid = Grid;
        shaped = landscape;
        Arrange(wasGrid);
        ApplyBand();
    }

    public void Show(bool levels)
    {
        var shapeChanged = shaped != ScreenShape.IsLandscape(SceneObject?.World);
        if (!shapeChanged && levels == Levels && content.AnchorMax.X == (Grid ? 1 : 0))
        {
            return;
        }
        var wasGrid = Grid && !shapeChanged;
        Levels = levels;
        shaped = ScreenShape.IsLandscape(SceneObject?.World);
        Arrange(wasGrid);
        if (icon != null)
        {
            icon.Sprite = levels ? stripIcon : levelsIcon;
        }
        ApplyBand();
    }

    /// <summary>Sets the grid, the content and the scroll axes for the view and the shape.</summary>
    private void Arrange(bool wasGrid)
    {
        var asGrid = Grid;
        if (scroll != null)
        {
            scroll.StopMovement();
            scroll.Vertical = asGrid;
            scroll.Horizontal = !asGrid;
        }
        grid.StartAxis = asGrid ? GridAxis.Horizontal : GridAxis.Vertical;
        if (asGrid == wasGrid && content.AnchorMax.X == (asGrid ? 1 : 0))
        {
            // Rows already (landscape, strip to levels and back): the cards stay where they are.
            return;
        }
        if (asGrid)
        {
            stripScroll = content.AnchoredPosition.X;
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = Vector2.Zero;
            content.AnchoredPosition = Vector2.Zero;
            grid.FitWidth = false;
            grid.FitHeight = true;
            grid.Constraint = GridConstraint.Flexible;
            grid.Alignment = HorizontalAlignment.Center;
        }
        else
        {
            content.AnchorMin = Vector2.Zero;
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
            content.SizeDelta = Vector2.Zero;
            // Back where the strip was left.
            content.AnchoredPosition = new Vector2(stripScroll, 0);
            grid.FitHeight = false;
            grid.FitWidth = true;
            grid.Constraint = GridConstraint.FixedRowCount;
            grid.ConstraintCount = 1;
            grid.Alignment = HorizontalAlignment.Left;
        }
        LayoutRebuilder.ForceRebuildImmediate(content);
    }

    protected override void Update()
    {
        FollowShape();
        var target = Levels ? 1f : 0f;
        if (progress == target)
        {
            return;
        }
        var dt = SceneObject.World?.Clock.UnscaledDeltaTime ?? 0;
        var step = Seconds <= 0 ? 1 : dt / Seconds;
        progress = Levels ? MathF.Min(1, progress + step) : MathF.Max(0, progress - step);
        ApplyBand();
    }

    private void ApplyBand()
    {
        if (band == null)
        {
            return;
        }
        var k = progress * progress * (3 - 2 * progress);
        if (Landscape)
        {
            // Up to TopGap below the top; at 0 right of the large card, at 1 the whole width.
            band.AnchorMin = new Vector2(LandscapeSplit * (1 - k), 0);
            band.AnchorMax = Vector2.One;
            band.SizeDelta = new Vector2(band.SizeDelta.X, -TopGap);
            return;
        }
        // At 0 the band is StripHeight tall on the bottom edge; at 1 it reaches TopGap below the top.
        band.AnchorMin = Vector2.Zero;
        band.AnchorMax = new Vector2(1, k);
        band.SizeDelta = new Vector2(band.SizeDelta.X, StripHeight + (-TopGap - StripHeight) * k);
    }
}
