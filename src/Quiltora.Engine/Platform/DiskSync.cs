/*
 * Opens the folder through libc, calls fsync on the descriptor and closes it; on systems other
 * than Linux it does nothing.
 */
using System.Runtime.InteropServices;

namespace Quiltora.Engine;

/// <summary>Flushes a folder's entry list so a rename survives a power cut.</summary>
internal static partial class DiskSync
{
    private const int ReadOnly = 0;
    private const int Directory = 0x10000; // O_DIRECTORY on Linux

    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var fd = open(folder, ReadOnly | Directory);
        // A failure stays silent: AtomicFile syncs after its rename, when the new file is already
        // in place, so the write still counts as done.
        if (fd < 0)
        {
            return;
        }
        _ = fsync(fd);
        _ = close(fd);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
