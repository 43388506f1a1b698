/*
 * Picks the corner holding a grid's first cell; the layout mirrors columns or rows to match.
 */
namespace Quiltora.Engine;

public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}
