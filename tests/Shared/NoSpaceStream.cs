/*
 * Passes flushes, length and position through to a wrapped stream but fails each write before a
 * byte reaches it, so the inner content stays as it was.
 */
namespace Quiltora.Tests.Shared;

/// <summary>A file on a full disk: it is there, but no byte written to it fits (ENOSPC, as the runtime reports it).</summary>
internal sealed class NoSpaceStream(Stream inner) : Stream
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
    /// <summary>
    /// The slice is checked first, so a bad offset or count throws ArgumentOutOfRangeException, not
    /// the disk error.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
    /// <summary>
    /// Even an empty span throws; 28 becomes the exception's HResult, which callers can test.
    /// </summary>
    public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device", 28);

    protected override void Dispose(bool disposing)
    {
        // This wrapper owns the inner stream and closes it too.
        if (disposing)
        {
            inner.Dispose();
        }
        base.Dispose(disposing);
    }
}
