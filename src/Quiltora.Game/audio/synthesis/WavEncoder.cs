/*
 * Lays 16-bit samples out as a WAV image, either in one new array or straight onto a stream. Both
 * ways share one header writer, then append the samples in little-endian order: as a plain memory
 * copy where the machine already stores them so, else value by value. No state is kept between
 * calls.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Quiltora.Game.Audio.Synthesis;

/// <summary>Mono 16-bit PCM in a RIFF/WAVE container, the plainest form every loader reads.</summary>
public static class WavEncoder
{
    public const int HeaderBytes = 44;

    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate)
    {
        var bytes = new byte[HeaderBytes + samples.Length * 2];
        WriteHeader(bytes, samples.Length, sampleRate);
        var data = bytes.AsSpan(HeaderBytes);
        if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.AsBytes(samples).CopyTo(data);
        }
        else
        {
            for (var i = 0; i < samples.Length; i++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], samples[i]);
            }
        }
        return bytes;
    }

    /// <summary>The same bytes as <see cref="Encode"/>, written to a stream without a copy of the samples (a track's are 9 MB).</summary>
    public static void Write(Stream stream, ReadOnlySpan<short> samples, int sampleRate)
    {
        // The samples' memory can go out as it stands only if it is little-endian; otherwise the
        // reordered copy is needed.
        if (!BitConverter.IsLittleEndian)
        {
            stream.Write(Encode(samples, sampleRate));
            return;
        }
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, samples.Length, sampleRate);
        stream.Write(header);
        stream.Write(MemoryMarshal.AsBytes(samples));
    }

    /// <summary>
    /// Fills all 44 bytes at fixed offsets, so the span must hold at least that many.
    /// </summary>
    private static void WriteHeader(Span<byte> s, int sampleCount, int sampleRate)
    {
        var dataBytes = sampleCount * 2;
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 3 samples give 6 data bytes, 42 here and
        // a 50-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second, at two bytes a sample: 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
    }
}
