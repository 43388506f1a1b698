using Quiltora.Game.Audio.Synthesis;

namespace Quiltora.Game.Tests.Audio;

public sealed class LoudnessMeterTests
{
    // A mono sine of amplitude A measures 20·log10(A) − 3.01 LUFS: half its peak power, and the
    // weighting's lift at 1 kHz is what the −0.691 offset takes back.
    private const double SineBelowPeak = -3.01;

    [Fact]
    public void The_weighting_at_48_kHz_is_the_published_filter()
    {
        var (shelf, pass) = LoudnessMeter.Coefficients(48000);
        Assert.Equal([1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585], shelf, Close(1e-8));
        Assert.Equal([1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621], pass, Close(1e-8));
    }

    [Theory]
    [InlineData(48000, 1000, 0.1)]
    [InlineData(44100, 1000, 0.5)]
    [InlineData(22050, 997, 0.02)]
    public void A_steady_tone_measures_its_power(int rate, double hz, double amplitude)
    {
        var tone = Tone(rate, hz, amplitude, 3);
        Assert.Equal(20 * Math.Log10(amplitude) + SineBelowPeak, LoudnessMeter.Integrated(tone, rate), 0.05);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(1000)]
    [InlineData(4000)]
    public void The_weighting_is_the_same_at_every_sample_rate(double hz)
    {
        var reference = LoudnessMeter.Integrated(Tone(48000, hz, 0.3, 2), 48000);
        foreach (var rate in new[] { 22050, 32000, 44100 })
        {
            Assert.Equal(reference, LoudnessMeter.Integrated(Tone(rate, hz, 0.3, 2), rate), 0.1);
        }
        // Bass counts for less than the midrange, the presence region for more.
        Assert.True(hz switch { 100 => reference < -13.8, 4000 => reference > -10.5, _ => true }, $"{hz} Hz: {reference:F2}");
    }

    // Quiet passages more than 10 LU below the rest, and near-silence, do not pull the figure down;
    // passages within 10 LU are averaged by power.
    [Theory]
    [InlineData(new[] { -36.0, -23, -36 }, new[] { 10.0, 60, 10 }, -23.0)]
    [InlineData(new[] { -72.0, -36, -23, -36, -72 }, new[] { 10.0, 10, 60, 10, 10 }, -23.0)]
    [InlineData(new[] { -26.0, -20, -26 }, new[] { 20.0, 20.1, 20 }, -23.0)]
    public void Gating_keeps_what_a_listener_hears_as_the_programme(double[] levels, double[] seconds, double stereoLufs)
    {
        const int rate = 48000;
        var parts = levels.Zip(seconds, (db, s) => Tone(rate, 1000, Math.Pow(10, db / 20), s));
        var programme = parts.SelectMany(p => p).ToArray();
        // The figures are for the same tone in two channels: one channel is 3 dB less.
        Assert.Equal(stereoLufs - 3.01, LoudnessMeter.Integrated(programme, rate), 0.1);
    }

    [Fact]
    public void A_clip_shorter_than_a_block_is_heard_against_a_whole_block()
    {
        var full = LoudnessMeter.Integrated(Tone(44100, 1000, 0.5, 0.4), 44100);
        var quarter = LoudnessMeter.Integrated(Tone(44100, 1000, 0.5, 0.1), 44100);
        Assert.Equal(full - 6.02, quarter, 0.05);
        Assert.Equal(full - 6.02, LoudnessMeter.Integrated(Tone(44100, 1000, 1.0, 0.4), 44100, gain: 0.25f), 0.05);
        Assert.Equal(LoudnessMeter.Silence, LoudnessMeter.Integrated(new float[44100], 44100));
        Assert.Equal(LoudnessMeter.Silence, LoudnessMeter.Integrated(ReadOnlySpan<float>.Empty, 44100));
    }

    private static float[] Tone(int rate, double hz, double amplitude, double seconds)
    {
        var samples = new float[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate));
        }
        return samples;
    }

    private static Comparer Close(double tolerance) => new(tolerance);

    private sealed class Comparer(double tolerance) : IEqualityComparer<double>
    {
        public bool Equals(double x, double y) => Math.Abs(x - y) <= tolerance;

        public int GetHashCode(double obj) => 0;
    }
}
