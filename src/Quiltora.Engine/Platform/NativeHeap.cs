using System.Runtime.InteropServices;

namespace Quiltora.Engine;

/// <summary>
/// The C heap's policy for large blocks. glibc raises its threshold for giving a block a mapping of
/// its own each time such a block is freed, up to 32 MB; after the first texture is freed, the GPU
/// driver's texture storage and the decoders' buffers come from the heap instead, and the holes they
/// leave stay resident: a game in a 1080 × 1920 window grew by 30 MB over 20 s of play and peaked 20–35
/// MB higher from one run to the next. A fixed threshold keeps each large block in its own mapping,
/// handed back to the system when it is freed.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>glibc's own starting threshold; blocks this large are few and short of a frame's work.</summary>
    public const int LargeBlockBytes = 128 * 1024;

    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    /// <summary>Fixes the threshold; false where the C library is not glibc (nothing to mend there).</summary>
    public static bool KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            return mallopt(MmapThreshold, LargeBlockBytes) == 1;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}
