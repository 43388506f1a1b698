using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quiltora.Game.Audio.Synthesis;

/// <summary>
/// A small mono room: parallel combs, each darkened by a two-tap average in its loop, into series all-passes.
/// Every delay is longer than a chunk, so a chunk of samples reads only what earlier chunks wrote and the
/// whole room runs a vector at a time (a one-pole damper in the loop would chain every sample to the last).
/// </summary>
internal sealed class Reverb
{
    // Mutually prime lengths at 44.1 kHz so the echoes do not line up into a buzz.
    private static readonly int[] CombLengths = [1557, 1617, 1491, 1422, 1277, 1356];
    private static readonly int[] AllpassLengths = [556, 441, 341];
    private const int Chunk = 256;

    private readonly float[][] combs;
    private readonly int[] combPos;
    private readonly float[][] allpasses;
    private readonly int[] allpassPos;
    private readonly float feedNow;
    private readonly float feedBefore;
    private readonly float wet;
    private readonly float dry;
    private readonly float[] wetChunk = new float[Chunk];

    public Reverb(ReverbRecipe recipe)
    {
        // A comb of delay L keeps L + 1 samples: y[n-L] and y[n-L-1] feed y[n].
        combs = [.. CombLengths.Select(l => new float[l + 1])];
        combPos = new int[CombLengths.Length];
        allpasses = [.. AllpassLengths.Select(l => new float[l])];
        allpassPos = new int[AllpassLengths.Length];
        var feedback = (float)(0.7 + 0.28 * Math.Clamp(recipe.Room, 0, 1));
        var damp = (float)(0.5 * Math.Clamp(recipe.Damp, 0, 1));
        feedNow = feedback * (1 - damp);
        feedBefore = feedback * damp;
        var mix = (float)Math.Clamp(recipe.Mix, 0, 1);
        // Each comb raises the power of a noisy input by about 1/(1 - feedback²); bring the wet path back to
        // about the dry loudness.
        wet = mix * MathF.Sqrt(1 - feedback * feedback) / (0.5f * MathF.Sqrt(CombLengths.Length));
        dry = 1 - mix;
    }

    /// <summary>Seconds for the room to fall by 60 dB after the sound stops: the longest comb's echoes at its feedback.</summary>
    public static double DecaySeconds(ReverbRecipe recipe)
    {
        var feedback = 0.7 + 0.28 * Math.Clamp(recipe.Room, 0, 1);
        return 6.9078 * CombLengths.Max() / Synthesizer.SampleRate / -Math.Log(feedback);
    }

    /// <summary>Runs <paramref name="samples"/> through the room; <paramref name="writeBack"/> false only warms it up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> samples, bool writeBack)
    {
        for (var at = 0; at < samples.Length; at += Chunk)
        {
            var chunk = samples.Slice(at, Math.Min(Chunk, samples.Length - at));
            var acc = wetChunk.AsSpan(0, chunk.Length);
            acc.Clear();
            for (var c = 0; c < combs.Length; c++)
            {
                combPos[c] = Comb(combs[c], combPos[c], chunk, acc);
            }
            for (var a = 0; a < allpasses.Length; a++)
            {
                allpassPos[a] = Allpass(allpasses[a], allpassPos[a], acc);
            }
            if (writeBack)
            {
                Blend(chunk, acc);
            }
        }
    }

    // y[n] = x[n]/2 + fb·((1-d)·y[n-L] + d·y[n-L-1]); adds y[n-L] to the output. The slot about to be written
    // holds y[n-L-1] and the next one y[n-L].
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Comb(float[] buf, int p, ReadOnlySpan<float> input, Span<float> output)
    {
        var size = buf.Length;
        var w = Vector<float>.Count;
        var k = 0;
        while (k < input.Length)
        {
            // Stay clear of the buffer's end so every read and write is one straight run.
            var run = Math.Min(input.Length - k, size - 1 - p);
            var j = 0;
            for (; j + w <= run; j += w)
            {
                var before = new Vector<float>(buf, p + j);
                var now = new Vector<float>(buf, p + j + 1);
                (new Vector<float>(output[(k + j)..]) + now).CopyTo(output[(k + j)..]);
                (new Vector<float>(input[(k + j)..]) * 0.5f + now * feedNow + before * feedBefore).CopyTo(buf, p + j);
            }
            for (; j < run; j++)
            {
                var before = buf[p + j];
                var now = buf[p + j + 1];
                output[k + j] += now;
                buf[p + j] = input[k + j] * 0.5f + now * feedNow + before * feedBefore;
            }
            k += run;
            p += run;
            if (p == size - 1 && k < input.Length)
            {
                // The one sample whose taps straddle the end.
                var before = buf[p];
                var now = buf[0];
                output[k] += now;
                buf[p] = input[k] * 0.5f + now * feedNow + before * feedBefore;
                k++;
                p = 0;
            }
            else if (p == size - 1)
            {
                break;
            }
        }
        return p;
    }

    // Schroeder all-pass (gain ½): out = y[n-L] - x, y[n] = x + y[n-L]/2; in place on the wet signal.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Allpass(float[] buf, int p, Span<float> signal)
    {
        var size = buf.Length;
        var w = Vector<float>.Count;
        var k = 0;
        while (k < signal.Length)
        {
            var run = Math.Min(signal.Length - k, size - p);
            var j = 0;
            for (; j + w <= run; j += w)
            {
                var x = new Vector<float>(signal[(k + j)..]);
                var old = new Vector<float>(buf, p + j);
                (x + old * 0.5f).CopyTo(buf, p + j);
                (old - x).CopyTo(signal[(k + j)..]);
            }
            for (; j < run; j++)
            {
                var x = signal[k + j];
                var old = buf[p + j];
                buf[p + j] = x + old * 0.5f;
                signal[k + j] = old - x;
            }
            k += run;
            p += run;
            if (p == size)
            {
                p = 0;
            }
        }
        return p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Blend(Span<float> dryAndOut, ReadOnlySpan<float> wetSignal)
    {
        var w = Vector<float>.Count;
        var j = 0;
        for (; j + w <= dryAndOut.Length; j += w)
        {
            (new Vector<float>(dryAndOut[j..]) * dry + new Vector<float>(wetSignal[j..]) * wet).CopyTo(dryAndOut[j..]);
        }
        for (; j < dryAndOut.Length; j++)
        {
            dryAndOut[j] = dryAndOut[j] * dry + wetSignal[j] * wet;
        }
    }
}
