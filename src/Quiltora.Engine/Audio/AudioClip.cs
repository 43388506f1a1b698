using System.Buffers.Binary;

namespace Quiltora.Engine;

/// <summary>
/// A sound: interleaved float samples from -1 to 1 at a sample rate, held in memory, or a long
/// track left where it is (a file) and streamed from there when it plays.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<IAudioSampleSource>? openStream;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0 || channels <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate and channels must be positive.");
        }
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = samples.Length / channels;
    }

    private AudioClip(string name, Func<IAudioSampleSource> open, int sampleRate, int channels, int frames)
        : this(name, [], sampleRate, channels)
    {
        openStream = open;
        FrameCount = frames;
    }

    /// <summary>A clip that is only ever streamed, each time from a fresh reader that <paramref name="open"/> makes.</summary>
    public static AudioClip Streamed(string name, Func<IAudioSampleSource> open, int sampleRate, int channels, int frames) =>
        new(name, open, sampleRate, channels, frames);

    /// <summary>A clip that is only ever streamed: its samples stay in the WAV file.</summary>
    public static AudioClip StreamedFromWav(string name, string path)
    {
        using var probe = new WavFileSampleSource(path);
        return new AudioClip(name, () => new WavFileSampleSource(path), probe.SampleRate, probe.Channels, (int)probe.FrameCount);
    }

    /// <summary>The samples are not in memory; play the clip through <see cref="OpenSource"/>.</summary>
    public bool IsStreamed => openStream != null;

    /// <summary>A fresh reader of the clip's samples, for a stream of its own.</summary>
    public IAudioSampleSource OpenSource() => openStream?.Invoke() ?? new ClipSampleSource(this);

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>A 16-bit PCM WAV file of the samples.</summary>
    public byte[] ToWav()
    {
        var dataBytes = Samples.Length * 2;
        var wav = new byte[44 + dataBytes];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < Samples.Length; i++)
        {
            var v = (short)MathF.Round(Math.Clamp(Samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], v);
        }
        return wav;
    }

    /// <summary>Reads a PCM WAV file (8, 16 or 32-bit integer, or 32-bit float).</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8))
        {
            throw new FormatException($"'{name}' is not a WAV file.");
        }
        int channels = 0, rate = 0, bits = 0, format = 0;
        var pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(wav[(pos + 4)..]);
            var body = wav.Slice(pos + 8, Math.Min(size, wav.Length - pos - 8));
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                return new AudioClip(name, Decode(name, body, format, bits), rate, channels);
            }
            pos += 8 + size + (size & 1);
        }
        throw new FormatException($"'{name}' has no sound data.");
    }

    private static float[] Decode(string name, ReadOnlySpan<byte> data, int format, int bits)
    {
        var bytes = bits / 8;
        if (bytes == 0 || (format != 1 && format != 3))
        {
            throw new FormatException($"'{name}': only PCM or float WAV files are read.");
        }
        var samples = new float[data.Length / bytes];
        for (var i = 0; i < samples.Length; i++)
        {
            var b = data[(i * bytes)..];
            samples[i] = (format, bits) switch
            {
                (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(b),
                (1, 8) => (b[0] - 128) / 128f,
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                (1, 24) => ((b[0] | (b[1] << 8) | ((sbyte)b[2] << 16))) / 8388608f,
                (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
                _ => throw new FormatException($"'{name}': {bits}-bit samples are not read."),
            };
        }
        return samples;
    }
}
