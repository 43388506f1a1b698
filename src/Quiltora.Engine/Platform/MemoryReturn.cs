namespace Quiltora.Engine;

/// <summary>What a frame's memory check asks of the collector.</summary>
public enum MemoryCollection
{
    None,

    /// <summary>A full collection on the collector's own thread, while work goes on.</summary>
    Background,

    /// <summary>One aggressive, blocking collection that hands the free memory back to the system.</summary>
    Return,
}

/// <summary>
/// When to hand the heap's free memory back to the system. Workers' bursts (drawing a picture,
/// synthesizing a track) leave large garbage that the collector keeps committed for the life of
/// the process: a first start peaked at 450 MB and stayed there. Once such a burst is over (the
/// process has allocated little for a while) and nothing is held under the pointer, one
/// aggressive collection returns it. Steady frames allocate nothing, so quiet is the normal state.
/// While a burst goes on, its large arrays (pixels, samples) are garbage only a full collection
/// frees, so a background one every so often lets the next ones reuse their room instead of
/// growing the heap.
/// </summary>
public sealed class MemoryReturn
{
    /// <summary>
    /// Allocated since the last return that makes another worth a blocking collection. A start with
    /// its caches filled allocates about 45 MB before the gallery settles; left standing, its
    /// garbage kept some 20 MB resident for as long as the player browsed.
    /// </summary>
    public const long BurstBytes = 32L * 1024 * 1024;

    /// <summary>
    /// Allocated since the last collection that makes a background one worth its few milliseconds
    /// on the main thread. A first start draws its UI art and its previews over about 150 MB.
    /// </summary>
    public const long BackgroundBytes = 16L * 1024 * 1024;

    /// <summary>Allocated within <see cref="QuietSeconds"/> that still counts as quiet.</summary>
    public const long QuietBytes = 1024 * 1024;

    /// <summary>How long a burst must have been over before it is handed back; also the least time between background collections.</summary>
    public const double QuietSeconds = 0.5;

    private long allocatedAtReturn;
    private long allocatedAtCollection;
    private long allocatedAtActivity;
    private double activeAt;
    private double collectedAt = double.NegativeInfinity;

    public MemoryReturn(long allocatedNow = 0) => allocatedAtReturn = allocatedAtCollection = allocatedAtActivity = allocatedNow;

    /// <summary>
    /// Called once a frame with the process's allocated total; what this frame should collect (the
    /// caller collects, and the counts start again from here).
    /// </summary>
    public MemoryCollection Decide(long allocatedTotal, double now, bool pointerHeld)
    {
        Quiet = false;
        // A collection is a dropped frame: never under a dragging finger.
        if (allocatedTotal - allocatedAtActivity > QuietBytes)
        {
            allocatedAtActivity = allocatedTotal;
            activeAt = now;
            if (pointerHeld || allocatedTotal - allocatedAtCollection < BackgroundBytes || now - collectedAt < QuietSeconds)
            {
                return MemoryCollection.None;
            }
            allocatedAtCollection = allocatedTotal;
            collectedAt = now;
            return MemoryCollection.Background;
        }
        if (pointerHeld || now - activeAt < QuietSeconds)
        {
            return MemoryCollection.None;
        }
        Quiet = true;
        if (allocatedTotal - allocatedAtReturn < BurstBytes)
        {
            return MemoryCollection.None;
        }
        Returned(allocatedTotal);
        return MemoryCollection.Return;
    }

    /// <summary>The last <see cref="Decide"/> found no burst under way and nothing held: once its collection is made, say so with <see cref="NoteQuiet"/>.</summary>
    public bool Quiet { get; private set; }

    private static TaskCompletionSource? quietWaiter;

    /// <summary>
    /// Completes at the next frame that finds the process quiet, after the return that frame was
    /// due: heavy work that can wait (the music's first synthesis) then starts on a heap the last
    /// burst's garbage has been handed back from, instead of on top of it.
    /// </summary>
    public static Task NextQuiet()
    {
        while (true)
        {
            if (Volatile.Read(ref quietWaiter) is { } waiting)
            {
                return waiting.Task;
            }
            var made = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            if (Interlocked.CompareExchange(ref quietWaiter, made, null) == null)
            {
                return made.Task;
            }
        }
    }

    /// <summary>The frame loop: this frame is quiet (and made its collection, if any).</summary>
    public static void NoteQuiet() => Interlocked.Exchange(ref quietWaiter, null)?.TrySetResult();

    /// <summary>A collection happened for another reason: the count starts again from here.</summary>
    public void Returned(long allocatedTotal) => allocatedAtReturn = allocatedAtCollection = allocatedAtActivity = allocatedTotal;
}
