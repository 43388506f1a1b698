using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.UI;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// Where the picture goes in the game screen, in window pixels from the bottom-left: the space
/// the counter, the buttons, the tray and the finished panel leave free. Portrait keeps a band
/// between the top bar and the tray along the bottom; landscape keeps the window left of the
/// tray's column (or of the finished panel) and below the top bar.
/// </summary>
public static class PlayArea
{
    /// <summary>Portrait: fractions of the window kept free for the top bar, the tray band and the sides.</summary>
    public const float TopMargin = 0.11f;
    public const float BottomMargin = 0.16f;
    public const float SideMargin = 0.04f;

    /// <summary>Landscape, in reference units: the top bar's height, the tray column's and the finished panel's visible widths.</summary>
    public const float TopBar = 200;
    public const float TrayColumn = 320;
    public const float FinishedColumn = 624;
    public const float Gap = 24;

    public static Rect For(Vector2 screen, bool finished = false)
    {
        if (!ScreenShape.IsLandscape(screen))
        {
            return new Rect(screen.X * SideMargin, screen.Y * BottomMargin, screen.X * (1 - 2 * SideMargin), screen.Y * (1 - TopMargin - BottomMargin));
        }
        var k = ScreenShape.UnitsToPixels(screen);
        var right = screen.X - ((finished ? FinishedColumn : TrayColumn) + Gap) * k;
        var top = screen.Y - TopBar * k;
        var left = Gap * k;
        var bottom = Gap * k;
        return Rect.FromMinMax(new Vector2(left, bottom), new Vector2(Math.Max(left + 1, right), Math.Max(bottom + 1, top)));
    }
}
