/*
 * Generates the raw samples of one note, block by block, before any velocity, envelope or layer
 * filter is applied. The constructor flattens pitches, unison voices and partials into parallel
 * arrays that share one index, or builds a string per pitch for a plucked wave. Fill then sums
 * these voices into the output and carries their phases, amplitudes and modulation depth over to
 * the next block. Blocks must therefore be requested in order, without gaps, since the time
 * argument steers only the pitch sweep.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quiltora.Game.Audio.Synthesis;

/// <summary>The oscillators of one note: every pitch × unison voice × partial, or one string per pitch.</summary>
internal sealed class OscillatorBank
{
    /// <summary>Samples per block; a multiple of every vector width.</summary>
    public const int Block = 32;

    /// <summary>
    /// Holds 0, 1, 2 and so on, one per lane, so that start + Lanes * step gives each lane its own
    /// consecutive sample.
    /// </summary>
    private static readonly Vector<float> Lanes = BuildLanes();

    private readonly WaveShape wave;
    private readonly int sampleRate;
    /// <summary>
    /// Phases count cycles, not radians, and are wrapped after each block.
    /// </summary>
    private readonly float[] phase;
    private readonly float[] modPhase;
    /// <summary>
    /// Cycles per sample without the sweep: 441 Hz at a rate of 44100 is 0.01. The sweep always
    /// scales from this value into inc, so its rounding does not build up.
    /// </summary>
    private readonly float[] baseInc;
    private readonly float[] inc;
    private readonly float[] amp;
    /// <summary>
    /// Factor per sample for a partial's own decay; exactly 1 means no decay and lets Fill skip the
    /// power.
    /// </summary>
    private readonly float[] ampMul;
    private readonly PluckString[] strings;
    private readonly FmRecipe? fm;
    private readonly PitchSweepRecipe? sweep;
    private readonly float fmIndexMul;
    private float fmIndex;
    private NoiseSource noise;

    public OscillatorBank(LayerRecipe layer, NoteEvent note, int samples, int sampleRate, ref NoiseSource clipNoise)
    {
        wave = layer.Wave;
        this.sampleRate = sampleRate;
        // Takes a single draw from the clip's generator, so however much noise this note uses, the
        // notes after it still get the same seeds.
        noise = new NoiseSource(clipNoise.NextUInt());
        // Only a sine can be modulated; for other waves the recipe's Fm is ignored, and Fill
        // relies on this null.
        fm = wave == WaveShape.Sine ? layer.Fm : null;
        sweep = wave == WaveShape.Pluck ? null : layer.Pitch;
        if (wave == WaveShape.Pluck)
        {
            strings = new PluckString[note.Frequencies.Count];
            for (var i = 0; i < strings.Length; i++)
            {
                strings[i] = new PluckString(note.Frequencies[i], layer.Brightness, layer.Ring, samples, sampleRate, ref noise);
            }
            phase = modPhase = baseInc = inc = amp = ampMul = [];
            return;
        }
        strings = [];
        var voices = new List<(float Inc, float Amp, float Mul, float Phase)>();
        // Noise has no pitch to detune or stack, so each frequency gives one plain voice.
        var unison = wave == WaveShape.Noise ? 1 : layer.Unison;
        IReadOnlyList<Partial> partials = wave == WaveShape.Noise ? [new Partial(1, 1, 0)] : layer.Partials;
        foreach (var f in note.Frequencies)
        {
            for (var u = 0; u < unison; u++)
            {
                // Spreads the voices evenly around the pitch: three voices with a Detune of 12 sit
                // at -6, 0 and +6 cents. A single voice avoids the division by zero.
                var cents = unison > 1 ? layer.Detune * (u / (double)(unison - 1) - 0.5) : 0;
                var fu = f * Math.Pow(2.0, cents / 1200.0);
                // Unison voices start at scattered phases so they do not add up into one spike.
                var ph = unison > 1 ? noise.NextUnit() : 0f;
                foreach (var p in partials)
                {
                    var hz = fu * p.Ratio;
                    // Partials close to or above half the sample rate would alias, so they are
                    // left out; at 44100 the limit is 19845 Hz. A note can end up with no voices
                    // and then renders silence.
                    if (hz >= sampleRate * 0.45)
                    {
                        continue;
                    }
                    // 6.907755 is ln 1000, so after Decay seconds the product of the factors is
                    // 1/1000, which is -60 dB.
                    var mul = p.Decay > 0 ? (float)Math.Exp(-6.907755 / (p.Decay * sampleRate)) : 1f;
                    // Gain is divided by the unison count, so adding voices does not raise the
                    // summed peak. Partials of one voice share its start phase.
                    voices.Add(((float)(hz / sampleRate), (float)(p.Gain / unison), mul, ph));
                }
            }
        }
        phase = [.. voices.Select(v => v.Phase)];
        modPhase = new float[voices.Count];
        baseInc = [.. voices.Select(v => v.Inc)];
        inc = [.. baseInc];
        amp = [.. voices.Select(v => v.Amp)];
        ampMul = [.. voices.Select(v => v.Mul)];
        if (fm is not null)
        {
            // Converts radians to cycles, the unit of the phase it is added to: an index of 3.14
            // becomes about 0.5.
            fmIndex = (float)(fm.Index / (2 * Math.PI));
            fmIndexMul = fm.Decay > 0 ? (float)Math.Exp(-6.907755 / (fm.Decay * sampleRate)) : 1f;
        }
    }

    private static Vector<float> BuildLanes()
    {
        var l = new float[Vector<float>.Count];
        for (var i = 0; i < l.Length; i++)
        {
            l[i] = i;
        }
        return new Vector<float>(l);
    }

    /// <summary>Writes the next <paramref name="m"/> samples (≤ <see cref="Block"/>, starting <paramref name="t"/> samples into the note).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(float[] output, int m, int t)
    {
        var w = Vector<float>.Count;
        var lanes = Lanes;
        // Rounds m up to whole vectors, so 30 samples with 8 lanes become 32. The output must have
        // room for mv samples, and those past m are not part of the note.
        var mv = (m + w - 1) / w * w;
        Array.Clear(output, 0, mv);
        // The extra block guarantees one pass after the sweep's end, where left is 0 and the
        // factor 1, so inc settles exactly on baseInc.
        if (sweep is not null && t < sweep.Time * sampleRate + Block)
        {
            var left = Math.Max(0.0, 1.0 - t / (sweep.Time * sampleRate));
            // The offset shrinks with the square of the time left: halfway through a 12 semitone
            // sweep, 12 * 0.25 = 3 semitones remain, a factor of about 1.19. The pitch is constant
            // within a block.
            var factor = (float)Math.Pow(2.0, sweep.Semitones * left * left / 12.0);
            for (var j = 0; j < inc.Length; j++)
            {
                inc[j] = baseInc[j] * factor;
            }
        }
        if (wave == WaveShape.Pluck)
        {
            foreach (var s in strings)
            {
                s.Fill(output, m);
            }
            return;
        }
        if (wave == WaveShape.Noise)
        {
            for (var j = 0; j < amp.Length; j++)
            {
                var a = amp[j];
                // Draws exactly m values and not mv, so the noise sequence does not depend on the
                // vector width.
                for (var k = 0; k < m; k++)
                {
                    output[k] += a * noise.NextSigned();
                }
            }
            return;
        }
        var span = output.AsSpan();
        for (var j = 0; j < phase.Length; j++)
        {
            var ph = phase[j];
            var dt = inc[j];
            var a0 = amp[j];
            // Amplitude at the start of the next block, computed with one power instead of a
            // multiplication per sample.
            var a1 = ampMul[j] == 1f ? a0 : a0 * MathF.Pow(ampMul[j], m);
            // The partial's own decay is exponential; within one block a straight line is close enough.
            var da = (a1 - a0) / m;
            // Each lane starts one sample after its neighbour, so every vector step must advance
            // by w samples.
            var vph = new Vector<float>(ph) + lanes * dt;
            var vstep = new Vector<float>(dt * w);
            var va = new Vector<float>(a0) + lanes * da;
            var vastep = new Vector<float>(da * w);
            var invDt = 1f / dt;
            switch (wave)
            {
                case WaveShape.Sine when fm is not null:
                    var mdt = dt * (float)fm.Ratio;
                    var vmph = new Vector<float>(modPhase[j]) + lanes * mdt;
                    var vmstep = new Vector<float>(mdt * w);
                    // All voices share this index, so each reads the same start value here and the
                    // field moves on only after the voice loop.
                    var i0 = fmIndex;
                    var i1 = fmIndexMul == 1f ? i0 : i0 * MathF.Pow(fmIndexMul, m);
                    var di = (i1 - i0) / m;
                    var vi = new Vector<float>(i0) + lanes * di;
                    var vistep = new Vector<float>(di * w);
                    for (var k = 0; k < mv; k += w)
                    {
                        // The inner sine shifts the carrier's phase by up to vi cycles. The result
                        // is added to the span because earlier voices are already in it.
                        var o = new Vector<float>(span[k..]) + va * VectorWaves.Sin(vph + vi * VectorWaves.Sin(vmph));
                        o.CopyTo(span[k..]);
                        vph += vstep;
                        vmph += vmstep;
                        vi += vistep;
                        va += vastep;
                    }
                    modPhase[j] = Wrap(modPhase[j] + (double)mdt * m);
                    break;
                case WaveShape.Sine:
                    for (var k = 0; k < mv; k += w)
                    {
                        var o = new Vector<float>(span[k..]) + va * VectorWaves.Sin(vph);
                        o.CopyTo(span[k..]);
                        vph += vstep;
                        va += vastep;
                    }
                    break;
                case WaveShape.Triangle:
                    for (var k = 0; k < mv; k += w)
                    {
                        var o = new Vector<float>(span[k..]) + va * VectorWaves.Triangle(vph);
                        o.CopyTo(span[k..]);
                        vph += vstep;
                        va += vastep;
                    }
                    break;
                case WaveShape.Saw:
                    for (var k = 0; k < mv; k += w)
                    {
                        var o = new Vector<float>(span[k..]) + va * VectorWaves.Saw(vph, dt, invDt);
                        o.CopyTo(span[k..]);
                        vph += vstep;
                        va += vastep;
                    }
                    break;
                case WaveShape.Square:
                    for (var k = 0; k < mv; k += w)
                    {
                        var o = new Vector<float>(span[k..]) + va * VectorWaves.Square(vph, dt, invDt);
                        o.CopyTo(span[k..]);
                        vph += vstep;
                        va += vastep;
                    }
                    break;
            }
            // Advances by m rather than mv, so a short block leaves the phase right for the next
            // sample. The sum is made in double and wrapped to keep float precision over long
            // notes.
            phase[j] = Wrap(ph + (double)dt * m);
            amp[j] = a1;
        }
        if (fm is not null)
        {
            fmIndex = fmIndexMul == 1f ? fmIndex : fmIndex * MathF.Pow(fmIndexMul, m);
        }
    }

    /// <summary>
    /// Keeps only the fraction of a cycle, so 2.25 becomes 0.25; flooring also maps -0.25 to 0.75.
    /// </summary>
    private static float Wrap(double p) => (float)(p - Math.Floor(p));
}
