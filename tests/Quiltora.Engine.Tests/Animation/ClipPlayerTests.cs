/*
 * Checks how ClipPlayer plays a clip over time: fading and scaling, events part-way, the method
 * called at the end, looping and reduced motion. Each test builds its own TestScene, plays a clip
 * by name and steps frames by hand. Clips are timed in seconds but Step counts frames, so the step
 * counts hold only for the frame length TestScene uses.
 */
using System.Numerics;

namespace Quiltora.Engine.Tests;

public class ClipPlayerTests
{
    private sealed class Window : Component
    {
        public int Closed;
        public int Halfway;

        /// <summary>
        /// The clip reaches this by the string "OnClosed", although it is private. Renaming it here
        /// alone still compiles, but the end call is lost.
        /// </summary>
        private void OnClosed() => Closed++;

        public void OnHalfway() => Halfway++;
    }

    [Fact]
    public void A_clip_animates_and_calls_its_end_method_once()
    {
        using var scene = new TestScene();
        var canvas = scene.CreateCanvas();
        var panel = UIBuilder.CreateImage(canvas.SceneObject, "Window", null, Color.White);
        var group = panel.SceneObject.AddComponent<OpacityGroup>();
        var window = panel.SceneObject.AddComponent<Window>();
        var player = panel.SceneObject.AddComponent<ClipPlayer>();
        // Over 0.2 s the scale goes from 1 to 0.8 and the alpha from 1 to 0, with OnHalfway due at
        // 0.1 s.
        player.AddClip(AnimationClip.ScaleFade("Close", 0.2f, 1, 0.8f, 1, 0, endMethod: "OnClosed").Event(0.1f, nameof(Window.OnHalfway)));

        player.Play("Close");
        scene.Step(6);
        Assert.True(player.IsPlaying);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.Equal(0, window.Closed);
        // Sixteen frames in all run past the clip's end, so a repeated call of either method would
        // show in the counters.
        scene.Step(10);

        Assert.False(player.IsPlaying);
        Assert.Equal(1, window.Closed);
        Assert.Equal(1, window.Halfway);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1), panel.SceneObject.LocalScale);
    }

    [Fact]
    public void A_delegate_clip_gets_the_normalised_time_and_loops()
    {
        using var scene = new TestScene();
        var obj = scene.World.CreateObject("Spinner");
        var seen = new List<float>();
        var player = obj.AddComponent<ClipPlayer>();
        player.AddClip(new AnimationClip("Spin", 0.1f) { Loop = true, Animate = (o, t) => seen.Add(t) });

        player.Play("Spin");
        scene.Step(12);

        Assert.True(player.IsPlaying);
        Assert.All(seen, t => Assert.InRange(t, 0, 1));
        // Time only grows within one round, so a value under 0.2 after the first four samples
        // shows that the clip began again.
        Assert.Contains(seen.Skip(4), t => t < 0.2f);
        // An unknown name is answered with false, not with an exception.
        Assert.False(player.Play("Missing"));
    }

    [Fact]
    public void With_reduced_motion_a_clip_fades_on_time_but_shows_its_last_size_and_its_delegate_ends_at_once()
    {
        using var scene = new TestScene();
        scene.World.ReducedMotion = true;
        var canvas = scene.CreateCanvas();
        var panel = UIBuilder.CreateImage(canvas.SceneObject, "Window", null, Color.White);
        var group = panel.SceneObject.AddComponent<OpacityGroup>();
        var window = panel.SceneObject.AddComponent<Window>();
        var seen = new List<float>();
        var player = panel.SceneObject.AddComponent<ClipPlayer>();
        // The scale would run from 0.8 to 1 and the alpha from 0 to 1. With reduced motion only
        // the alpha still takes its time.
        player.AddClip(AnimationClip.ScaleFade("Open", 0.2f, 0.8f, 1, 0, 1, endMethod: "OnClosed").Event(0.1f, nameof(Window.OnHalfway)));
        player.AddClip(new AnimationClip("Bounce", 0.2f) { Animate = (_, t) => seen.Add(t) });

        player.Play("Open");
        scene.Step(6);
        // Six frames lie between the event at 0.1 s and the end at 0.2 s: the fade is under way
        // and OnHalfway has been called, but OnClosed hasn't. The scale already has its last
        // value.
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.Equal(Vector3.One, panel.SceneObject.LocalScale);
        Assert.Equal(1, window.Halfway);
        Assert.Equal(0, window.Closed);
        scene.Step(10);
        // Its events and its end come when they would with motion.
        Assert.Equal(1, window.Closed);
        Assert.Equal(1f, group.Alpha);

        player.Play("Bounce");
        scene.Step(4);
        // Four frames are well inside the 0.2 s, where a clip with motion would still pass times
        // below 1.
        Assert.All(seen, t => Assert.Equal(1f, t));
    }
}
