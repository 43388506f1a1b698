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
        return Full ? new FullStream(stream) : stream;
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

    /// <summary>Takes no byte, as a file on a full disk does.</summary>
    private sealed class FullStream(Stream inner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) =>
            throw new IOException("No space left on device", 28);

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device", 28);

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
