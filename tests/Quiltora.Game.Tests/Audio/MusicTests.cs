using Quiltora.Engine;

namespace Quiltora.Game.Tests.Audio;

/// <summary>The music as the device pulls it: fades, the window going away, and the loop.</summary>
public sealed class MusicTests : IDisposable
{
    private const int Rate = 44100;
    private const int FrameSamples = Rate / 60;
    private const float Volume = 0.5f;

    private readonly HeadlessAudioDevice device = new() { Record = true };
    private readonly SoundScene scene;

    public MusicTests()
    {
        AudioSystem.Device = device;
        var db = SoundScene.Effects();
        // A tenth of a second of distinct samples: it loops six times a second.
        var tune = (Quiltora.Game.Audio.AudioItem)db.GetById(SoundScene.Tune)!;
        tune.Clip = new AudioClip("tune", [.. Enumerable.Range(0, 4410).Select(i => 0.2f + 0.6f * i / 4410)], Rate);
        scene = new SoundScene(db: db);
    }

    private float[] Heard => [.. device.Delivered(scene.Music.Voice)];

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            scene.Test.Step();
            device.Update();
        }
    }

    [Fact]
    public void Music_fades_in_then_loops_on_its_own_samples_with_nothing_between()
    {
        scene.Start();
        Step(1);
        Assert.InRange(scene.Music.Volume, 0.001f, Volume * 0.1f);
        Step(60);
        Assert.Equal(Volume, scene.Music.Volume);
        var heard = Heard;
        var clip = scene.Music.Clip!.Samples;
        // The first sample is the track's first, faded to nothing: no click at the start.
        Assert.InRange(heard[0], 0f, 0.01f);
        for (var i = 1; i < FrameSamples * 20; i++)
        {
            Assert.True(heard[i] >= 0 && heard[i] <= clip[i % clip.Length] * Volume + 1e-6f, $"sample {i} rises above the fade");
        }
        // Past the fade every sample is the clip's, across every loop point.
        for (var i = FrameSamples * 40; i < heard.Length; i++)
        {
            Assert.True(Math.Abs(heard[i] - clip[i % clip.Length] * Volume) < 1e-6f, $"sample {i}: {heard[i]}, the clip has {clip[i % clip.Length] * Volume}");
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void When_the_window_goes_away_music_fades_out_holds_and_comes_back_where_it_was(bool focused, bool minimised)
    {
        scene.Start();
        Step(60);
        var input = scene.Test.World.Input;
        input.WindowFocused = focused;
        input.WindowMinimised = minimised;
        Step(10);
        Assert.True(scene.Music.IsPlaying);
        Assert.InRange(scene.Music.Volume, 0.01f, Volume * 0.99f);
        Step(50);
        Assert.True(scene.Music.IsPaused);
        var heldAt = Heard.Length;
        Step(120);
        Assert.Equal(heldAt, Heard.Length);
        // The last sound before the hold had faded to silence.
        Assert.All(Heard[^FrameSamples..], s => Assert.InRange(s, 0f, 0.001f));

        input.WindowFocused = true;
        input.WindowMinimised = false;
        Step(1);
        Assert.True(scene.Music.IsPlaying);
        Assert.InRange(scene.Music.Volume, 0.001f, Volume * 0.1f);
        Step(40);
        Assert.Equal(Volume, scene.Music.Volume);
        // It went on from where it was held: the stream did not start over.
        var stream = device.StreamOf(scene.Music.Voice)!;
        Assert.Equal((heldAt + 41 * FrameSamples) % 4410, stream.Position);
    }

    [Fact]
    public void Music_switched_off_fades_out_and_switched_on_fades_in_again()
    {
        scene.Start();
        Step(60);
        scene.Controller.SetActiveMusic(false);
        Step(15);
        Assert.InRange(scene.Music.Volume, 0.05f, Volume * 0.9f);
        Step(45);
        Assert.False(scene.Music.IsPlaying);
        Assert.Equal(0f, Heard[^1]);
        scene.Controller.SetActiveMusic(true);
        Step(1);
        Assert.True(scene.Music.IsPlaying);
        Assert.InRange(scene.Music.Volume, 0.001f, Volume * 0.1f);
    }

    public void Dispose()
    {
        scene.Dispose();
        device.Dispose();
        AudioSystem.Device = new SilentAudioDevice();
    }
}
