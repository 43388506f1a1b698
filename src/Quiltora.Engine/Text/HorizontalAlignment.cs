/*
 * Chooses how TextLayout places each line across the box's width.
 */
namespace Quiltora.Engine;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
