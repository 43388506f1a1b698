using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quiltora.Game.Audio.Synthesis;

/// <summary>
/// Renders one note of a layer into a buffer. Oscillators run a block at a time; the pitch sweep and a
/// sweeping filter are updated once per block, the envelope on every sample.
/// </summary>
internal sealed class VoiceRenderer
{
    private const int Block = OscillatorBank.Block;
    // ln(1000): a fall by 60 dB.
    private const double Ln60 = 6.907755;
    // Below this the voice is inaudible (under one step of 16-bit) and rendering stops.
    private const float Silent = 2e-5f;

    private readonly int sampleRate;
    private readonly float[] block = new float[Block];

    public VoiceRenderer(int sampleRate)
    {
        this.sampleRate = sampleRate;
    }

    /// <param name="voiceFilter">Filter each note on its own (a sweeping filter); a fixed one is run over the whole layer instead.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    /// <param name="authored">The clip's own length in samples; a one-shot's buffer runs on past it for the tails.</param>
    public void Render(LayerRecipe layer, NoteEvent note, Span<float> target, int authored, bool loop, bool voiceFilter, ref NoiseSource noise)
    {
        var n = target.Length;
        var start = (int)Math.Round(note.At * sampleRate);
        if (loop)
        {
            start %= n;
        }
        else if (start >= authored)
        {
            return;
        }
        var env = layer.Envelope;
        var gate = note.Length > 0 ? (int)Math.Round(note.Length * sampleRate) : (loop ? n : authored - start);
        var total = gate + (int)Math.Ceiling(env.Release * 1.6 * sampleRate);
        // A looping voice may wrap round once but never overlap its own start.
        total = loop ? Math.Min(total, n) : Math.Min(total, n - start);

        var attack = Math.Max(1, (int)(env.Attack * sampleRate));
        var invAttack = 1f / attack;
        var sustain = (float)env.Sustain;
        var decay = new Decay((float)Math.Exp(-Ln60 / (env.Decay * sampleRate)));
        var release = new Decay((float)Math.Exp(-Ln60 / (env.Release * sampleRate)));
        var gain = new Vector<float>((float)(layer.Gain * note.Velocity));

        var osc = new OscillatorBank(layer, note, total, sampleRate, ref noise);
        var filter = voiceFilter ? layer.Filter : null;
        var svf = new StateVariableFilter(filter?.Type ?? FilterType.Lowpass);
        var sweepLevel = 1.0;
        var sweepMul = filter is null ? 1.0 : Math.Exp(-Ln60 * Block / (filter.SweepDecay * sampleRate));

        var w = Vector<float>.Count;
        var buf = block.AsSpan();
        var level = 0f;
        for (var b = 0; b < total; b += Block)
        {
            var m = Math.Min(Block, total - b);
            if (filter is not null)
            {
                svf.SetCutoff(filter.Cutoff * Math.Pow(2.0, filter.Sweep * sweepLevel), filter.Q, sampleRate);
                sweepLevel *= sweepMul;
            }
            osc.Fill(block, m, b);

            // The envelope in three runs: a smooth attack, a fall toward the sustain level, and the release.
            var k = 0;
            var attackEnd = Math.Clamp(Math.Min(attack, gate) - b, 0, m);
            for (; k < attackEnd; k++)
            {
                var x = (b + k + 1) * invAttack;
                level = x * x * (3 - 2 * x);
                block[k] *= level;
            }
            var decayEnd = Math.Clamp(gate - b, 0, m);
            if (k < decayEnd)
            {
                level = sustain + decay.Apply(buf[k..decayEnd], level - sustain, sustain);
                k = decayEnd;
            }
            if (k < m)
            {
                level = release.Apply(buf[k..m], level, 0f);
            }

            if (filter is not null)
            {
                for (var j = 0; j < m; j++)
                {
                    block[j] = svf.Process(block[j]);
                }
            }
            var idx = start + b;
            if (idx >= n)
            {
                idx -= n;
            }
            var first = Math.Min(m, n - idx);
            AddScaled(target.Slice(idx, first), buf[..first], gain, w);
            if (first < m)
            {
                AddScaled(target[..(m - first)], buf[first..m], gain, w);
            }
            if (b + m > attack && level < Silent && (b + m >= gate || sustain < Silent))
            {
                break;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddScaled(Span<float> target, ReadOnlySpan<float> source, Vector<float> gain, int w)
    {
        var j = 0;
        for (; j + w <= source.Length; j += w)
        {
            (new Vector<float>(target[j..]) + new Vector<float>(source[j..]) * gain).CopyTo(target[j..]);
        }
        for (; j < source.Length; j++)
        {
            target[j] += source[j] * gain[0];
        }
    }

    /// <summary>An exponential fall by a fixed factor per sample, applied a vector at a time.</summary>
    private readonly struct Decay
    {
        private readonly float perSample;
        private readonly float perVector;
        private readonly Vector<float> lanes;

        public Decay(float perSample)
        {
            this.perSample = perSample;
            var w = Vector<float>.Count;
            var l = new float[w];
            var p = 1f;
            for (var i = 0; i < w; i++)
            {
                p *= perSample;
                l[i] = p;
            }
            perVector = p;
            lanes = new Vector<float>(l);
        }

        /// <summary>Multiplies <paramref name="samples"/> by floor + value·factor^(i+1); returns the value after the last sample.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Apply(Span<float> samples, float value, float floor)
        {
            var w = Vector<float>.Count;
            var k = 0;
            var vf = new Vector<float>(floor);
            for (; k + w <= samples.Length; k += w)
            {
                (new Vector<float>(samples[k..]) * (vf + lanes * value)).CopyTo(samples[k..]);
                value *= perVector;
            }
            for (; k < samples.Length; k++)
            {
                value *= perSample;
                samples[k] *= floor + value;
            }
            return value;
        }
    }
}
