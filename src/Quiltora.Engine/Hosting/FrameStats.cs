/*
 * Keeps two parallel lists, one entry in each per Add, and Report condenses them into two lines of
 * text. Leaving out the first second is up to the caller.
 */
namespace Quiltora.Engine;

/// <summary>Frame times and allocations of the frames after the first second, for --bench.</summary>
public sealed class FrameStats
{
    private readonly List<double> frameMs = new();
    private readonly List<long> allocBytes = new();

    public void Add(double milliseconds, long bytes)
    {
        frameMs.Add(milliseconds);
        allocBytes.Add(bytes);
    }

    public int Count => frameMs.Count;

    public IReadOnlyList<double> FrameMilliseconds => frameMs;

    public IReadOnlyList<long> AllocatedBytes => allocBytes;

    public string[] Report()
    {
        // Sorted copies, since Percentile needs ascending values and the lists stay in frame
        // order.
        var ms = frameMs.OrderBy(x => x).ToArray();
        var bytes = allocBytes.OrderBy(x => x).ToArray();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return
        [
            string.Format(inv, "frame_ms median={0:0.###} p95={1:0.###} max={2:0.###}", Percentile(ms, 0.5), Percentile(ms, 0.95), ms.Length == 0 ? 0 : ms[^1]),
            string.Format(inv, "alloc_bytes_per_frame median={0} max={1}", (long)Percentile(bytes.Select(b => (double)b).ToArray(), 0.5), bytes.Length == 0 ? 0 : bytes[^1]),
        ];
    }

    private static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }
        // Nearest rank, without averaging: for 10 values, 0.95 gives ceil(9.5) - 1 = 9, the
        // largest, and 0.5 gives 4, the fifth smallest.
        var index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
