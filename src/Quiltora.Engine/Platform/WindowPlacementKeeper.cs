namespace Quiltora.Engine;

/// <summary>
/// Keeps the window's placement on disk while the game runs: a second after the window last
/// moved or changed size it is written, on a worker, so a crash loses at most that second and a
/// drag across the desktop writes once, not every frame.
/// </summary>
public sealed class WindowPlacementKeeper
{
    /// <summary>How long the window must stay put before its placement is written.</summary>
    public const double QuietSeconds = 1.0;

    private readonly string folder;
    private WindowPlacement? latest;
    private WindowPlacement? written;
    private double changedAt;
    private Task writing = Task.CompletedTask;

    /// <param name="onDisk">The placement the file holds already, so opening there writes nothing.</param>
    public WindowPlacementKeeper(string folder, WindowPlacement? onDisk = null)
    {
        this.folder = folder;
        written = onDisk;
        latest = onDisk;
    }

    /// <summary>The window is now placed so, at <paramref name="time"/> seconds; call it on a change only.</summary>
    public void Changed(WindowPlacement placement, double time)
    {
        if (placement == latest)
        {
            return;
        }
        latest = placement;
        changedAt = time;
    }

    /// <summary>Once a frame: starts the write once the window has been still long enough. Allocates nothing otherwise.</summary>
    public void Tick(double time)
    {
        if (latest is not { } due || due == written || time - changedAt < QuietSeconds || !writing.IsCompleted)
        {
            return;
        }
        written = due;
        var into = folder;
        writing = Task.Run(() => due.Save(into));
    }

    /// <summary>Waits for a write under way; the tests and the closing window use it.</summary>
    public void WaitForWrite() => writing.Wait();

    /// <summary>The window closes: writes the last placement now, if the file does not hold it yet.</summary>
    public void Flush(WindowPlacement final)
    {
        WaitForWrite();
        latest = final;
        if (final != written)
        {
            written = final;
            final.Save(folder);
        }
    }
}
