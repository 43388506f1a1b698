/*
 * Drives SoundController through a SoundScene and watches effect sources move between two lists:
 * inGameItems while they play and poolItems once they are done. PlaySingle takes a source from the
 * pool or adds one, and stepping a frame returns those that have stopped. The tests therefore step
 * the scene between a stop and any check of the pool. Others cover repeated requests, ignored
 * ones, the PlayAudio component and vibration.
 */
using Quiltora.Game.Audio;

namespace Quiltora.Game.Tests.Audio;

public sealed class SoundEffectTests
{
    [Fact]
    public void With_effects_off_a_request_neither_plays_nor_takes_a_pooled_source()
    {
        using var scene = new SoundScene().Start();
        scene.Controller.PlaySingle(SoundScene.Replay);
        // Ten frames are enough for the effect to end and its source to return, which gives the
        // pool one idle source to guard.
        scene.Test.Step(10);
        Assert.Single(scene.Controller.poolItems);
        scene.Controller.SetActiveSound(false);
        scene.Controller.PlaySingle(SoundScene.Replay);
        // The count is still one: a request that had taken the source and then failed to play
        // would have left the pool empty.
        Assert.Single(scene.Controller.poolItems);
        Assert.Empty(scene.Controller.inGameItems);
        Assert.All(scene.EffectSources, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void Switching_effects_off_stops_them_and_the_next_frame_pools_them()
    {
        using var scene = new SoundScene().Start();
        scene.Controller.PlaySingle(SoundScene.Replay);
        scene.Controller.PlaySingle(SoundScene.Single);
        scene.Test.Step();
        Assert.Equal(2, scene.Controller.inGameItems.Count);
        Assert.Equal(["Replay", "Single"], scene.Controller.inGameItems.Select(s => s.SceneObject.Name));
        scene.Controller.SetActiveSound(false);
        // The sound stops at once, but the sources change lists only in the step that follows.
        Assert.All(scene.EffectSources, s => Assert.False(s.IsPlaying));
        scene.Test.Step();
        Assert.Empty(scene.Controller.inGameItems);
        Assert.Equal(2, scene.Controller.poolItems.Count);
        // A pooled source gives up what it had from its last sound: its object is inactive and
        // renamed, and its clip is released.
        Assert.All(scene.Controller.poolItems, s =>
        {
            Assert.False(s.SceneObject.ActiveSelf);
            Assert.Null(s.Clip);
            Assert.Equal("pool", s.SceneObject.Name);
        });
    }

    [Theory]
    [InlineData(SoundScene.Single, 1, false)]
    [InlineData(SoundScene.Replay, 2, true)]
    [InlineData(SoundScene.Duplicate, 2, false)]
    public void A_second_request_while_playing_follows_the_record(int id, int copies, bool restartsFirst)
    {
        using var scene = new SoundScene().Start();
        scene.Controller.PlaySingle(id);
        // A few frames move the first copy's time off zero, so a restart can be told from playing
        // on.
        scene.Test.Step(3);
        var first = scene.Controller.inGameItems[0];
        var playedFor = first.Time;
        scene.Controller.PlaySingle(id);
        Assert.Equal(copies, scene.Controller.inGameItems.Count);
        Assert.All(scene.Controller.inGameItems, s => Assert.True(s.IsPlaying));
        // No frame passes after the second request, so the time is exactly what that request left.
        // Single ignores it, Duplicate adds a copy and lets the first play on, and Replay adds a
        // copy and also sets the first back to 0.
        Assert.Equal(restartsFirst ? 0 : playedFor, first.Time, 4);
    }

    [Fact]
    public void The_pool_grows_to_the_most_effects_at_once_and_reuses_the_last_returned()
    {
        using var scene = new SoundScene().Start();
        scene.Controller.PlaySingle(SoundScene.Replay);
        scene.Controller.PlaySingle(SoundScene.Single);
        scene.Controller.PlaySingle(SoundScene.Duplicate);
        // Three effects overlap without a frame between them, so none can reuse another's source
        // and three are made.
        Assert.Equal(3, scene.EffectSources.Count);
        scene.Test.Step(10);
        Assert.Equal(3, scene.Controller.poolItems.Count);
        // The pool is used from its end: the source returned last is the first to go out again.
        var lastReturned = scene.Controller.poolItems[^1];
        scene.Controller.PlaySingle(SoundScene.Single);
        Assert.Same(lastReturned, Assert.Single(scene.Controller.inGameItems));
        // Name and volume are set anew on reuse, so nothing of the source's earlier sound carries
        // over.
        Assert.Equal("Single", lastReturned.SceneObject.Name);
        Assert.Equal(0.5f, lastReturned.Volume);
        Assert.Equal(3, scene.EffectSources.Count);
    }

    [Theory]
    [InlineData(SoundScene.NoClip)]
    [InlineData(99)]
    public void A_request_without_a_sound_is_ignored(int id)
    {
        using var scene = new SoundScene().Start();
        scene.Controller.PlaySingle(id);
        // Both an item without a clip and an unknown id end before a source is created, and
        // neither writes to the log.
        Assert.Empty(scene.EffectSources);
        Assert.Empty(scene.Test.Log);
    }

    [Fact]
    public void A_play_component_plays_its_sound()
    {
        using var scene = new SoundScene().Start();
        var play = scene.Test.World.CreateObject("Button").AddComponent<PlayAudio>();
        play.id = SoundScene.Duplicate;
        play.Play();
        Assert.Equal("Duplicate", Assert.Single(scene.Controller.inGameItems).SceneObject.Name);
    }

    [Fact]
    public void Vibration_reaches_the_screen_only_while_allowed()
    {
        using var scene = new SoundScene().Start();
        var shakes = new List<int>();
        SoundController.Vibrated += shakes.Add;
        scene.Controller.PlayVibration(1);
        scene.Controller.SetActiveVibro(false);
        scene.Controller.PlayVibration(1);
        scene.Controller.SetActiveVibro(true);
        scene.Controller.PlayVibration(40);
        // The request made while vibration was off is dropped, not kept for later: just the first
        // and third values arrive, unchanged and in order.
        Assert.Equal([1, 40], shakes);
    }

    [Fact]
    public void Stopping_all_effects_pools_them_on_the_next_frame_and_keeps_the_switch_on()
    {
        using var scene = new SoundScene().Start();
        scene.Controller.PlaySingle(SoundScene.Replay);
        scene.Controller.StopAll();
        scene.Test.Step();
        Assert.Empty(scene.Controller.inGameItems);
        // Unlike SetActiveSound(false), StopAll leaves effects allowed, so the next request plays
        // without switching anything back on.
        Assert.True(scene.Controller.SoundsActive);
        var pooled = Assert.Single(scene.Controller.poolItems);
        scene.Controller.PlaySingle(SoundScene.Replay);
        // The stopped source is fit for use again: the same object plays and no second one is
        // made.
        Assert.Same(pooled, Assert.Single(scene.Controller.inGameItems));
        Assert.True(pooled.IsPlaying);
        Assert.Single(scene.EffectSources);
    }
}
