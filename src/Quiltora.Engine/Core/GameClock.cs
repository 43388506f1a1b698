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

    internal void Advance(float deltaTime)
    {
        UnscaledDeltaTime = deltaTime;
        DeltaTime = deltaTime * TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Shortcuts to the running world's clock.</summary>
public static class GameTime
{
    public static float DeltaTime => World.Current?.Clock.DeltaTime ?? 0f;

    public static float Time => (float)(World.Current?.Clock.Time ?? 0);

    public static long FrameCount => World.Current?.Clock.FrameCount ?? 0;
}
