using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>Which of the two layouts a window gets: landscape whenever it is wider than tall.</summary>
public static class ScreenShape
{
    /// <summary>The windows canvas's reference size; its scaler matches width and height halfway.</summary>
    public static readonly Vector2 Reference = new(1080, 1920);

    public static bool IsLandscape(Vector2 screen) => screen.X > screen.Y;

    public static bool IsLandscape(World? world) => world != null && IsLandscape(world.Input.ScreenSize);

    /// <summary>Reference units to window pixels, as the windows canvas scales them.</summary>
    public static float UnitsToPixels(Vector2 screen) => CanvasScaler.Scale(screen, Reference);
}
