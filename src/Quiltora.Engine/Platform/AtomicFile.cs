using System.Security.Cryptography;

namespace Quiltora.Engine;

/// <summary>
/// Replaces a file so that a reader, a crash or a power cut sees either the old bytes or the new
/// ones: the bytes go to a temporary file of this write's own, created new beside the target
/// (so nothing standing at its name is followed or shared with another writer), flushed to
/// disk, renamed over the target, and the folder is flushed so the rename lasts.
/// </summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    /// <summary>Space a cache leaves free so the store can always be written (its file, backup and temporary copy fit many times).</summary>
    public const long SpaceKeptForStore = 2 * 1024 * 1024;

    /// <summary>The calls every write goes through; tests replace it.</summary>
    public static DiskOperations Disk { get; set; } = DiskOperations.Real;

    /// <summary>Writes the file atomically; throws the file system's exception, leaving no temporary file behind.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, Disk);

    public static void Write(string path, ReadOnlySpan<byte> bytes, DiskOperations disk) => Write(path, bytes, null, disk);

    /// <summary>Writes the parts one after another as one file, atomically: a large file need not be put together in memory first.</summary>
    public static void Write(string path, IReadOnlyList<byte[]> parts) => Write(path, stream =>
    {
        foreach (var part in parts)
        {
            stream.Write(part);
        }
    });

    /// <summary>Writes what <paramref name="write"/> puts into the stream as the file, atomically: for bytes that are not held as an array.</summary>
    public static void Write(string path, Action<Stream> write) => Write(path, default, write, Disk);

    private static void Write(string path, ReadOnlySpan<byte> bytes, Action<Stream>? write, DiskOperations disk)
    {
        var full = Path.GetFullPath(path);
        var temporary = TemporaryNameFor(full);
        // Created first, outside the clean-up: a file already at the name is never ours to delete.
        var stream = disk.CreateNew(temporary);
        try
        {
            using (stream)
            {
                if (write != null)
                {
                    write(stream);
                }
                else
                {
                    stream.Write(bytes);
                }
                disk.FlushToDisk(stream);
            }
            disk.Replace(temporary, full);
        }
        catch
        {
            TryDelete(disk, temporary);
            throw;
        }
        disk.SyncFolder(Path.GetDirectoryName(full)!);
    }

    /// <summary>
    /// A cache file is only a shortcut: it is written while it leaves <see cref="SpaceKeptForStore"/>
    /// free, and refused with an <see cref="IOException"/> otherwise, so a nearly full disk still
    /// takes the player's progress.
    /// </summary>
    public static void WriteCache(string path, ReadOnlySpan<byte> bytes)
    {
        var disk = Disk;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (disk.FreeBytes(folder) is { } free && free - bytes.Length < SpaceKeptForStore)
        {
            throw new IOException($"only {free / 1024} KB left on the disk, kept for the player's progress");
        }
        Write(path, bytes, disk);
    }

    /// <summary>True for the temporary files this helper makes for <paramref name="path"/>.</summary>
    public static bool IsTemporaryOf(string candidate, string path) =>
        candidate.StartsWith(path + ".", StringComparison.Ordinal) && candidate.EndsWith(TemporarySuffix, StringComparison.Ordinal)
        && candidate.Length == TemporaryNameFor(path).Length;

    private static string TemporaryNameFor(string path) =>
        $"{path}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8))}{TemporarySuffix}";

    private static void TryDelete(DiskOperations disk, string path)
    {
        try
        {
            disk.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: no reader looks at it.
        }
    }
}
