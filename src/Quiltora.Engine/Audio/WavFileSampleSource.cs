/*
 * Streams samples from disk: the constructor parses the header once through ReadHeader, and each
 * Read then seeks to the asked frame and converts 16-bit integers to floats. Every Read moves the
 * one file position and overwrites the one piece buffer, so calls on an instance must not overlap.
 * The file stays open until Dispose.
 */
using System.Buffers.Binary;

namespace Quiltora.Engine;

/// <summary>
/// A 16-bit PCM WAV file read a piece at a time, so a long track plays without being held in
/// memory: only the file's read buffer and one piece of samples are.
/// </summary>
public sealed class WavFileSampleSource : IAudioSampleSource
{
    private const int PieceBytes = 16 * 1024;

    private readonly FileStream file;
    private readonly long dataStart;
    private readonly byte[] piece = new byte[PieceBytes];

    public WavFileSampleSource(string path)
    {
        // A buffer size of 1 turns off FileStream's own buffering; the piece array does that job.
        file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        try
        {
            (dataStart, var dataBytes, SampleRate, Channels) = ReadHeader(file, path);
            // Counts whole frames only: 10 data bytes in stereo give 10 / 4 = 2. ReadHeader has
            // already rejected zero channels.
            FrameCount = dataBytes / (2 * Channels);
        }
        catch
        {
            // A throwing constructor leaves the caller nothing to dispose, so the file must be
            // closed here.
            file.Dispose();
            throw;
        }
    }

    public int SampleRate { get; }

    public int Channels { get; }

    public long FrameCount { get; }

    public int Read(long frame, Span<float> destination)
    {
        var frames = (int)Math.Clamp(FrameCount - frame, 0, destination.Length / Channels);
        var samples = frames * Channels;
        var done = 0;
        file.Position = dataStart + frame * Channels * 2;
        while (done < samples)
        {
            // Takes at most 8192 samples a pass, so 20000 go as 8192, 8192 and 3616.
            var want = Math.Min(samples - done, PieceBytes / 2) * 2;
            var got = 0;
            while (got < want)
            {
                // May return fewer bytes than asked, even half a sample, hence the loop until the
                // piece is full.
                var n = file.Read(piece, got, want - got);
                if (n == 0)
                {
                    // A file cut short: the rest reads as silence.
                    piece.AsSpan(got, want - got).Clear();
                    break;
                }
                got += n;
            }
            for (var i = 0; i < want / 2; i++)
            {
                // Divides by the 32767 that AudioClip.ToWav multiplies by, so a 1 written there
                // reads back as exactly 1.
                destination[done + i] = BinaryPrimitives.ReadInt16LittleEndian(piece.AsSpan(i * 2)) / 32767f;
            }
            done += want / 2;
        }
        return frames;
    }

    public void Dispose() => file.Dispose();

    private static (long DataStart, long DataBytes, int Rate, int Channels) ReadHeader(FileStream file, string path)
    {
        var head = new byte[12];
        if (file.Read(head) != 12 || !head.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !head.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new FormatException($"'{path}' is not a WAV file.");
        }
        int channels = 0, rate = 0, bits = 0, format = 0;
        var chunk = new byte[8];
        while (file.Read(chunk) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk.AsSpan(4));
            if (chunk.AsSpan(0, 4).SequenceEqual("fmt "u8))
            {
                var fmt = new byte[Math.Max(16, size)];
                if (file.Read(fmt, 0, (int)size) < 16)
                {
                    break;
                }
                format = BinaryPrimitives.ReadInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadInt16LittleEndian(fmt.AsSpan(2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt.AsSpan(4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(fmt.AsSpan(14));
                file.Position += size & 1;
            }
            else if (chunk.AsSpan(0, 4).SequenceEqual("data"u8))
            {
                // A data chunk ahead of the fmt chunk fails here too, since format is still 0.
                if (format != 1 || bits != 16 || channels <= 0 || rate <= 0)
                {
                    throw new FormatException($"'{path}': only 16-bit PCM is streamed.");
                }
                // The stated size may exceed what the file holds; the smaller one keeps FrameCount
                // within real data.
                return (file.Position, Math.Min(size, file.Length - file.Position), rate, channels);
            }
            else
            {
                file.Position += size + (size & 1);
            }
        }
        throw new FormatException($"'{path}' has no sound data.");
    }
}
