/*
 * Names the side a filled image grows from and the side it grows towards.
 */
namespace Quiltora.Engine;

public enum FillDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
