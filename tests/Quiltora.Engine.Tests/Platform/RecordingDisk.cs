using Quiltora.Tests.Shared;
namespace Quiltora.Engine.Tests.Platform;

/// <summary>
/// The real file system, with every call of an atomic write noted in order ("create NAME",
/// "flush NAME LENGTH", "replace NAME TARGET", "sync FOLDER"), and a disk that can be made full.
/// </summary>
public sealed class RecordingDisk : DiskOperations
{
    private readonly Dictionary<Stream, string> names = new();

    public List<string> Calls { get; } = new();

    /// <summary>While set, files are created but their bytes do not fit (as on a full disk).</summary>
    public bool Full { get; set; }

    /// <summary>What the disk says is left; null tells nothing.</summary>
    public long? Free { get; set; }

    public override Stream CreateNew(string path)
    {
        var stream = base.CreateNew(path);
        lock (Calls)
        {
            names[stream] = Path.GetFileName(path);
            Calls.Add("create " + Path.GetFileName(path));
        }
        return Full ? new NoSpaceStream(stream) : stream;
    }

    public override void FlushToDisk(Stream stream)
    {
        base.FlushToDisk(stream);
        lock (Calls)
        {
            Calls.Add($"flush {names[stream]} {stream.Length}");
        }
    }

    public override void Replace(string source, string target)
    {
        lock (Calls)
        {
            Calls.Add($"replace {Path.GetFileName(source)} {Path.GetFileName(target)}");
        }
        base.Replace(source, target);
    }

    public override void SyncFolder(string folder)
    {
        lock (Calls)
        {
            Calls.Add("sync " + folder);
        }
        base.SyncFolder(folder);
    }

    public override long? FreeBytes(string folder) => Free;
}
