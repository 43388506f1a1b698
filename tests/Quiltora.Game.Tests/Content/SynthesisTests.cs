/*
 * Tests the path from a JSON recipe to sound: RecipeParser reads it, Synthesizer renders it to
 * 16-bit samples and the clip is written out as WAV. The theories fed by Clips run over each
 * authored recipe and check length, loudness, edges, loop seams and repeatability. The remaining
 * tests use small recipes written in place, where the expected timing, pitch or refusal is known.
 * Loops and one-shots follow different rules, so several checks branch on Loop.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;
using Quiltora.Game.Audio.Synthesis;
using Quiltora.Game.Tests.Audio;

namespace Quiltora.Game.Tests.Content;

public sealed class SynthesisTests
{
    /// <summary>
    /// The largest positive 16-bit sample; the limits below are fractions of it.
    /// </summary>
    private const int FullScale = 32767;

    public static TheoryData<string> Clips()
    {
        var data = new TheoryData<string>();
        foreach (var name in AuthoredClips.Names)
        {
            data.Add(name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_has_its_declared_length_and_stays_below_full_scale(string name)
    {
        var recipe = AuthoredClips.Recipe(name);
        var clip = AuthoredClips.Get(name);
        Assert.Equal(Synthesizer.SampleRate, clip.SampleRate);
        // A one-shot runs on past its length while its tail dies away.
        var authored = (int)Math.Round(recipe.Length * Synthesizer.SampleRate);
        // For a loop both bounds are equal, so its length must be exact, as extra samples would
        // break the beat at the seam. A one-shot may run up to five seconds longer.
        Assert.InRange(clip.Samples.Length, authored, recipe.Loop ? authored : authored + 5 * Synthesizer.SampleRate);
        // Widened to int first, because Math.Abs throws on the lowest 16-bit value, -32768.
        var peak = clip.Samples.Max(s => Math.Abs((int)s));
        // The peak must lie between 3276 and 31128: loud enough to be heard, with headroom left
        // before clipping.
        Assert.InRange(peak, FullScale / 10, (int)(FullScale * 0.95));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_starts_and_ends_near_silence(string name)
    {
        if (AuthoredClips.Recipe(name).Loop)
        {
            // A loop starts where its phrase does; playback fades it in.
            return;
        }
        var s = AuthoredClips.Get(name).Samples;
        // One percent of full scale, 327, is the largest first or last sample allowed; a bigger
        // jump from silence would click.
        Assert.InRange(Math.Abs((int)s[0]), 0, FullScale / 100);
        Assert.InRange(Math.Abs((int)s[^1]), 0, FullScale / 100);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_loop_ends_where_it_starts(string name)
    {
        var clip = AuthoredClips.Get(name);
        if (!clip.Loop)
        {
            return;
        }
        var s = clip.Samples;
        var seam = Math.Abs(s[^1] - s[0]);
        // The step across the seam is no bigger than ordinary steps inside the clip.
        var steps = Enumerable.Range(1, s.Length - 1).Select(i => Math.Abs(s[i] - s[i - 1])).Order().ToArray();
        // The median is used because a few sharp attacks hardly move it. With a median step of 100
        // the seam may be up to 404; the added 4 leaves a little room when the median is 0.
        Assert.True(seam <= steps[steps.Length / 2] * 4 + 4, $"seam {seam}, median step {steps[steps.Length / 2]}");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Rendering_is_deterministic(string name)
    {
        var again = Synthesizer.Render(AuthoredClips.Recipe(name));
        Assert.Equal(AuthoredClips.Get(name).Samples, again.Samples);
    }

    [Fact]
    public void Clips_rendered_one_after_another_in_the_same_buffers_sound_as_each_rendered_alone()
    {
        // Longest first, so every later clip mixes in buffers a longer one has left full of sound.
        var names = AuthoredClips.Names.OrderByDescending(n => Synthesizer.MixFrames(AuthoredClips.Recipe(n))).ToList();
        var buffers = new SynthBuffers();
        foreach (var name in names)
        {
            // Each result is compared with the separately obtained clip, so sound left over in the
            // shared buffers would show as differing samples.
            Assert.Equal(AuthoredClips.Get(name).Samples, Synthesizer.Render(AuthoredClips.Recipe(name), buffers).Samples);
        }
    }

    [Fact]
    public void The_wav_image_is_mono_16_bit_pcm_with_every_sample()
    {
        var clip = AuthoredClips.Get(AuthoredClips.Names.First());
        var wav = clip.ToWav();
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        // Fixed offsets of the plain 44-byte WAV header: channels at 22, sample rate at 24, bits
        // per sample at 34, data size in bytes at 40. Samples follow at two bytes each, so 1000 of
        // them make a 2044-byte file.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(Synthesizer.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(clip.Samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(44 + clip.Samples.Length * 2, wav.Length);
        Assert.Equal(clip.Samples[^1], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(wav.Length - 2)));
        // The cache writes the same file straight from the samples.
        using var written = new MemoryStream();
        WavEncoder.Write(written, clip.Samples, clip.SampleRate);
        Assert.Equal(wav, written.ToArray());
    }

    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C4", 261.626)]
    [InlineData("C#5", 554.365)]
    [InlineData("Bb3", 233.082)]
    [InlineData("E2", 82.407)]
    public void Note_names_are_equal_tempered_pitches(string name, double hz)
    {
        // Each semitone multiplies the pitch by the twelfth root of 2. C#5 lies four above A4, so
        // 440 * 2^(4/12) = 554.365.
        Assert.InRange(NoteNames.ToFrequency(name), hz - 0.01, hz + 0.01);
    }

    [Theory]
    [InlineData("""{ "length": 1, "layers": [], "colour": 1 }""")]
    [InlineData("""{ "length": 1, "layers": [ { "wave": "sinus", "notes": [] } ] }""")]
    [InlineData("""{ "length": 1, "layers": [ { "notes": [["H4", 0]] } ] }""")]
    [InlineData("""{ "length": 0, "layers": [] }""")]
    [InlineData("""{ "length": 1, "peak": 1, "layers": [] }""")]
    public void A_faulty_recipe_is_refused_with_its_name(string json)
    {
        // Throws accepts only FormatException itself, so another exception escaping from the
        // parser fails the row.
        var error = Assert.Throws<FormatException>(() => RecipeParser.Parse("broken", (JsonObject)JsonNode.Parse(json)!));
        Assert.Contains("broken", error.Message);
    }

    [Fact]
    public void A_recipe_in_beats_is_timed_by_its_tempo()
    {
        var recipe = RecipeParser.Parse("beats", (JsonObject)JsonNode.Parse("""{ "bpm": 120, "length": 4, "layers": [ { "notes": [["A4", 1, 1]] } ] }""")!);
        // At 120 beats a minute a beat lasts half a second: 4 beats give 2 seconds, and a note at
        // beat 1 lasting 1 beat starts at 0.5 and lasts 0.5.
        Assert.Equal(2.0, recipe.Length, 6);
        Assert.Equal(0.5, recipe.Layers[0].Notes[0].At, 6);
        Assert.Equal(0.5, recipe.Layers[0].Notes[0].Length, 6);
    }

    [Theory]
    [InlineData("A3", 220.0)]
    [InlineData("A5", 880.0)]
    public void A_plucked_note_held_for_seconds_keeps_ringing_at_its_pitch_and_dies_away_smoothly(string note, double hz)
    {
        // In this raw string only double braces are filled in, so the single ones stay JSON.
        // Sustain 1 keeps the envelope from fading the held note, leaving the decay to the string.
        var recipe = RecipeParser.Parse("held", (JsonObject)JsonNode.Parse($$"""
            { "length": 5, "layers": [ { "wave": "pluck", "brightness": 0.5, "ring": 6,
              "env": { "attack": 0.002, "decay": 1, "sustain": 1, "release": 0.1 }, "notes": [["{{note}}", 0, 4.5]] } ] }
            """)!);
        var samples = Synthesizer.Render(recipe).Samples;
        var rate = Synthesizer.SampleRate;
        // One period of the note in whole samples.
        var lag = (int)Math.Round(rate / hz);
        var window = rate / 4;
        double? last = null;
        var windows = 0;
        // Quarter seconds from the pluck to the release: the string is read back one period at a time
        // all along, so a sample lost or misplaced anywhere shows as a period that no longer repeats.
        for (var start = rate / 10; start + window + lag < (int)(4.4 * rate); start += window)
        {
            // Sums for a normalised correlation between the window and itself one period later: 1
            // means an exact repeat, whatever the loudness.
            double same = 0, a2 = 0, b2 = 0;
            for (var i = start; i < start + window; i++)
            {
                same += (double)samples[i] * samples[i + lag];
                a2 += (double)samples[i] * samples[i];
                b2 += (double)samples[i + lag] * samples[i + lag];
            }
            // Mean power in decibels relative to a sample value of 1, so 20 dB is an RMS of 10.
            // Silence gives minus infinity and leaves the loop before the division by zero below.
            var level = 10 * Math.Log10(a2 / window);
            if (level < 20)
            {
                // Rung out, down among the last bits of the samples.
                break;
            }
            Assert.True(same / Math.Sqrt(a2 * b2) > 0.8, $"at {start / (double)rate:F2} s the note no longer repeats every {lag} samples");
            if (last is { } previous)
            {
                // From one quarter second to the next the level may fall by less than 12 dB and
                // rise by less than 0.5 dB.
                Assert.True(level - previous is > -12.0 and < 0.5, $"at {start / (double)rate:F2} s: {previous:F1} -> {level:F1} dB");
            }
            last = level;
            windows++;
        }
        // Without this a note that died at once would pass, as the loop would break before
        // checking anything. At most 17 windows fit before 4.4 seconds.
        Assert.True(windows >= 6, $"the note rang for only {windows} quarter seconds");
    }
}
