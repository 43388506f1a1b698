using System.Collections;

namespace Quiltora.Engine;

/// <summary>A running frame routine. Yield it from another routine to wait until it ends.</summary>
public sealed class RoutineHandle
{
    internal readonly Stack<IEnumerator> stack = new();
    internal double resumeAt;
    internal RoutineHandle? waitingFor;
    internal long startFrame = -1;

    internal RoutineHandle(Component owner)
    {
        Owner = owner;
    }

    public Component Owner { get; }

    internal static RoutineHandle NotStarted(Component owner) => new(owner) { IsRunning = false };

    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Yielded from a routine: resume after this many seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
