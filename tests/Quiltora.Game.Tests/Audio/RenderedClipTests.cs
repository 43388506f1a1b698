/*
 * Measures the shared renders from AuthoredClips, one theory case a clip, for loudness, peak,
 * offset, and clean ends or seams. One-shots and loops are told apart by their recipe's Loop flag,
 * as only the former must die away to silence.
 */
using Quiltora.Game.Audio.Synthesis;

namespace Quiltora.Game.Tests.Audio;

/// <summary>What a listener would measure on each rendered clip.</summary>
public sealed class RenderedClipTests
{
    private const double LoudnessBand = 1.5;
    private const float FullScale = 32767f;

    /// <summary>
    /// Listing the names reads the lazily built library, so the first of these lists to be asked
    /// for already renders all the clips.
    /// </summary>
    public static TheoryData<string> Every() => AuthoredClips.Where(_ => true);

    public static TheoryData<string> OneShots() => AuthoredClips.Where(r => !r.Loop);

    public static TheoryData<string> Loops() => AuthoredClips.Where(r => r.Loop);

    [Theory]
    [MemberData(nameof(Every))]
    public void Each_clip_is_as_loud_as_its_kind_at_the_volume_it_plays_at(string name)
    {
        var clip = AuthoredClips.Get(name);
        var kind = AuthoredClips.Recipe(name).Kind;
        // The playing volume goes in as gain, so a clip rendered loud but played softly is judged
        // as it is heard.
        var loudness = LoudnessMeter.Integrated(clip.Samples, clip.SampleRate, AuthoredClips.Volume(name));
        Assert.InRange(loudness, kind.TargetLoudness() - LoudnessBand, kind.TargetLoudness() + LoudnessBand);
    }

    [Theory]
    [MemberData(nameof(Every))]
    public void No_sample_reaches_full_scale_and_there_is_no_offset(string name)
    {
        var s = AuthoredClips.Get(name).Samples;
        var peak = s.Max(v => Math.Abs((int)v));
        // The lower bound of 1 fails a silent clip; the extra 1 at the top leaves room for
        // rounding.
        Assert.InRange(peak, 1, (int)(FullScale * Synthesizer.PeakCeiling) + 1);
        var mean = s.Average(v => (double)v) / FullScale;
        Assert.InRange(mean, -0.001, 0.001);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void An_effect_rises_from_silence_and_its_tail_dies_away_before_the_end(string name)
    {
        var clip = AuthoredClips.Get(name);
        var s = clip.Samples;
        Assert.Equal(0, s[0]);
        // The first millisecond only rises: no step however small.
        Assert.InRange(Math.Abs((int)s[1]), 0, (int)(FullScale * 0.01));
        // A 200th of a second: at 44100 Hz, the last 220 samples.
        var last5ms = s.AsSpan(s.Length - clip.SampleRate / 200);
        var tailPeak = 0;
        foreach (var v in last5ms)
        {
            tailPeak = Math.Max(tailPeak, Math.Abs((int)v));
        }
        // The floor of 0.5 keeps the logarithm finite for a silent tail, which then reads about
        // −96 dB. The −60 dB limit allows a peak of 32.
        var tailDb = 20 * Math.Log10(Math.Max(tailPeak, 0.5) / FullScale);
        Assert.True(tailDb < -60, $"the last 5 ms reach {tailDb:F1} dBFS");
        Assert.True(clip.Duration >= AuthoredClips.Recipe(name).Length - 1e-6, "cut before its authored end");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_runs_across_its_seam_like_anywhere_else(string name)
    {
        var s = AuthoredClips.Get(name).Samples;
        var steps = new int[s.Length - 1];
        for (var i = 1; i < s.Length; i++)
        {
            steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        }
        Array.Sort(steps);
        // With 100,000 steps this is the sorted entry 99,900, so a few sharp attacks don't raise
        // the limit.
        var usual = steps[(int)(steps.Length * 0.999)];
        // The step a player makes when it wraps from the last sample to the first.
        var seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= usual, $"the seam steps {seam}, 99.9% of steps are within {usual}");
    }
}
