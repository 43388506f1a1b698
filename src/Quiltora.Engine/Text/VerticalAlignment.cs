/*
 * Chooses where TextLayout places the block of lines within the box's height.
 */
namespace Quiltora.Engine;

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
