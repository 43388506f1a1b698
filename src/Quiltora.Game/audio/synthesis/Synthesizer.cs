using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quiltora.Game.Audio.Synthesis;

/// <summary>
/// Turns a <see cref="ClipRecipe"/> into a mono 16-bit clip at 44.1 kHz. Deterministic: noise comes from the
/// recipe's seed. Every clip is rid of any DC offset and brought to the loudness of its kind, measured
/// K-weighted, never past the peak ceiling. One-shots run on past their authored length until their tails
/// have died away, and start and end in silence; loops are cut where their cycle starts, every tail wrapped
/// round to the start, so the end flows into the beginning.
/// </summary>
public static class Synthesizer
{
    public const int SampleRate = 44100;

    /// <summary>No clip's sample comes nearer full scale than this (−1 dBFS).</summary>
    public const double PeakCeiling = 0.89;

    /// <summary>A one-shot's tail is cut once it stays below this level, in dBFS.</summary>
    public const double TailFloorDb = -70;

    // A one-pole high-pass at a few hertz: no one hears there, and an offset there wastes headroom.
    private const double DcCutoffHz = 4;

    /// <param name="buffers">Mixing buffers to reuse from one clip to the next (a track's are tens of MB); new ones when null.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SynthClip Render(ClipRecipe recipe, SynthBuffers? buffers = null)
    {
        var authored = AuthoredFrames(recipe);
        var mix = Mix(recipe, MixFrames(recipe), buffers ?? new SynthBuffers());
        RemoveDc(mix, recipe.Loop);
        var gain = LoudnessGain(mix, recipe);
        var n = mix.Length;
        if (!recipe.Loop)
        {
            n = TailEnd(mix, authored, gain, recipe.FadeOut);
            Fade(mix[..n], recipe.FadeIn, recipe.FadeOut);
            // The tail cut changes the figure a little: measure the clip as it will be heard.
            gain = LoudnessGain(mix[..n], recipe);
        }
        var samples = new short[n];
        ToShorts(mix[..n], samples, gain * 32767f);
        return new SynthClip(recipe.Name, samples, SampleRate, recipe.Loop);
    }

    /// <summary>The samples a render mixes: a loop's cycle, a one-shot's authored length and room for its tail.</summary>
    public static int MixFrames(ClipRecipe recipe) => recipe.Loop ? AuthoredFrames(recipe) : AuthoredFrames(recipe) + TailFrames(recipe);

    /// <summary>The clip's length as written, in samples.</summary>
    public static int AuthoredFrames(ClipRecipe recipe) => Math.Max(1, (int)Math.Round(recipe.Length * SampleRate));

    // Room for every note's release and the room's reverberation after the authored end.
    private static int TailFrames(ClipRecipe recipe)
    {
        var release = recipe.Layers.Count == 0 ? 0 : recipe.Layers.Max(l => l.Envelope.Release * 1.6);
        var room = recipe.Reverb is { Mix: > 0 } r ? Reverb.DecaySeconds(r) * 1.25 : 0;
        return (int)Math.Ceiling((release + room + 0.05) * SampleRate);
    }

    // The gain that brings the clip to its kind's loudness, held under the peak ceiling.
    private static float LoudnessGain(ReadOnlySpan<float> mix, ClipRecipe recipe)
    {
        var peak = Peak(mix);
        if (peak < 1e-9f)
        {
            return 0f;
        }
        // The silence gate is absolute, so what it leaves out depends on the level: measure again at
        // the level found until the figure settles.
        var gain = 1.0;
        for (var pass = 0; pass < 4; pass++)
        {
            var loudness = LoudnessMeter.Integrated(mix, SampleRate, (float)gain);
            if (double.IsNegativeInfinity(loudness))
            {
                gain = 1 / peak;
                continue;
            }
            var step = recipe.Kind.TargetLoudness() - loudness;
            gain *= Math.Pow(10, step / 20);
            if (Math.Abs(step) < 0.01)
            {
                break;
            }
        }
        return (float)Math.Min(gain, Math.Min(recipe.Peak, PeakCeiling) / peak);
    }

    // Where a one-shot's tail has fallen below the floor for good, plus its fade; never before the authored end.
    private static int TailEnd(ReadOnlySpan<float> mix, int authored, float gain, double fadeOut)
    {
        var floor = (float)(Math.Pow(10, TailFloorDb / 20) / Math.Max(gain, 1e-9f));
        var last = mix.Length - 1;
        while (last > 0 && MathF.Abs(mix[last]) < floor)
        {
            last--;
        }
        var fade = Math.Max(1, (int)(fadeOut * SampleRate));
        return Math.Clamp(Math.Max(last + 1 + fade, authored), 1, mix.Length);
    }

    // One-pole high-pass. A loop is run through its last seconds first, so the filter enters the cycle in
    // the state the cycle's end leaves it in.
    private static void RemoveDc(Span<float> mix, bool loop)
    {
        var r = Math.Exp(-2 * Math.PI * DcCutoffHz / SampleRate);
        double x1 = 0, y1 = 0;
        if (loop)
        {
            var warm = Math.Min(mix.Length, 2 * SampleRate);
            for (var i = mix.Length - warm; i < mix.Length; i++)
            {
                y1 = mix[i] - x1 + r * y1;
                x1 = mix[i];
            }
        }
        for (var i = 0; i < mix.Length; i++)
        {
            double x = mix[i];
            y1 = x - x1 + r * y1;
            x1 = x;
            mix[i] = (float)y1;
        }
    }

    /// <summary>All layers summed, filtered and given their room; not yet faded, cut or scaled.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Span<float> Mix(ClipRecipe recipe, int n, SynthBuffers buffers)
    {
        var authored = AuthoredFrames(recipe);
        var mix = buffers.Mix(n);
        var layerMix = Span<float>.Empty;
        var noise = new NoiseSource(recipe.Seed);
        var voice = new VoiceRenderer(SampleRate);
        var mixIsSilent = true;
        foreach (var layer in recipe.Layers)
        {
            // A filter that does not move is the same over the sum of the notes as over each one: run it once.
            var fixedFilter = layer.Filter is { Sweep: 0 };
            // The first layer has the mix to itself and is filtered there: a track's layer buffer is
            // 19 MB, and every authored track's filtered layer comes first.
            var inPlace = fixedFilter && mixIsSilent;
            var target = mix;
            if (fixedFilter && !inPlace)
            {
                layerMix = buffers.Layer(n);
                target = layerMix;
            }
            foreach (var note in layer.Notes)
            {
                voice.Render(layer, note, target, authored, recipe.Loop, !fixedFilter, ref noise);
            }
            if (inPlace)
            {
                LayerFilter.FilterInPlace(mix, layer.Filter!, recipe.Loop, SampleRate);
            }
            else if (fixedFilter)
            {
                LayerFilter.AddFiltered(layerMix, mix, layer.Filter!, recipe.Loop, SampleRate);
            }
            mixIsSilent = false;
        }
        if (recipe.Reverb is { Mix: > 0 } room)
        {
            var reverb = new Reverb(room);
            if (recipe.Loop)
            {
                // A loop runs its last seconds through first, so the room enters the cycle in the state
                // the cycle's end leaves it in and the seam stays seamless.
                var warm = Math.Min(n, 4 * SampleRate);
                reverb.Process(mix[(n - warm)..], writeBack: false);
            }
            reverb.Process(mix, writeBack: true);
        }
        return mix;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Peak(ReadOnlySpan<float> mix)
    {
        var w = Vector<float>.Count;
        var vmax = Vector<float>.Zero;
        var i = 0;
        for (; i + w <= mix.Length; i += w)
        {
            vmax = Vector.Max(vmax, Vector.Abs(new Vector<float>(mix[i..])));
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

    private static void Fade(Span<float> mix, double fadeIn, double fadeOut)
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
