using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quiltora.Game.Audio.Synthesis;

/// <summary>
/// Turns a <see cref="ClipRecipe"/> into a mono 16-bit clip at 44.1 kHz. Deterministic: noise comes from the
/// recipe's seed. The result never reaches full scale (scaled to the recipe's peak) and starts and ends
/// without a click: one-shots fade to silence, loops are cut at a quiet point of their own cycle.
/// </summary>
public static class Synthesizer
{
    public const int SampleRate = 44100;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SynthClip Render(ClipRecipe recipe)
    {
        var mix = Mix(recipe);
        var n = mix.Length;
        var offset = 0;
        if (recipe.Loop)
        {
            offset = QuietPoint(mix);
        }
        else
        {
            Fade(mix, recipe.FadeIn, recipe.FadeOut);
        }
        var scale = Peak(mix) is var max && max > 1e-9f ? (float)recipe.Peak * 32767f / max : 0f;
        var samples = new short[n];
        // Starting the loop at its quiet point turns the cycle round: the part from there to the end first.
        ToShorts(mix.AsSpan(offset), samples.AsSpan(0, n - offset), scale);
        ToShorts(mix.AsSpan(0, offset), samples.AsSpan(n - offset), scale);
        return new SynthClip(recipe.Name, samples, SampleRate, recipe.Loop);
    }

    /// <summary>All layers summed, filtered and given their room; not yet faded, cut or scaled.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] Mix(ClipRecipe recipe)
    {
        var n = Math.Max(1, (int)Math.Round(recipe.Length * SampleRate));
        var mix = new float[n];
        float[]? layerMix = null;
        var noise = new NoiseSource(recipe.Seed);
        var voice = new VoiceRenderer(SampleRate);
        foreach (var layer in recipe.Layers)
        {
            // A filter that does not move is the same over the sum of the notes as over each one: run it once.
            var fixedFilter = layer.Filter is { Sweep: 0 };
            var target = mix;
            if (fixedFilter)
            {
                layerMix ??= new float[n];
                Array.Clear(layerMix);
                target = layerMix;
            }
            foreach (var note in layer.Notes)
            {
                voice.Render(layer, note, target, recipe.Loop, !fixedFilter, ref noise);
            }
            if (fixedFilter)
            {
                LayerFilter.AddFiltered(layerMix!, mix, layer.Filter!, recipe.Loop, SampleRate);
            }
        }
        if (recipe.Reverb is { Mix: > 0 } room)
        {
            var reverb = new Reverb(room);
            if (recipe.Loop)
            {
                // A loop runs its last seconds through first, so the room enters the cycle in the state
                // the cycle's end leaves it in and the seam stays seamless.
                var warm = Math.Min(n, 4 * SampleRate);
                reverb.Process(mix.AsSpan(n - warm), writeBack: false);
            }
            reverb.Process(mix, writeBack: true);
        }
        return mix;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Peak(float[] mix)
    {
        var w = Vector<float>.Count;
        var vmax = Vector<float>.Zero;
        var i = 0;
        for (; i + w <= mix.Length; i += w)
        {
            vmax = Vector.Max(vmax, Vector.Abs(new Vector<float>(mix, i)));
        }
        var max = 0f;
        for (var j = 0; j < w; j++)
        {
            max = MathF.Max(max, vmax[j]);
        }
        for (; i < mix.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(mix[i]));
        }
        return max;
    }

    // The scale keeps every value inside ±32767, so no clamping is needed.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ToShorts(ReadOnlySpan<float> source, Span<short> target, float scale)
    {
        var w = Vector<int>.Count;
        var i = 0;
        for (; i + 2 * w <= source.Length; i += 2 * w)
        {
            var lo = Vector.ConvertToInt32(Vector.Round(new Vector<float>(source[i..]) * scale));
            var hi = Vector.ConvertToInt32(Vector.Round(new Vector<float>(source[(i + w)..]) * scale));
            Vector.Narrow(lo, hi).CopyTo(target[i..]);
        }
        for (; i < source.Length; i++)
        {
            target[i] = (short)MathF.Round(source[i] * scale);
        }
    }

    // Any rotation of a cycle is the same loop; pick one whose first and last samples sit near zero
    // so that even the very first start makes no click. The shift is at most 46 ms.
    private static int QuietPoint(float[] mix)
    {
        var n = mix.Length;
        var best = 0;
        var bestScore = float.MaxValue;
        for (var k = 0; k < Math.Min(n, 2048); k++)
        {
            var score = MathF.Abs(mix[k]) + MathF.Abs(mix[k == 0 ? n - 1 : k - 1]);
            if (score < bestScore)
            {
                bestScore = score;
                best = k;
            }
        }
        return best;
    }

    private static void Fade(float[] mix, double fadeIn, double fadeOut)
    {
        var n = mix.Length;
        var fi = Math.Min(n, Math.Max(1, (int)(fadeIn * SampleRate)));
        for (var i = 0; i < fi; i++)
        {
            mix[i] *= RaisedCosine(i / (float)fi);
        }
        var fo = Math.Min(n, Math.Max(1, (int)(fadeOut * SampleRate)));
        for (var i = 0; i < fo; i++)
        {
            mix[n - 1 - i] *= RaisedCosine(i / (float)fo);
        }
    }

    private static float RaisedCosine(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * x);
}
