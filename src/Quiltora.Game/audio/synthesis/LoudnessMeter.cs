namespace Quiltora.Game.Audio.Synthesis;

/// <summary>
/// Loudness of a mono clip in LUFS, measured as broadcast meters do: the signal is K-weighted
/// (a high shelf for the head's lift above 2 kHz, a high-pass for the ear's loss of bass), its
/// mean square taken over 400 ms blocks that overlap by three quarters, and the blocks below
/// −70 LUFS and then those more than 10 LU below the rest left out. A clip shorter than a block
/// is one block, padded with silence, so a click is heard against the same 400 ms as a chord.
/// </summary>
public static class LoudnessMeter
{
    public const double BlockSeconds = 0.4;
    public const double AbsoluteGate = -70;
    public const double RelativeGate = -10;

    /// <summary>What an empty or silent clip measures.</summary>
    public const double Silence = double.NegativeInfinity;

    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate) => Integrated(samples, sampleRate, 1f);

    /// <summary>The loudness the clip has when played at <paramref name="gain"/>.</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate, float gain)
    {
        var powers = BlockPowers(samples, sampleRate, gain);
        var absolute = PowerOf(AbsoluteGate);
        var loud = powers.Where(p => p > absolute).ToList();
        if (loud.Count == 0)
        {
            return Silence;
        }
        var relative = PowerOf(LufsOf(loud.Average()) + RelativeGate);
        var kept = loud.Where(p => p > relative).ToList();
        return LufsOf(kept.Average());
    }

    /// <summary>
    /// The mean square of every block. One running sum of the weighted squares, read where blocks
    /// start and end, makes every block one subtraction without keeping a value per sample (a
    /// minute of music would hold two 20 MB arrays for each measurement).
    /// </summary>
    private static List<double> BlockPowers(ReadOnlySpan<float> samples, int sampleRate, float gain)
    {
        var block = (int)Math.Round(BlockSeconds * sampleRate);
        var hop = block / 4;
        var n = samples.Length;
        var blocks = n <= block ? 0 : (n - block) / hop + 1;
        var starts = new double[blocks];
        var ends = new double[blocks];
        var (shelf, pass) = Coefficients(sampleRate);
        double s1 = 0, s2 = 0, p1 = 0, p2 = 0;
        var sum = 0.0;
        int nextStart = 0, nextEnd = 0;
        for (var i = 0; i <= n; i++)
        {
            // `sum` is the total of the first i squares here.
            while (nextStart < blocks && nextStart * hop == i)
            {
                starts[nextStart++] = sum;
            }
            while (nextEnd < blocks && nextEnd * hop + block == i)
            {
                ends[nextEnd++] = sum;
            }
            if (i == n)
            {
                break;
            }
            // Transposed direct form II, in doubles: the high-pass sits very close to the unit circle.
            var x = samples[i] * (double)gain;
            var y = shelf[0] * x + s1;
            s1 = shelf[1] * x - shelf[3] * y + s2;
            s2 = shelf[2] * x - shelf[4] * y;
            var z = pass[0] * y + p1;
            p1 = pass[1] * y - pass[3] * z + p2;
            p2 = pass[2] * y - pass[4] * z;
            sum += z * z;
        }
        var powers = new List<double>(Math.Max(1, blocks));
        if (blocks == 0)
        {
            powers.Add(sum / block);
        }
        for (var k = 0; k < blocks; k++)
        {
            powers.Add((ends[k] - starts[k]) / block);
        }
        return powers;
    }

    public static double Integrated(ReadOnlySpan<short> samples, int sampleRate, float gain = 1f)
    {
        var floats = new float[samples.Length];
        for (var i = 0; i < floats.Length; i++)
        {
            floats[i] = samples[i] / 32767f;
        }
        return Integrated(floats, sampleRate, gain);
    }

    /// <summary>The two K-weighting stages at a sample rate: (b0, b1, b2, a1, a2) each, a0 being 1.</summary>
    public static (double[] Shelf, double[] HighPass) Coefficients(int sampleRate)
    {
        // The analogue prototypes behind the published 48 kHz coefficients, re-warped to any rate.
        const double shelfHz = 1681.974450955533, shelfDb = 3.999843853973347, shelfQ = 0.7071752369554196;
        const double passHz = 38.13547087602444, passQ = 0.5003270373238773;
        var k = Math.Tan(Math.PI * shelfHz / sampleRate);
        var vh = Math.Pow(10, shelfDb / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + k / shelfQ + k * k;
        double[] shelf =
        [
            (vh + vb * k / shelfQ + k * k) / a0,
            2 * (k * k - vh) / a0,
            (vh - vb * k / shelfQ + k * k) / a0,
            2 * (k * k - 1) / a0,
            (1 - k / shelfQ + k * k) / a0,
        ];
        k = Math.Tan(Math.PI * passHz / sampleRate);
        a0 = 1 + k / passQ + k * k;
        double[] pass = [1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / passQ + k * k) / a0];
        return (shelf, pass);
    }

    private static double LufsOf(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : Silence;

    private static double PowerOf(double lufs) => Math.Pow(10, (lufs + 0.691) / 10);
}
