using System.Numerics;

namespace Quiltora.Engine;

public enum CanvasScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

/// <summary>
/// Scales a canvas so layouts authored at the reference resolution fit any window. Matching
/// blends width (0) and height (1) on a log scale, so a window twice as tall and half as wide
/// keeps the reference scale at 0.5.
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode Mode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The fit to the window times the world's size for text and controls.</summary>
    public float ComputeScale(Vector2 screen) => Fit(screen) * (SceneObject?.World?.UIScale is > 0 and var s ? s : 1f);

    private float Fit(Vector2 screen)
    {
        if (Mode == CanvasScaleMode.ConstantPixelSize || screen.X <= 0 || screen.Y <= 0)
        {
            return ScaleFactor;
        }
        return Scale(screen, ReferenceResolution, MatchWidthOrHeight);
    }

    /// <summary>Reference units to window pixels for a window of the given size.</summary>
    public static float Scale(Vector2 screen, Vector2 reference, float matchWidthOrHeight = 0.5f)
    {
        if (screen.X <= 0 || screen.Y <= 0)
        {
            return 1f;
        }
        // In doubles: a window of the reference aspect gets its exact ratio back.
        var logW = Math.Log((double)screen.X / reference.X);
        var logH = Math.Log((double)screen.Y / reference.Y);
        var match = Math.Clamp(matchWidthOrHeight, 0, 1);
        return (float)Math.Exp(logW + (logH - logW) * match);
    }
}
