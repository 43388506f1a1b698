/*
 * Checks that AudioSource.IsPlaying follows the clip's length over stepped frames, with a silent
 * device in place of real sound, and that a clip keeps its data through WAV.
 */
namespace Quiltora.Engine.Tests;

public class AudioSourceTests
{
    /// <summary>
    /// At 8000 samples a second, 0.5 s makes 4000 samples.
    /// </summary>
    private static AudioClip Tone(float seconds) =>
        new("tone", Enumerable.Range(0, (int)(seconds * 8000)).Select(i => MathF.Sin(i * 0.3f) * 0.5f).ToArray(), 8000);

    /// <summary>
    /// The 0.5 s clip ends somewhere between frames 20 and 36, and only looping keeps it playing at
    /// 120.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 20, true)]
    [InlineData(0.5f, false, 36, false)]
    [InlineData(0.5f, true, 120, true)]
    public void Is_playing_follows_the_clip_length_on_the_game_clock(float seconds, bool loop, int frames, bool playing)
    {
        using var scene = new TestScene();
        var source = scene.World.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = Tone(seconds);
        source.Loop = loop;

        source.Play();
        scene.Step(frames);

        Assert.Equal(playing, source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        // Repeating a loop doesn't count as another play.
        Assert.Equal(1, ((SilentAudioDevice)AudioSystem.Device).PlayCount);
    }

    [Fact]
    public void A_clip_survives_a_wav_round_trip()
    {
        // Six samples in two channels make three stereo frames, with both extremes, 1 and -1,
        // among them.
        var clip = new AudioClip("stereo", [0f, 0.5f, -0.5f, 1f, -1f, 0.25f], 22050, channels: 2);
        var back = AudioClip.FromWav("back", clip.ToWav());

        Assert.Equal(2, back.Channels);
        Assert.Equal(22050, back.SampleRate);
        Assert.Equal(clip.Length, back.Length);
        Assert.Equal(clip.Samples, back.Samples, (a, b) => MathF.Abs(a - b) < 1e-4f);
    }
}
