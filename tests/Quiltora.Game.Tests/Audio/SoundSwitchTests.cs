/*
 * Checks how the music, sound and vibration switches load from the "sc" section, steer the music
 * and are written back. Each test starts a SoundScene, changes a switch on the controller and
 * steps the world, because playing and saving happen in the steps and not in the setter call.
 */
namespace Quiltora.Game.Tests.Audio;

public sealed class SoundSwitchTests
{
    /// <summary>
    /// No section, or one that is no object (7, an array), leaves all three switches on. Inside an
    /// object, a missing key or a value that is not a boolean ("yes", 1) reads as off.
    /// </summary>
    [Theory]
    [InlineData(null, true, true, true)]
    [InlineData("""{"sc":{"ma":false,"sa":true,"va":false}}""", false, true, false)]
    [InlineData("""{"sc":{}}""", false, false, false)]
    [InlineData("""{"sc":{"ma":"yes","sa":1,"va":true}}""", false, false, true)]
    [InlineData("""{"sc":7}""", true, true, true)]
    [InlineData("""{"sc":[false]}""", true, true, true)]
    public void The_switches_load_with_missing_keys_off_and_a_broken_section_as_none(string? document, bool music, bool sounds, bool vibro)
    {
        using var scene = new SoundScene(document).Start();
        Assert.Equal((music, sounds, vibro), (scene.Controller.MusicActive, scene.Controller.SoundsActive, scene.Controller.VibroActive));
        // One step starts the music and leaves a full section in the store: {"sc":7} ends as an
        // object with three true values.
        scene.Test.Step();
        Assert.Equal(music, scene.Music.IsPlaying);
        var section = scene.Section!;
        Assert.Equal((music, sounds, vibro), (section["ma"]!.GetValue<bool>(), section["sa"]!.GetValue<bool>(), section["va"]!.GetValue<bool>()));
    }

    [Fact]
    public void Music_follows_its_switch_and_each_change_is_saved()
    {
        using var scene = new SoundScene().Start();
        scene.Test.Step();
        Assert.True(scene.Music.IsPlaying);
        Assert.Equal("tune", scene.Music.Clip?.Name);
        Assert.True(scene.Music.Loop);
        scene.Controller.SetActiveMusic(false);
        // It fades out first.
        scene.Test.Step(60);
        Assert.False(scene.Music.IsPlaying);
        // A second stretch of steps shows that the music stays off once the fade is over.
        scene.Test.Step(60);
        Assert.False(scene.Music.IsPlaying);
        Assert.False(scene.Section!["ma"]!.GetValue<bool>());
        scene.Controller.SetActiveMusic(true);
        scene.Controller.SetActiveVibro(false);
        scene.Test.Step(120);
        Assert.True(scene.Music.IsPlaying);
        Assert.True(scene.Section!["ma"]!.GetValue<bool>());
        Assert.False(scene.Section!["va"]!.GetValue<bool>());
    }

    [Fact]
    public void An_unchanged_pass_leaves_the_section_alone()
    {
        using var scene = new SoundScene().Start();
        scene.Test.Step();
        Assert.False(scene.Controller.MustBeSaved);
        scene.Controller.SetActiveSound(false);
        // The setter only raises the flag; the next step writes the section and lowers it.
        Assert.True(scene.Controller.MustBeSaved);
        scene.Test.Step();
        Assert.False(scene.Controller.MustBeSaved);
        Assert.False(scene.Section!["sa"]!.GetValue<bool>());
    }
}
