namespace Quiltora.Game.Artworks;

/// <summary>
/// Where the library's slow work (reading, hashing, drawing, the disk cache) runs: a bounded
/// number of worker threads in the game, or inline on the caller in tests, so that a test sees
/// every result at once and in order.
/// </summary>
public sealed class ArtworkWorkers
{
    private readonly TaskScheduler? scheduler;

    private ArtworkWorkers(TaskScheduler? scheduler) => this.scheduler = scheduler;

    /// <summary>Runs the work on the calling thread, at once.</summary>
    public static ArtworkWorkers Inline { get; } = new(null);

    /// <summary>
    /// Each drawing already plays back on many cores, and every artwork drawn side by side holds
    /// its pages at once: a few workers, not one per core.
    /// </summary>
    public static int DefaultCount => Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    public bool IsInline => scheduler == null;

    public static ArtworkWorkers Bounded(int count) =>
        new(new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Math.Max(1, count)).ConcurrentScheduler);

    internal void Run(Action work)
    {
        if (scheduler == null)
        {
            work();
            return;
        }
        // Hidden, so the parallel loops inside a drawing use the whole pool rather than this bound.
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.HideScheduler | TaskCreationOptions.DenyChildAttach, scheduler);
    }
}
