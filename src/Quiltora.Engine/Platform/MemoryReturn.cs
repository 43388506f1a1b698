namespace Quiltora.Engine;

/// <summary>
/// When to hand the heap's free memory back to the system. Workers' bursts (drawing a picture,
/// synthesizing a track) leave large garbage that the collector keeps committed for the life of
/// the process: a first start peaked at 450 MB and stayed there. Once such a burst is over (the
/// process has allocated little for a while) and nothing is held under the pointer, one
/// aggressive collection returns it. Steady frames allocate nothing, so quiet is the normal state.
/// </summary>
public sealed class MemoryReturn
{
    /// <summary>
    /// Allocated since the last return that makes another worth a blocking collection. A start with
    /// its caches filled allocates about 45 MB before the gallery settles; left standing, its
    /// garbage kept some 20 MB resident for as long as the player browsed.
    /// </summary>
    public const long BurstBytes = 32L * 1024 * 1024;

    /// <summary>Allocated within <see cref="QuietSeconds"/> that still counts as quiet.</summary>
    public const long QuietBytes = 1024 * 1024;

    public const double QuietSeconds = 0.5;

    private long allocatedAtReturn;
    private long allocatedAtActivity;
    private double activeAt;

    public MemoryReturn(long allocatedNow = 0) => allocatedAtReturn = allocatedAtActivity = allocatedNow;

    /// <summary>
    /// Called once a frame with the process's allocated total; true when this frame should collect
    /// (the caller collects, and the count starts again from here).
    /// </summary>
    public bool ShouldCollect(long allocatedTotal, double now, bool pointerHeld)
    {
        if (allocatedTotal - allocatedAtActivity > QuietBytes)
        {
            allocatedAtActivity = allocatedTotal;
            activeAt = now;
            return false;
        }
        // A collection is a dropped frame: never under a dragging finger.
        if (pointerHeld || now - activeAt < QuietSeconds || allocatedTotal - allocatedAtReturn < BurstBytes)
        {
            return false;
        }
        Returned(allocatedTotal);
        return true;
    }

    /// <summary>A collection happened for another reason: the count starts again from here.</summary>
    public void Returned(long allocatedTotal) => allocatedAtReturn = allocatedAtActivity = allocatedTotal;
}
