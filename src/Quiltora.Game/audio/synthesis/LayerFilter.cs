using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quiltora.Game.Audio.Synthesis;

/// <summary>
/// A fixed two-pole filter over a whole layer, as fast as the vector width allows: the layer is cut into
/// one segment per vector lane and the lanes filter their segments side by side. Each lane first runs over
/// the samples before its segment until the filter has forgotten its start, so the joins are exact.
/// </summary>
internal static class LayerFilter
{
    /// <summary>Adds the filtered <paramref name="source"/> to <paramref name="mix"/>.</summary>
    public static void AddFiltered(ReadOnlySpan<float> source, Span<float> mix, FilterRecipe recipe, bool loop, int sampleRate) =>
        Filter(source, mix, recipe, loop, sampleRate, add: true);

    /// <summary>
    /// Filters the samples where they are. Every sample is read before it is written: a lane reads
    /// ahead of itself only in its own segment, and the samples it warms up on belong to earlier
    /// segments (or, for a loop, the last one), which their lanes write only later.
    /// </summary>
    public static void FilterInPlace(Span<float> samples, FilterRecipe recipe, bool loop, int sampleRate) =>
        Filter(samples, samples, recipe, loop, sampleRate, add: false);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Filter(ReadOnlySpan<float> source, Span<float> mix, FilterRecipe recipe, bool loop, int sampleRate, bool add)
    {
        var n = source.Length;
        var lanes = Vector<float>.Count;
        var segment = (n + lanes - 1) / lanes;
        // The slower pole of the filter dies as exp(-π·fc·t / max(Q, 1/4Q)); run in until it is down by e^-16.
        var fc = Math.Clamp(recipe.Cutoff, 10.0, sampleRate * 0.45);
        var slowness = Math.Max(recipe.Q, 0.25 / recipe.Q);
        var warm = (int)Math.Min(n, Math.Ceiling(16 * slowness / (Math.PI * fc) * sampleRate) + 16);

        var g = Math.Tan(Math.PI * fc / sampleRate);
        var k = 1.0 / recipe.Q;
        var a1d = 1.0 / (1.0 + g * (g + k));
        var a1 = new Vector<float>((float)a1d);
        var a2 = new Vector<float>((float)(g * a1d));
        var a3 = new Vector<float>((float)(g * g * a1d));
        var kv = new Vector<float>((float)k);
        var ic1 = Vector<float>.Zero;
        var ic2 = Vector<float>.Zero;

        Span<float> lane = stackalloc float[lanes];
        for (var t = -warm; t < segment; t++)
        {
            for (var i = 0; i < lanes; i++)
            {
                var j = i * segment + t;
                if (j < 0)
                {
                    // Before the start: a loop's own end, a one-shot's silence.
                    j = loop ? j + n : -1;
                }
                lane[i] = j >= 0 && j < n ? source[j] : 0f;
            }
            var v0 = new Vector<float>(lane);
            var v3 = v0 - ic2;
            var v1 = a1 * ic1 + a2 * v3;
            var v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = v1 * 2f - ic1;
            ic2 = v2 * 2f - ic2;
            if (t < 0)
            {
                continue;
            }
            var y = recipe.Type switch
            {
                FilterType.Lowpass => v2,
                FilterType.Highpass => v0 - kv * v1 - v2,
                _ => v1,
            };
            y.CopyTo(lane);
            for (var i = 0; i < lanes; i++)
            {
                var j = i * segment + t;
                if (j < n)
                {
                    mix[j] = add ? mix[j] + lane[i] : lane[i];
                }
            }
        }
    }
}
