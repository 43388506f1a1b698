namespace Quiltora.Game.Audio.Synthesis;

/// <summary>A rendered clip: mono 16-bit samples at <see cref="SampleRate"/>.</summary>
public sealed class SynthClip
{
    public SynthClip(string name, short[] samples, int sampleRate, bool loop)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Loop = loop;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>The clip's end flows into its start; play it looped.</summary>
    public bool Loop { get; }
    public double Duration => Samples.Length / (double)SampleRate;

    /// <summary>The samples as floats in -1..1 (the engine's clip form), exactly the 16-bit values.</summary>
    public float[] ToFloats()
    {
        var f = new float[Samples.Length];
        for (var i = 0; i < f.Length; i++)
        {
            f[i] = Samples[i] / 32767f;
        }
        return f;
    }

    /// <summary>The clip as a .wav file image (for loading from memory).</summary>
    public byte[] ToWav() => WavEncoder.Encode(Samples, SampleRate);
}
