namespace Quiltora.Engine;

/// <summary>
/// The file-system calls an atomic write is made of. Tests put their own in to see the order of
/// the calls and to make the disk full; the game uses <see cref="Real"/>.
/// </summary>
public class DiskOperations
{
    public static readonly DiskOperations Real = new();

    /// <summary>Creates a file that did not exist: a file or link already at the name makes it fail.</summary>
    public virtual Stream CreateNew(string path) =>
        new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1);

    /// <summary>Makes the written bytes durable before the file gets its final name.</summary>
    public virtual void FlushToDisk(Stream stream)
    {
        if (stream is FileStream file)
        {
            file.Flush(flushToDisk: true);
        }
        else
        {
            stream.Flush();
        }
    }

    /// <summary>Renames over the target; a link at the target is replaced, never followed.</summary>
    public virtual void Replace(string source, string target) => File.Move(source, target, overwrite: true);

    public virtual void SyncFolder(string folder) => DiskSync.SyncFolder(folder);

    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>Bytes the current user may still write in the folder; null when it can't be told.</summary>
    public virtual long? FreeBytes(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
