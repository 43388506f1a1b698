namespace Quiltora.Engine;

/// <summary>How a track moves between two keyframes.</summary>
public enum Easing
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,

    /// <summary>Overshoots a little and settles: a bounce for snaps and pop-ups.</summary>
    BackOut,
}

/// <summary>The easing curves, over t from 0 to 1.</summary>
public static class EasingCurves
{
    public static float Apply(Easing easing, float t) => easing switch
    {
        Easing.EaseIn => t * t,
        Easing.EaseOut => 1 - (1 - t) * (1 - t),
        Easing.EaseInOut => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t),
        Easing.BackOut => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
        _ => t,
    };
}
