namespace Quiltora.Engine;

/// <summary>Frame time and game clock, both advanced by the host once per frame step.</summary>
public sealed class GameClock
{
    /// <summary>Seconds the last frame step advanced.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of game time since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Frame steps run so far; the first step is frame 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplies the frame time; 0 pauses game time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Real seconds of the last frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>
    /// A time this close ahead counts as reached: waits and steps are floats added up in a
    /// double, so three steps of 0.1 fall a few hundred nanoseconds short of a wait of 0.3.
    /// </summary>
    internal const double DueTolerance = 1e-5;

    /// <summary>True once the clock has reached <paramref name="at"/>.</summary>
    internal bool HasReached(double at) => at <= Time + DueTolerance;

    internal void Advance(float deltaTime)
    {
        UnscaledDeltaTime = deltaTime;
        DeltaTime = deltaTime * TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Shortcuts to the running world's clock, for the game; the engine reads its own world's clock.</summary>
#pragma warning disable RS0030 // defines the shortcut
public static class GameTime
{
    public static float DeltaTime => World.Current?.Clock.DeltaTime ?? 0f;

    public static float Time => (float)(World.Current?.Clock.Time ?? 0);

    public static long FrameCount => World.Current?.Clock.FrameCount ?? 0;
}
#pragma warning restore RS0030
