using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>
/// The settings panel in a window wider than tall: the rows and the buttons shown after them
/// fill two columns, top to bottom and then the right one, and the panel is as tall as its
/// longer column. Hidden buttons leave no gap, so no part of the card stands empty.
/// </summary>
public sealed class UISettingsGrid : Component
{
    public RectTransform? Panel;
    public RectTransform? Title;

    /// <summary>The rows, then the buttons, in the order they read.</summary>
    public List<RectTransform> Cells = new();

    /// <summary>A row's height; the cells keep their own sizes, centred in their column.</summary>
    public float RowHeight = 128;
    public float PanelWidth = 1800;
    public float ColumnX = 435;
    public float Step = 148;

    /// <summary>From the panel's top edge to the top of the first row, with the title in it.</summary>
    public float Head = 210;

    /// <summary>From the bottom of the last row to the panel's bottom edge.</summary>
    public float Foot = 80;

    public float TitleDrop = 110;

    /// <summary>The panel's height for this many lines of cells.</summary>
    public float HeightFor(int lines) => Head + (lines - 1) * Step + RowHeight + Foot;

    public void LayOut()
    {
        var shown = Cells.Where(c => c.SceneObject.ActiveSelf).ToList();
        var lines = Math.Max(1, (shown.Count + 1) / 2);
        var height = HeightFor(lines);
        if (Panel != null)
        {
            Panel.SizeDelta = new Vector2(PanelWidth, height);
        }
        if (Title != null)
        {
            Title.AnchoredPosition = new Vector2(0, height / 2 - TitleDrop);
        }
        var firstY = height / 2 - Head - RowHeight / 2;
        for (var i = 0; i < shown.Count; i++)
        {
            shown[i].AnchoredPosition = new Vector2(i < lines ? -ColumnX : ColumnX, firstY - i % lines * Step);
        }
    }
}
