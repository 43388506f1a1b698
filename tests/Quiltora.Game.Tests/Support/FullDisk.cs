using Quiltora.Tests.Shared;
using Quiltora.Engine;

namespace Quiltora.Game.Tests.Support;

/// <summary>
/// The real file system, except that while <see cref="Full"/> is set no written byte fits, as on
/// a full disk (the error carries ENOSPC, as the runtime reports it), and the free space the
/// disk reports can be set; while <see cref="Denied"/> is set no file may be created, as in a
/// folder of another user's. Installed as <see cref="AtomicFile.Disk"/> for the test's length.
/// </summary>
public sealed class FullDisk : DiskOperations, IDisposable
{
    private readonly DiskOperations previous = AtomicFile.Disk;

    public FullDisk() => AtomicFile.Disk = this;

    public bool Full { get; set; }

    public bool Denied { get; set; }

    public long? Free { get; set; }

    /// <summary>The files whose bytes did not fit, by name.</summary>
    public List<string> Refused { get; } = new();

    public override Stream CreateNew(string path)
    {
        if (Denied)
        {
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        }
        var stream = base.CreateNew(path);
        if (!Full)
        {
            return stream;
        }
        lock (Refused)
        {
            Refused.Add(Path.GetFileName(path));
        }
        return new NoSpaceStream(stream);
    }

    public override long? FreeBytes(string folder) => Free ?? base.FreeBytes(folder);

    public void Dispose() => AtomicFile.Disk = previous;
}
