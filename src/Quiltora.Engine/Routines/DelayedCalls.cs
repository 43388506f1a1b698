/*
 * Holds calls to be made by method name once the world's clock reaches their time. Add checks that
 * the name resolves, then stores the target, name and due time. Advance moves the due entries into
 * a second list before invoking them by reflection, so an invoked method can add or cancel pending
 * calls without disturbing the loop.
 */
using System.Reflection;

namespace Quiltora.Engine;

/// <summary>Calls a parameterless method by name after a delay of game time.</summary>
public sealed class DelayedCalls
{
    private readonly World world;
    private readonly List<Entry> pending = new();
    private readonly List<Entry> due = new();

    private readonly record struct Entry(Component Target, string Method, double At);

    internal DelayedCalls(World world)
    {
        this.world = world;
    }

    public int PendingCount => pending.Count;

    public void Add(Component target, string methodName, float seconds)
    {
        if (Resolve(target.GetType(), methodName) == null)
        {
            PlatformLog.Error($"'{target.GetType().Name}' has no method '{methodName}' to call later.");
            return;
        }
        // A negative delay counts as zero; adding the same call twice keeps two entries.
        pending.Add(new Entry(target, methodName, world.Clock.Time + Math.Max(0, seconds)));
    }

    public void Cancel(Component target, string? methodName)
    {
        pending.RemoveAll(e => e.Target == target && (methodName == null || e.Method == methodName));
    }

    public bool IsPending(Component target, string methodName) =>
        pending.Exists(e => e.Target == target && e.Method == methodName);

    internal void Advance()
    {
        if (pending.Count == 0)
        {
            return;
        }
        var clock = world.Clock;
        due.Clear();
        for (var i = 0; i < pending.Count; i++)
        {
            if (clock.HasReached(pending[i].At))
            {
                due.Add(pending[i]);
                // Stepping back keeps the entry that slides into this slot from being skipped.
                pending.RemoveAt(i--);
            }
        }
        foreach (var e in due)
        {
            // The entry has already left the pending list, so a call to a destroyed or inactive
            // target is dropped, not postponed.
            if (e.Target.IsDestroyed || e.Target.SceneObject is not { ActiveInHierarchy: true })
            {
                continue;
            }
            Resolve(e.Target.GetType(), e.Method)!.Invoke(e.Target, null);
        }
    }

    private static MethodInfo? Resolve(Type type, string name) => MethodCaller.Resolve(type, name);
}
