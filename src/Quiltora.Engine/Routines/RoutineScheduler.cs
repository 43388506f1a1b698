using System.Collections;

namespace Quiltora.Engine;

/// <summary>
/// Runs frame routines. A routine yields null (next frame), <see cref="WaitForSeconds"/>,
/// another <see cref="IEnumerator"/> (run as a nested routine) or a <see cref="RoutineHandle"/>
/// (wait for it to end). Its first step runs inside <see cref="Start"/>. Anything else it yields
/// is a mistake (a bare number is not a wait): the routine stops there with an error in the log.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World world;
    private readonly List<RoutineHandle> running = new();
    private readonly List<RoutineHandle> snapshot = new();

    internal RoutineScheduler(World world)
    {
        this.world = world;
    }

    public int Count => running.Count;

    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        if (!owner.IsActiveAndEnabled)
        {
            PlatformLog.Warning($"A routine can't start on '{owner.SceneObject?.Name}': it is inactive.");
            return RoutineHandle.NotStarted(owner);
        }
        var handle = new RoutineHandle(owner);
        handle.stack.Push(routine);
        handle.startFrame = world.Clock.FrameCount;
        running.Add(handle);
        Step(handle);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (!handle.IsRunning)
        {
            return;
        }
        handle.IsRunning = false;
        handle.stack.Clear();
        running.Remove(handle);
    }

    public void StopAll(Component owner)
    {
        for (var i = running.Count - 1; i >= 0; i--)
        {
            if (running[i].Owner == owner)
            {
                Stop(running[i]);
            }
        }
    }

    internal void Advance()
    {
        if (running.Count == 0)
        {
            return;
        }
        snapshot.Clear();
        snapshot.AddRange(running);
        var clock = world.Clock;
        foreach (var handle in snapshot)
        {
            if (!handle.IsRunning)
            {
                continue;
            }
            // A routine started during this frame already took its first step.
            if (handle.startFrame == world.Clock.FrameCount)
            {
                continue;
            }
            if (handle.waitingFor != null)
            {
                if (handle.waitingFor.IsRunning)
                {
                    continue;
                }
                handle.waitingFor = null;
            }
            else if (!clock.HasReached(handle.resumeAt))
            {
                continue;
            }
            Step(handle);
        }
    }

    /// <summary>Moves the routine on until its next yield.</summary>
    private void Step(RoutineHandle handle)
    {
        while (handle.IsRunning && handle.stack.Count > 0)
        {
            var top = handle.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                PlatformLog.Error($"A routine of '{handle.Owner.SceneObject?.Name}' failed: {e}");
                Stop(handle);
                return;
            }
            if (!handle.IsRunning)
            {
                return;
            }
            if (!moved)
            {
                handle.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    handle.resumeAt = 0;
                    return;
                case WaitForSeconds wait:
                    handle.resumeAt = world.Clock.Time + wait.Seconds;
                    return;
                case RoutineHandle other:
                    if (other.IsRunning)
                    {
                        handle.waitingFor = other;
                        return;
                    }
                    continue;
                case IEnumerator nested:
                    handle.stack.Push(nested);
                    continue;
                default:
                    PlatformLog.Error(
                        $"The routine {RoutineName(top)} of '{handle.Owner.SceneObject?.Name}' yielded a {top.Current.GetType().Name} ({top.Current}), " +
                        "which is neither null, a WaitForSeconds, a routine nor a handle; it is stopped.");
                    Stop(handle);
                    return;
            }
        }
        if (handle.IsRunning)
        {
            handle.IsRunning = false;
            running.Remove(handle);
        }
    }

    /// <summary>The method that made the routine: the compiler names its enumerator "&lt;Method&gt;d__N" (or "&lt;&lt;Outer&gt;g__Local|N&gt;d" for a local function).</summary>
    internal static string RoutineName(IEnumerator routine)
    {
        var name = routine.GetType().Name;
        var local = name.IndexOf("g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            var end = name.IndexOf('|', local);
            return end > local ? name[(local + 3)..end] : name;
        }
        if (name.StartsWith('<'))
        {
            var end = name.IndexOf('>');
            return end > 1 ? name[1..end] : name;
        }
        return name;
    }
}
