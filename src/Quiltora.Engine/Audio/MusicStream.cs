namespace Quiltora.Engine;

/// <summary>
/// A voice the device pulls samples from, a buffer at a time, instead of a whole clip handed over
/// at once. A looping stream runs from its last frame straight into its first, inside one buffer,
/// so the loop's seam is the source's own. Volume changes are ramped across the next buffer
/// filled, so a fade is smooth however seldom the frames come.
/// </summary>
public sealed class MusicStream : IDisposable
{
    private readonly IAudioSampleSource source;
    private float applied;
    private float target;

    public MusicStream(IAudioSampleSource source, bool loop, float volume = 1f)
    {
        this.source = source;
        Loop = loop;
        applied = target = Math.Clamp(volume, 0, 1);
    }

    public bool Loop { get; }

    public int SampleRate => source.SampleRate;

    public int Channels => source.Channels;

    public long FrameCount => source.FrameCount;

    /// <summary>The next frame to be delivered, inside the source.</summary>
    public long Position { get; private set; }

    /// <summary>A stream that does not loop has delivered its last frame.</summary>
    public bool Finished => !Loop && Position >= source.FrameCount;

    public float Volume
    {
        get => target;
        set => target = Math.Clamp(value, 0, 1);
    }

    /// <summary>
    /// Fills the whole of <paramref name="destination"/> (interleaved frames) with what comes next,
    /// silence after a one-shot's end; returns the frames that came from the source.
    /// </summary>
    public int Fill(Span<float> destination)
    {
        var channels = source.Channels;
        var frames = destination.Length / channels;
        var delivered = 0;
        while (delivered < frames && !(Finished || source.FrameCount == 0))
        {
            var got = source.Read(Position, destination[(delivered * channels)..(frames * channels)]);
            if (got <= 0)
            {
                break;
            }
            delivered += got;
            Position += got;
            if (Loop && Position >= source.FrameCount)
            {
                Position = 0;
            }
        }
        destination[(delivered * channels)..].Clear();
        ApplyVolume(destination[..(frames * channels)], channels);
        return delivered;
    }

    private void ApplyVolume(Span<float> samples, int channels)
    {
        var frames = samples.Length / channels;
        var to = target;
        if (applied == to)
        {
            if (to != 1f)
            {
                foreach (ref var s in samples)
                {
                    s *= to;
                }
            }
            return;
        }
        var step = (to - applied) / Math.Max(1, frames);
        var g = applied;
        for (var f = 0; f < frames; f++)
        {
            g += step;
            for (var c = 0; c < channels; c++)
            {
                samples[f * channels + c] *= g;
            }
        }
        applied = to;
    }

    public void Dispose() => source.Dispose();
}
