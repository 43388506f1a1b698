namespace Quiltora.Game.Audio.Synthesis;

/// <summary>
/// The mixing buffers a render needs (the clip's sum and, for a filtered layer that is not the
/// first, that layer's; each a float a sample: 19 MB for a two-minute track), kept for the next
/// render on the same thread: tracks rendered one after another then leave no such garbage
/// behind. Not shared between threads.
/// </summary>
/// <param name="longest">The most samples any clip rendered with these buffers will mix.</param>
public sealed class SynthBuffers(int longest = 0)
{
    private float[] mix = [];
    private float[] layer = [];

    /// <summary>The clip's sum, cleared, <paramref name="n"/> samples long.</summary>
    internal Span<float> Mix(int n) => Cleared(ref mix, n);

    /// <summary>One layer's notes before its filter, cleared.</summary>
    internal Span<float> Layer(int n) => Cleared(ref layer, n);

    private Span<float> Cleared(ref float[] buffer, int n)
    {
        if (buffer.Length < n)
        {
            // Made once for the longest clip to come (its Synthesizer.MixFrames), else a quarter
            // more than asked, so that a longer track seldom leaves the old buffer behind.
            buffer = new float[Math.Max(n, Math.Max(longest, buffer.Length + buffer.Length / 4))];
            return buffer.AsSpan(0, n);
        }
        var span = buffer.AsSpan(0, n);
        span.Clear();
        return span;
    }
}
