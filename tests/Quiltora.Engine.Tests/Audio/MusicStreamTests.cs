/*
 * Checks what a music stream hands to the audio device, sample by sample. ListeningScene installs
 * a recording headless device in the static AudioSystem.Device and puts a silent one back when
 * disposed. A test makes a clip and a source, starts it through scene.Play, advances with
 * scene.Step and compares scene.Heard with the clip. Starting has to go through the scene, because
 * Heard looks up the voice number that Play stored. The last test skips AudioSource and gives the
 * device a stream over CountingSource directly.
 */
namespace Quiltora.Engine.Tests;

public sealed class MusicStreamTests
{
    private const int Rate = 44100;
    // What the headless device takes from a stream each frame at 60 fps.
    private const int FrameSamples = Rate / 60;

    // Every sample different, so a dropped, doubled or zeroed sample shows.
    private static AudioClip Ramp(int frames) =>
        new("ramp", Enumerable.Range(0, frames).Select(i => 0.1f + 0.8f * i / frames).ToArray(), Rate);

    /// <summary>
    /// The lengths put the loop point in different places against the 735-sample frame: 1000 wraps
    /// inside a frame, 735 exactly on its edge, 300 two or three times within one frame, and 1471
    /// first wraps one sample past an edge.
    /// </summary>
    [Theory]
    [InlineData(1000, 5)]
    [InlineData(FrameSamples, 3)]
    [InlineData(300, 4)]
    [InlineData(FrameSamples * 2 + 1, 7)]
    public void A_looping_source_delivers_the_clip_again_and_again_with_nothing_between(int clipFrames, int frames)
    {
        using var scene = new ListeningScene();
        var clip = Ramp(clipFrames);
        var source = scene.Source(clip, loop: true);
        scene.Play(source);
        scene.Step(frames);

        var heard = scene.Heard(source);
        // The device fills a frame ahead when the stream starts.
        Assert.Equal((frames + 1) * FrameSamples, heard.Count);
        for (var i = 0; i < heard.Count; i++)
        {
            Assert.True(heard[i] == clip.Samples[i % clipFrames], $"sample {i}: {heard[i]} where the clip has {clip.Samples[i % clipFrames]}");
        }
    }

    [Fact]
    public void A_streamed_one_shot_ends_in_silence_and_its_voice_is_freed_when_it_is_over()
    {
        using var scene = new ListeningScene();
        var clip = Ramp(1000);
        var path = scene.Wav(clip);
        var source = scene.Source(AudioClip.StreamedFromWav("ramp", path), loop: false);
        scene.Play(source);
        // Starting delivers 735 samples and the first step brings that to 1470, so the 1000-sample
        // clip runs out in the second block. The second step gives the device a frame after the
        // end.
        scene.Step(2);
        var heard = scene.Heard(source);
        // Neighbouring ramp samples lie 0.8 / 1000 = 0.0008 apart, so the tolerance absorbs
        // rounding in the file but still catches a shift by one sample.
        Assert.Equal(clip.Samples, heard.Take(1000), (a, b) => MathF.Abs(a - b) < 1e-4f);
        Assert.All(heard.Skip(1000), s => Assert.Equal(0f, s));
        Assert.False(source.IsPlaying);
        Assert.Empty(scene.Device.Voices);
    }

    [Fact]
    public void A_track_from_a_file_is_not_held_in_memory_and_loops_on_its_own_samples()
    {
        using var scene = new ListeningScene();
        var clip = Ramp(2000);
        var streamed = AudioClip.StreamedFromWav("ramp", scene.Wav(clip));
        Assert.True(streamed.IsStreamed);
        Assert.Empty(streamed.Samples);
        Assert.Equal((2000, Rate, 1), (streamed.FrameCount, streamed.SampleRate, streamed.Channels));
        var source = scene.Source(streamed, loop: true);
        scene.Play(source);
        // Seven blocks of 735 make 5145 samples, so the 2000-sample track wraps twice, at 2000 and
        // at 4000.
        scene.Step(6);
        var heard = scene.Heard(source);
        for (var i = 0; i < heard.Count; i++)
        {
            Assert.True(MathF.Abs(heard[i] - clip.Samples[i % 2000]) < 1e-4f, $"sample {i}");
        }
    }

    [Fact]
    public void A_volume_change_is_ramped_across_the_next_frame_of_sound()
    {
        using var scene = new ListeningScene();
        var source = scene.Source(new AudioClip("level", Enumerable.Repeat(0.5f, 5000).ToArray(), Rate), loop: true);
        scene.Play(source);
        scene.Step();
        // Two blocks have gone out at full volume by now, the early one and the one from the step,
        // so the change can first show in the third.
        source.Volume = 0f;
        scene.Step(2);
        var heard = scene.Heard(source);
        Assert.All(heard.Take(2 * FrameSamples), s => Assert.Equal(0.5f, s));
        var ramp = heard.Skip(2 * FrameSamples).Take(FrameSamples).ToArray();
        for (var i = 1; i < ramp.Length; i++)
        {
            // A straight fall from 0.5 to 0 over 735 samples drops about 0.00068 a sample. The 1%
            // on top is room for float rounding, and the lower bound of 0 forbids any rise.
            Assert.InRange(ramp[i - 1] - ramp[i], 0f, 0.5f / FrameSamples * 1.01f);
        }
        Assert.Equal(0f, ramp[^1], 5);
        Assert.All(heard.Skip(3 * FrameSamples), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_paused_stream_goes_on_from_where_it_was_held()
    {
        using var scene = new ListeningScene();
        var clip = Ramp(5000);
        var source = scene.Source(clip, loop: true);
        scene.Play(source);
        scene.Step();
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        scene.Step(3);
        Assert.Equal(2 * FrameSamples, scene.Heard(source).Count);
        source.UnPause();
        scene.Step();
        // The 2205 samples heard are fewer than the clip's 5000, so no wrap is involved and a
        // plain prefix of the clip must match: nothing skipped or repeated over the pause.
        Assert.Equal(clip.Samples.Take(3 * FrameSamples), scene.Heard(source));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Stopping_a_stream_closes_its_source()
    {
        using var scene = new ListeningScene();
        var counting = new CountingSource();
        var voice = scene.Device.PlayStream(new MusicStream(counting, loop: true));
        scene.Device.Update();
        Assert.True(counting.Reads > 0);
        scene.Device.Stop(voice);
        Assert.True(counting.Disposed);
        Assert.Null(scene.Device.StreamOf(voice));
    }

    /// <summary>A world whose device pulls and keeps every stream's samples once a frame.</summary>
    private sealed class ListeningScene : IDisposable
    {
        private readonly TestScene scene = new();
        private readonly string folder = Directory.CreateTempSubdirectory("quiltora-stream-").FullName;
        private readonly Dictionary<AudioSource, int> voices = new();

        public ListeningScene()
        {
            AudioSystem.Device = Device;
        }

        public HeadlessAudioDevice Device { get; } = new() { Record = true };

        public AudioSource Source(AudioClip clip, bool loop)
        {
            var source = scene.World.CreateObject("Speaker").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = loop;
            return source;
        }

        public string Wav(AudioClip clip)
        {
            var path = Path.Combine(folder, $"{Guid.NewGuid():N}.wav");
            File.WriteAllBytes(path, clip.ToWav());
            return path;
        }

        public void Play(AudioSource source)
        {
            source.Play();
            // The number is kept here so that Heard can still ask for the recording after the
            // voice has ended.
            voices[source] = source.Voice;
        }

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                // The world steps before the device pulls, so the block pulled in a frame comes
                // after that frame's component updates.
                scene.Step();
                Device.Update();
            }
        }

        public IReadOnlyList<float> Heard(AudioSource source) => Device.Delivered(voices[source]);

        public void Dispose()
        {
            // The folder is deleted last, after the device and the scene are gone, since a looping
            // streamed clip may still be playing from a wav file in it when the test ends.
            Device.Dispose();
            AudioSystem.Device = new SilentAudioDevice();
            scene.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class CountingSource : IAudioSampleSource
    {
        public int Reads;
        public bool Disposed;

        public int SampleRate => Rate;

        public int Channels => 1;

        public long FrameCount => 100;

        public int Read(long frame, Span<float> destination)
        {
            Reads++;
            // Near the end the read is cut short: from frame 60 it yields 40 samples, and at frame
            // 100 it returns 0. With one channel, frames and samples are the same count.
            var n = (int)Math.Min(100 - frame, destination.Length);
            destination[..n].Fill(0.25f);
            return n;
        }

        public void Dispose() => Disposed = true;
    }
}
