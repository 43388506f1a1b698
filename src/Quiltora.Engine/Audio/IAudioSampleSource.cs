namespace Quiltora.Engine;

/// <summary>Where a stream reads its samples: a clip in memory or a WAV file read a piece at a time.</summary>
public interface IAudioSampleSource : IDisposable
{
    int SampleRate { get; }

    int Channels { get; }

    long FrameCount { get; }

    /// <summary>Copies frames from <paramref name="frame"/> on into <paramref name="destination"/> (interleaved); returns the frames copied.</summary>
    int Read(long frame, Span<float> destination);
}

/// <summary>A clip's own samples as a source.</summary>
public sealed class ClipSampleSource(AudioClip clip) : IAudioSampleSource
{
    public int SampleRate => clip.SampleRate;

    public int Channels => clip.Channels;

    public long FrameCount => clip.FrameCount;

    public int Read(long frame, Span<float> destination)
    {
        var frames = (int)Math.Clamp(FrameCount - frame, 0, destination.Length / Channels);
        clip.Samples.AsSpan((int)frame * Channels, frames * Channels).CopyTo(destination);
        return frames;
    }

    public void Dispose() { }
}
