using Quiltora.Engine;

namespace Quiltora.Game.Input;

/// <summary>
/// The primary pointer as the input routines read it. The desktop has no touch screen, so the
/// primary button alone says whether the pointer is pressed and there is never a finger id.
/// </summary>
public static class PointerInput
{
    /// <summary>The id of a press that comes from no finger.</summary>
    public const int NoFinger = -1;

    public static bool IsPressed(World world) => world.Input.PointerHeld;

    /// <summary>The finger id of the first touch; <see cref="NoFinger"/> without touches.</summary>
    public static int FirstFingerId(World world) => NoFinger;

    public static bool HasTouches(World world) => false;
}
