using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.Game;

/// <summary>
/// The two layouts of the gallery band: a strip of one row of cards along the bottom of the
/// screen, or the levels view that grows up to the top bar with rows of cards. The band eases
/// between the two; the grid and its content switch at once.
/// </summary>
public sealed class GalleryViewLayout : Component
{
    public RectTransform band = null!;
    public RectTransform content = null!;
    public GridLayout grid = null!;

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

    public bool Levels { get; private set; }

    /// <summary>0 in the strip view, 1 in the levels view, between while it moves.</summary>
    public float Progress => progress;

    protected override void Awake() => ApplyBand();

    public void Show(bool levels)
    {
        if (levels == Levels && content.AnchorMax.X == (levels ? 1 : 0))
        {
            return;
        }
        Levels = levels;
        if (levels)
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
        if (icon != null)
        {
            icon.Sprite = levels ? stripIcon : levelsIcon;
        }
        LayoutRebuilder.ForceRebuildImmediate(content);
    }

    protected override void Update()
    {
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
        // At 0 the band is StripHeight tall on the bottom edge; at 1 it reaches TopGap below the top.
        band.AnchorMax = new Vector2(1, k);
        band.SizeDelta = new Vector2(band.SizeDelta.X, StripHeight + (-TopGap - StripHeight) * k);
    }
}
