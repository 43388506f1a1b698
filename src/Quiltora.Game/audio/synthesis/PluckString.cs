using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quiltora.Game.Audio.Synthesis;

/// <summary>
/// A plucked string: a burst circulating in a delay loop one period long, averaged on every pass, so
/// the upper harmonics die first as they do on a real string. The loop reads one period back, so only that
/// much of the note and the block still to be heard is kept, in a window slid along the note (a track's
/// hundreds of notes each held whole came to a third of its synthesis's memory). As the loop is longer than
/// a vector, a vector of new samples depends only on samples already computed.
/// </summary>
internal sealed class PluckString
{
    // y[i] is the note's sample offset + i.
    private float[] y;
    private int offset;
    private readonly int length;
    private readonly int whole;
    private readonly float c0;
    private readonly float c1;
    private readonly float c2;
    private int time;
    private int filled;

    public PluckString(double frequency, double brightness, double ring, int samples, int sampleRate, ref NoiseSource noise)
    {
        var period = Math.Max(Vector<float>.Count + 3.0, sampleRate / frequency);
        // The averaging of two neighbours adds half a sample to the loop.
        var delay = period - 0.5;
        whole = (int)delay;
        var frac = (float)(delay - whole);
        // The taps also lowpass the loop, and the more passes per second the more the fundamental loses:
        // make up that loss at the fundamental so every note rings for `ring` seconds, high or low.
        var omega = 2 * Math.PI * frequency / sampleRate;
        var re = (1 - frac) / 2.0 + Math.Cos(omega) / 2.0 + frac / 2.0 * Math.Cos(2 * omega);
        var im = Math.Sin(omega) / 2.0 + frac / 2.0 * Math.Sin(2 * omega);
        var tapLoss = Math.Sqrt(re * re + im * im);
        var loopGain = (float)Math.Min(0.9999, Math.Exp(-6.9078 * period / (Math.Max(ring, 0.01) * sampleRate)) / tapLoss);
        // Room for one block past the note, as the last block may be rounded up to whole vectors.
        length = samples + OscillatorBank.Block;
        y = new float[Math.Min(length, 2 * (whole + 3) + 4 * OscillatorBank.Block)];
        // The string starts bent into a triangle, plucked a third of the way along, with a little noise for
        // the grain of a real pluck: the triangle gives every note a strong, steady fundamental, where pure
        // noise would leave the fundamental's share to chance. The shape is laid out as one period repeating
        // (its smoothing run once round first), so where the loop takes over there is no seam.
        filled = Math.Min(length, whole + 2);
        var grains = new float[(int)Math.Ceiling(period)];
        for (var i = 0; i < grains.Length; i++)
        {
            grains[i] = noise.NextSigned();
        }
        var b = (float)Math.Clamp(brightness, 0.02, 1.0);
        var lp = 0f;
        for (var i = -grains.Length; i < filled; i++)
        {
            var x = (float)(((i + grains.Length) + 0.5) / period % 1.0);
            var shape = x < 0.3f ? x / 0.3f : (1 - x) / 0.7f;
            lp += b * (shape + 0.18f * grains[(int)(x * grains.Length)] - lp);
            if (i >= 0)
            {
                y[i] = lp;
            }
        }
        // An offset would ring on in the loop; take the mean over one period off, and scale to ±1.
        var count = Math.Min(filled, grains.Length);
        var mean = 0f;
        for (var i = 0; i < count; i++)
        {
            mean += y[i];
        }
        mean /= count;
        var peak = 1e-6f;
        for (var i = 0; i < filled; i++)
        {
            y[i] -= mean;
            peak = Math.Max(peak, Math.Abs(y[i]));
        }
        for (var i = 0; i < filled; i++)
        {
            y[i] /= peak;
        }
        // y[n] = g/2 · ((1-f)·y[n-D] + y[n-D-1] + f·y[n-D-2]): the delay D + ½ + f is one period.
        c0 = loopGain * 0.5f * (1 - frac);
        c1 = loopGain * 0.5f;
        c2 = loopGain * 0.5f * frac;
    }

    /// <summary>Adds the next <paramref name="m"/> samples of the string to <paramref name="output"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(float[] output, int m)
    {
        var w = Vector<float>.Count;
        var end = Math.Min(time + m, length);
        if (end - offset > y.Length)
        {
            Slide(end);
        }
        var n = filled;
        var o = offset;
        var span = y.AsSpan();
        for (; n + w <= end; n += w)
        {
            var v = new Vector<float>(span[(n - whole - o)..]) * c0
                + new Vector<float>(span[(n - whole - 1 - o)..]) * c1
                + new Vector<float>(span[(n - whole - 2 - o)..]) * c2;
            v.CopyTo(span[(n - o)..]);
        }
        for (; n < end; n++)
        {
            y[n - o] = y[n - whole - o] * c0 + y[n - whole - 1 - o] * c1 + y[n - whole - 2 - o] * c2;
        }
        filled = Math.Max(filled, n);
        for (var k = 0; k < m && time + k < end; k++)
        {
            output[k] += y[time + k - o];
        }
        time += m;
    }

    // Keeps what is still to be heard and the period the loop reads back, at the window's start.
    private void Slide(int end)
    {
        var keep = Math.Max(offset, Math.Min(time, filled - whole - 2));
        y.AsSpan(keep - offset, filled - keep).CopyTo(y);
        offset = keep;
        if (end - offset > y.Length)
        {
            Array.Resize(ref y, end - offset);
        }
    }
}
