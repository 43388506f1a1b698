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

    private sealed class NoSpaceStream(Stream inner) : Stream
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
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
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
