/*
 * Arranges active child rectangles in equal cells, counted from the upper-left corner of this
 * object's own rectangle. Setters only raise a flag through Set, and LateUpdate compares that flag
 * and two remembered version numbers with the current state, so several changes in one frame cost
 * one layout. RebuildLayout does the work in a fixed order: collect children, choose columns and
 * rows, optionally resize itself, place each child, then record the versions it has seen. Enabling
 * the component or calling RebuildLayout directly lays out at once, without that check.
 */
using System.Numerics;

namespace Quiltora.Engine;

/// <summary>
/// Places the active children in a grid of equal cells. It lays out again, once, at the end of a
/// frame in which its own children (added, removed, reordered, shown, hidden), its settings or its
/// rectangle changed; <see cref="FitHeight"/> and <see cref="FitWidth"/> grow its own rectangle
/// to the grid (scroll contents).
/// </summary>
public sealed class GridLayout : Component, ILayoutGroup
{
    [NotCopied] private readonly List<RectTransform> items = new();
    private Vector2 cellSize = new(100, 100);
    private Vector2 spacing;
    private GridCorner startCorner;
    private GridAxis startAxis;
    private GridConstraint constraint;
    private int constraintCount = 2;
    private HorizontalAlignment alignment;
    private bool fitHeight;
    private bool fitWidth;
    private float paddingLeft;
    private float paddingRight;
    private float paddingTop;
    private float paddingBottom;
    private bool settingsChanged = true;
    /// <summary>
    /// Child and rectangle versions as of the last layout; a difference from the current ones calls
    /// for another.
    /// </summary>
    private int childrenSeen = -1;
    private int rectSeen = -1;
    private RectTransform? rectTransform;

    public Vector2 CellSize { get => cellSize; set => Set(ref cellSize, value); }

    public Vector2 Spacing { get => spacing; set => Set(ref spacing, value); }

    public GridCorner StartCorner { get => startCorner; set => Set(ref startCorner, value); }

    public GridAxis StartAxis { get => startAxis; set => Set(ref startAxis, value); }

    public GridConstraint Constraint { get => constraint; set => Set(ref constraint, value); }

    /// <summary>
    /// At least 1, because RebuildLayout divides by this count.
    /// </summary>
    public int ConstraintCount { get => constraintCount; set => Set(ref constraintCount, Math.Max(1, value)); }

    /// <summary>Where the grid sits across the width when narrower than the rectangle.</summary>
    public HorizontalAlignment Alignment { get => alignment; set => Set(ref alignment, value); }

    public bool FitHeight { get => fitHeight; set => Set(ref fitHeight, value); }

    public bool FitWidth { get => fitWidth; set => Set(ref fitWidth, value); }

    public float PaddingLeft { get => paddingLeft; set => Set(ref paddingLeft, value); }

    public float PaddingRight { get => paddingRight; set => Set(ref paddingRight, value); }

    public float PaddingTop { get => paddingTop; set => Set(ref paddingTop, value); }

    public float PaddingBottom { get => paddingBottom; set => Set(ref paddingBottom, value); }

    /// <summary>How many times it has laid out its children.</summary>
    public int LayoutCount { get; private set; }

    public int Columns { get; private set; }

    public int Rows { get; private set; }

    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>
    /// Stores a setting and requests a layout only when the value differs, so assigning the same
    /// value each frame costs nothing.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            settingsChanged = true;
        }
    }

    protected override void OnEnable() => RebuildLayout();

    protected override void LateUpdate()
    {
        if (NeedsLayout())
        {
            RebuildLayout();
        }
    }

    private bool NeedsLayout()
    {
        var rt = RectTransform;
        // A parent's resize reaches Version only through Sync, so it must run before the
        // comparison.
        rt.Sync();
        return settingsChanged || childrenSeen != SceneObject.ChildrenVersion || rectSeen != rt.Version;
    }

    public void RebuildLayout()
    {
        items.Clear();
        for (var i = 0; i < SceneObject.ChildCount; i++)
        {
            var child = SceneObject.GetChild(i);
            if (child.ActiveSelf && child.GetComponent<RectTransform>() is { } rt)
            {
                items.Add(rt);
            }
        }
        var n = items.Count;
        var rect = RectTransform.Rect;
        int columns, rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = constraintCount;
                // Division rounded up: 7 items in 3 columns give (7 + 2) / 3 = 3 rows. An empty
                // grid still counts one row.
                rows = Math.Max(1, (n + columns - 1) / columns);
                break;
            case GridConstraint.FixedRowCount:
                rows = constraintCount;
                columns = Math.Max(1, (n + rows - 1) / rows);
                break;
            default:
                // One extra spacing is added because n columns have only n - 1 gaps. With width
                // 320, cells of 100 and spacing 10, 330 / 110 gives 3 columns. The 0.001 below
                // keeps rounding error from losing a column that fits exactly.
                var room = rect.Width - paddingLeft - paddingRight + spacing.X;
                columns = Math.Max(1, (int)MathF.Floor((room + 0.001f) / (cellSize.X + spacing.X)));
                rows = Math.Max(1, (n + columns - 1) / columns);
                break;
        }
        Columns = columns;
        Rows = rows;
        var gridWidth = columns * cellSize.X + (columns - 1) * spacing.X;
        var gridHeight = rows * cellSize.Y + (rows - 1) * spacing.Y;
        if (fitWidth || fitHeight)
        {
            var size = rect.Size;
            RectTransform.Size = new Vector2(
                fitWidth ? gridWidth + paddingLeft + paddingRight : size.X,
                fitHeight ? gridHeight + paddingTop + paddingBottom : size.Y);
            // Read again, since the alignment below must use the width after fitting.
            rect = RectTransform.Rect;
        }
        // Negative when the grid is wider than the padded rectangle; centring then overflows both
        // sides equally, and right alignment overflows to the left.
        var free = rect.Width - paddingLeft - paddingRight - gridWidth;
        var shift = alignment switch
        {
            HorizontalAlignment.Center => free * 0.5f,
            HorizontalAlignment.Right => free,
            _ => 0f,
        };
        for (var i = 0; i < n; i++)
        {
            int col, row;
            if (startAxis == GridAxis.Horizontal)
            {
                col = i % columns;
                row = i / columns;
            }
            else
            {
                // Columns fill first: with 3 rows, item 4 lands in row 1, column 1.
                row = i % rows;
                col = i / rows;
            }
            if (startCorner is GridCorner.UpperRight or GridCorner.LowerRight)
            {
                // Mirrors the column, so with 3 columns the first item moves from 0 to 2 and a
                // partly filled last row sits at the right.
                col = columns - 1 - col;
            }
            if (startCorner is GridCorner.LowerLeft or GridCorner.LowerRight)
            {
                row = rows - 1 - row;
            }
            var item = items[i];
            var pivot = item.Pivot;
            var x = paddingLeft + shift + col * (cellSize.X + spacing.X) + cellSize.X * pivot.X;
            // Negative because y points up while rows count down from the top anchor. With top
            // padding 5, cell height 100, spacing 10 and a centred pivot, row 1 gives -(5 + 110 +
            // 50) = -165.
            var y = -(paddingTop + row * (cellSize.Y + spacing.Y) + cellSize.Y * (1 - pivot.Y));
            item.Place(new Vector2(0, 1), new Vector2(x, y), cellSize, pivot);
        }
        settingsChanged = false;
        childrenSeen = SceneObject.ChildrenVersion;
        // Versions are recorded last because fitting may have changed this rectangle's own
        // version; an earlier value would make LateUpdate lay out again.
        RectTransform.Sync();
        rectSeen = RectTransform.Version;
        LayoutCount++;
    }
}
