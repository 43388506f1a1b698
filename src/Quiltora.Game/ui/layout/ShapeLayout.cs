using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>
/// Switches a screen between its portrait and landscape layouts as the window changes shape,
/// live while it is resized: each rectangle gets the placement of the current shape, and
/// <see cref="Applied"/> lets the screen set what is not a rectangle (grids, scroll axes).
/// </summary>
public sealed class ShapeLayout : Component
{
    public readonly List<(RectTransform Rect, RectPlacement Portrait, RectPlacement Landscape)> Rects = new();

    /// <summary>Called with true for landscape after the rectangles are placed.</summary>
    [NotCopied] public Action<bool>? Applied;

    private bool? applied;

    /// <summary>The shape laid out now; null before the first layout.</summary>
    public bool? Landscape => applied;

    /// <summary>Keeps a rectangle's authored placement for portrait and gives it another for landscape.</summary>
    public void Add(RectTransform rect, RectPlacement landscape) => Rects.Add((rect, RectPlacement.Of(rect), landscape));

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>Lays out for the window's shape now, if that is not done yet.</summary>
    public void Refresh()
    {
        var landscape = ScreenShape.IsLandscape(SceneObject?.World);
        if (applied == landscape)
        {
            return;
        }
        applied = landscape;
        foreach (var (rect, portrait, wide) in Rects)
        {
            (landscape ? wide : portrait).ApplyTo(rect);
        }
        Applied?.Invoke(landscape);
    }
}
