/*
 * Steps a test world frame by frame and checks the values that the animation components write to
 * rectangles, transforms and image colours, along with when they turn, stop or hide their object.
 * Most tests go through one helper that authors a component while its object is inactive and then
 * activates it. That activation already runs the first pass, so after n further steps a playing
 * animation has made n + 1 passes. xUnit creates a new instance of the class for each case, so
 * worlds are not shared.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.Tools;

namespace Quiltora.Game.Tests.Animations;

public sealed class ValueAnimationTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly SceneObject canvas;

    public ValueAnimationTests()
    {
        canvas = UIBuilder.CreateCanvas(world.World).SceneObject;
    }

    public void Dispose() => world.Dispose();

    /// <summary>Adds the animation to an inactive object, lets the caller author it, then enables it (the first pass runs then).</summary>
    private T Animate<T>(Action<T> author, SceneObject? obj = null) where T : MathAnimation, new()
    {
        obj ??= UIBuilder.CreateObject(canvas, typeof(T).Name).SceneObject;
        // The object must be inactive before the component is added; otherwise the first pass
        // would run with the default values instead of the authored ones.
        obj.SetActive(false);
        var animation = obj.AddComponent<T>();
        author(animation);
        obj.SetActive(true);
        return animation;
    }

    /// <summary>
    /// Covering 100 units at 10 a pass takes 10 passes. With Loop, pass 11 is already on the way
    /// back at 90, pass 20 reaches 0 and pass 21 sets out again. Without Loop the value stays at
    /// 100 and, with Disable, the object is switched off.
    /// </summary>
    [Theory]
    [InlineData(true, false, 10, 100f, true)]
    [InlineData(true, false, 11, 90f, true)]
    [InlineData(true, false, 20, 0f, true)]
    [InlineData(true, false, 21, 10f, true)]
    [InlineData(false, false, 11, 100f, true)]
    [InlineData(false, false, 30, 100f, true)]
    [InlineData(false, true, 11, 100f, false)]
    public void A_rectangle_moves_speed_units_a_pass_and_turns_or_stops_at_the_end(bool loop, bool disable, int passes, float x, bool active)
    {
        var animation = Animate<AnimationUIRectPosition>(a =>
        {
            a.start = Vector2.Zero;
            a.end = new Vector2(100, 0);
            a.Speed = 10;
            a.Loop = loop;
            a.Disable = disable;
        });
        // One pass fewer, because activating the object made the first.
        world.Step(passes - 1);
        var rt = animation.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(x, 0), rt.AnchoredPosition);
        Assert.Equal(active, animation.SceneObject.ActiveSelf);
        Assert.Equal(loop, animation.IsAnimating);
    }

    [Fact]
    public void Enabling_again_restarts_from_the_start_value()
    {
        var animation = Animate<AnimationUIRectPosition>(a => { a.end = new Vector2(0, 50); a.Speed = 5; });
        world.Step(4);
        animation.Enabled = false;
        world.Step(4);
        // One pass on activation and four steps make 5 × 5 = 25; the four frames while disabled
        // add nothing.
        Assert.Equal(new Vector2(0, 25), animation.GetComponent<RectTransform>()!.AnchoredPosition);
        animation.Enabled = true;
        // No frame is stepped after enabling: the restart and its first pass happen within the
        // assignment, giving 5 instead of 30.
        Assert.Equal(new Vector2(0, 5), animation.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void A_size_animation_goes_back_and_forth_even_without_loop()
    {
        var animation = Animate<AnimationUIRectSize>(a =>
        {
            a.start = new Vector2(100, 100);
            a.end = new Vector2(100, 130);
            a.Speed = 10;
            a.Loop = false;
        });
        // The first entry is 110, not 100, because the pass made on activation is already in it.
        var heights = new List<float> { animation.GetComponent<RectTransform>()!.Size.Y };
        for (var i = 0; i < 6; i++)
        {
            world.Step();
            heights.Add(animation.GetComponent<RectTransform>()!.Size.Y);
        }
        // Turns at 130 and again at 100, although Loop is false.
        Assert.Equal([110f, 120f, 130f, 120f, 110f, 100f, 110f], heights);
    }

    [Fact]
    public void A_transform_position_halves_what_is_left_and_flattens_the_depth()
    {
        var obj = world.World.CreateObject("Mover");
        obj.Position = new Vector3(0, 0, 0);
        var animation = Animate<AnimationTransformPosition>(a =>
        {
            a.end = new Vector3(16, 8, 0);
            // For this component Speed is the share of the remaining distance covered in a pass:
            // 16 goes to 8, then 12, then 14.
            a.Speed = 0.5f;
            a.Loop = false;
            a.Disable = true;
        }, obj);
        Assert.Equal(new Vector3(8, 4, 0), obj.Position);
        world.Step();
        Assert.Equal(new Vector3(12, 6, 0), obj.Position);
        // Halving alone never quite arrives, so the end is reached within a tolerance. From a
        // distance of about 17.9, 21 halvings leave less than 1e-5, well within the 60 frames.
        Assert.True(new HeadlessDriver(world.World).StepUntil(() => !obj.ActiveSelf, 60));
        Assert.True(Vector3.Distance(new Vector3(16, 8, 0), obj.Position) < 1e-5f);
        Assert.False(animation.IsAnimating);
    }

    [Fact]
    public void An_object_at_neither_end_heads_for_the_origin()
    {
        var obj = world.World.CreateObject("Stray");
        obj.Position = new Vector3(4, 2, 5);
        Animate<AnimationTransformPosition>(a =>
        {
            a.start = new Vector3(10, 10, 0);
            a.end = new Vector3(20, 20, 0);
            a.Speed = 0.5f;
        }, obj);
        // Half of (4, 2) is (2, 1), so the target is (0, 0), neither start nor end. The depth
        // drops from 5 to 0 in one pass instead of being halved to 2.5.
        Assert.Equal(new Vector3(2, 1, 0), obj.Position);
    }

    [Fact]
    public void Scaling_to_the_start_during_a_scale_to_the_end_turns_around_where_it_is()
    {
        var animation = Animate<AnimationTransformScale>(a =>
        {
            a.start = Vector3.One;
            a.end = new Vector3(0.5f, 0.5f, 1);
            // Speed is a distance in the x-y plane: 0.1 on each axis.
            a.Speed = 0.1f * MathF.Sqrt(2);
            // Keeps the object at its start scale on activation, until one of the scale methods is
            // called.
            a.PlayOnAwake = false;
        });
        var obj = animation.SceneObject;
        Assert.Equal(Vector3.One, obj.LocalScale);

        animation.ScaleToEnd();
        // The call itself makes the first pass, before a frame is stepped.
        Assert.Equal(0.9f, obj.LocalScale.X, 4);
        world.Step();
        Assert.Equal(0.8f, obj.LocalScale.X, 4);
        animation.ScaleToStart();
        // Goes on from the current 0.8 instead of jumping to the end value first.
        Assert.Equal(0.9f, obj.LocalScale.X, 4);
        world.Step(3);
        // One step reaches 1 and the other two show that it does not overshoot. The depth ends at
        // 0, although start has a Z of 1.
        Assert.Equal(new Vector3(1, 1, 0), obj.LocalScale);
        Assert.False(animation.Loop);
    }

    [Fact]
    public void A_colour_waits_then_takes_speed_seconds_a_leg_with_an_idle_frame_between()
    {
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        var obj = UIBuilder.CreateImage(canvas, "Glow", null, Color.White).SceneObject;
        var animation = Animate<AnimationImageColor>(a =>
        {
            a.start = red;
            a.end = blue;
            a.Speed = 2;
            a.TimeStart = 1;
        }, obj);
        var image = obj.GetComponent<Image>()!;
        var driver = new HeadlessDriver(world.World, TestWorld.FrameTime);

        // Just short of the one second wait, so the start colour must still be showing.
        driver.StepSeconds(0.95f);
        Assert.Equal(red, image.Color);
        Assert.True(driver.StepUntil(() => image.Color == blue, 200));
        // One second of waiting and a two second leg end at about 3 seconds.
        Assert.InRange(world.World.Clock.Time, 2.95, 3.05);
        // The idle frame between legs: the colour is still exactly the end colour, and only the
        // next step begins the way back.
        driver.Step();
        Assert.Equal(blue, image.Color);
        driver.Step();
        Assert.True(image.Color.R > 0 && image.Color.B < 1);
        Assert.True(animation.IsAnimating);
    }

    [Fact]
    public void A_colour_without_loop_fades_once_to_the_end_and_holds()
    {
        var obj = UIBuilder.CreateImage(canvas, "Once", null, Color.White).SceneObject;
        Animate<AnimationImageColor>(a =>
        {
            a.start = Color.Clear;
            a.end = Color.White;
            a.Speed = 0.5f;
            a.TimeStart = 0;
            a.Loop = false;
        }, obj);
        new HeadlessDriver(world.World, TestWorld.FrameTime).StepSeconds(2);
        Assert.Equal(Color.White, obj.GetComponent<Image>()!.Color);
    }

    /// <summary>
    /// The watcher leaves the object alone during the first second, even when the effect is over
    /// sooner. A lifetime of 0.3 is therefore hidden at about 1 second, and a lifetime of 3 when
    /// the effect ends.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(0.3f)]
    public void A_particle_watcher_hides_its_object_once_the_effect_has_ended(float lifetime)
    {
        var obj = world.World.CreateObject("Burst");
        // Stays inactive until the lifetime and the watched effect are set, since PlayOnEnable
        // starts the effect on activation.
        obj.SetActive(false);
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Lifetime = lifetime;
        effect.PlayOnEnable = true;
        obj.AddComponent<ParticleUpdate>().particle = effect;
        obj.SetActive(true);

        for (var frame = 0; frame < 600 && obj.ActiveSelf; frame++)
        {
            world.Step();
            var time = world.World.Clock.Time;
            if (time < 0.999)
            {
                Assert.True(obj.ActiveSelf);
            }
            else if (time > 1.001 + TestWorld.FrameTime)
            {
                // Hidden in the very frame the effect is seen to have ended, not later.
                Assert.Equal(effect.IsPlaying, obj.ActiveSelf);
            }
        }
        // The loop also ends after 600 frames, so this catches an object that was never hidden.
        Assert.False(obj.ActiveSelf);
        var hiddenAt = world.World.Clock.Time;
        Assert.InRange(hiddenAt, lifetime < 1 ? 0.999 : 2.0, lifetime < 1 ? 1.02 : 3.05);
    }
}
