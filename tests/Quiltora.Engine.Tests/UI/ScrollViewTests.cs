/*
 * Drives a vertical list with drags, flings, the wheel and direct positioning, and reads the
 * result from the content's anchored Y. The tests share one scene builder, which hands the scene
 * to the caller to dispose. Y is 0 at the top of the list and grows as the content moves up, to
 * 2400 - 800 = 1600 at the bottom; a negative Y means the list is pulled past its top. Pointer
 * moves are in window pixels, and one pixel is two reference units.
 */
using System.Numerics;

namespace Quiltora.Engine.Tests;

public class ScrollViewTests
{
    private static readonly Vector2 Center = new(270, 480);

    /// <summary>A vertical list: a 600 × 800 viewport over 600 × 2400 content, at half scale in a 540 × 960 window.</summary>
    private static (TestScene Scene, ScrollView View, RectTransform Content) ListScene()
    {
        var scene = new TestScene();
        var canvas = scene.CreateCanvas();
        scene.CreateEventSystem();
        var viewport = UIBuilder.CreateImage(canvas.SceneObject, "Viewport", null, Color.White);
        viewport.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 800));
        viewport.SceneObject.AddComponent<RectMask>();
        var view = viewport.SceneObject.AddComponent<ScrollView>();
        view.Horizontal = false;
        var content = UIBuilder.CreateObject(viewport.SceneObject, "Content");
        // Anchored and pivoted at the viewport's top edge, so an anchored Y of 0 lines up the two
        // tops. The width comes from the anchors, which is why SizeDelta.X is 0.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 2400);
        content.AnchoredPosition = Vector2.Zero;
        view.Content = content;
        return (scene, view, content);
    }

    [Fact]
    public void A_flung_list_glides_on_and_slows_down()
    {
        var (scene, view, content) = ListScene();
        using (scene)
        {
            scene.Press(Center);
            // Spread over several frames so that the list has a speed to carry on with when it is
            // let go.
            scene.MoveTo(Center + new Vector2(0, 100), steps: 10);
            scene.Release();
            var steps = new List<float>();
            var last = content.AnchoredPosition.Y;
            for (var i = 0; i < 30; i++)
            {
                scene.Step();
                var y = content.AnchoredPosition.Y;
                steps.Add(y - last);
                last = y;
            }

            Assert.All(steps, s => Assert.True(s > 0, "the content keeps moving up after the release"));
            // Starts at 1 because each frame is compared with the one before; the decrease must be
            // strict.
            for (var i = 1; i < steps.Count; i++)
            {
                Assert.True(steps[i] < steps[i - 1], $"frame {i} moved {steps[i]}, more than the frame before ({steps[i - 1]})");
            }
            view.StopMovement();
            // The position is taken one frame after the stop and must then hold exactly for five
            // more.
            scene.Step();
            var stopped = content.AnchoredPosition.Y;
            scene.Step(5);
            Assert.Equal(stopped, content.AnchoredPosition.Y);
        }
    }

    [Fact]
    public void With_reduced_motion_a_list_stops_where_it_is_let_go_and_is_back_at_its_end_at_once()
    {
        var (scene, view, content) = ListScene();
        using (scene)
        {
            scene.World.ReducedMotion = true;
            scene.Press(Center);
            scene.MoveTo(Center + new Vector2(0, 100), steps: 10);
            scene.Release();
            var released = content.AnchoredPosition.Y;
            Assert.True(released > 0);
            scene.Step(10);
            Assert.Equal(released, content.AnchoredPosition.Y);

            scene.Press(Center);
            // Pulls down 400 px, or 800 units. The first drag left the list at most 200 units from
            // its top, so this goes well past the end.
            scene.MoveTo(Center - new Vector2(0, 400), steps: 8);
            Assert.True(content.AnchoredPosition.Y < 0, "the list was not pulled past its end");
            scene.Release();
            // A single frame is all the list gets to return, so a gradual spring would fail here.
            scene.Step();
            Assert.Equal(0f, content.AnchoredPosition.Y, 0.5f);
        }
    }

    [Fact]
    public void Pulled_past_the_end_it_resists_then_springs_back()
    {
        var (scene, view, content) = ListScene();
        using (scene)
        {
            scene.Press(Center);
            scene.MoveTo(Center - new Vector2(0, 160), steps: 8);
            var pulled = content.AnchoredPosition.Y;
            // 150 px past the threshold is 300 reference units; the rubber band gives less.
            Assert.InRange(pulled, -299f, -20f);
            scene.Release();
            var previous = pulled;
            for (var i = 0; i < 60; i++)
            {
                scene.Step();
                var y = content.AnchoredPosition.Y;
                // Equality is allowed because the list comes to rest before the 60 frames are
                // over.
                Assert.True(y >= previous, "springing back never moves away from the end");
                previous = y;
            }
            Assert.Equal(0f, content.AnchoredPosition.Y, 0.5f);
            Assert.Equal(Vector2.Zero, view.Velocity);
        }
    }

    /// <summary>
    /// The two distances lie on either side of the 10 px drag threshold. Below it the press stays
    /// with the button and ends in a click; beyond it the scroll takes over, the button is no
    /// longer pressed and the release does not click.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(40f, false)]
    public void A_button_in_the_list_clicks_unless_the_press_scrolls(float move, bool clicked)
    {
        var (scene, view, content) = ListScene();
        using (scene)
        {
            var button = UIBuilder.CreateButton(content.SceneObject, "Card", null, Color.White);
            // Puts the button's centre 400 units below the top of the content, which is the middle
            // of the 800 unit viewport and so right under the press.
            button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -400), new Vector2(600, 400), new Vector2(0.5f, 0.5f));
            var clicks = 0;
            button.OnClick.AddListener(() => clicks++);

            scene.Press(Center);
            scene.MoveTo(Center + new Vector2(0, move), steps: 4);
            // Read before the release, which would end the press in both cases.
            var pressedDuringMove = button.IsPressed;
            scene.Release();

            Assert.Equal(clicked ? 1 : 0, clicks);
            Assert.Equal(clicked, pressedDuringMove);
            Assert.Equal(!clicked, content.AnchoredPosition.Y > 0);
        }
    }

    /// <summary>
    /// One notch is worth 80 units, and a negative notch moves down the list. A positive notch at
    /// the top has nowhere to go and leaves Y at 0. The full distance must be covered in one frame.
    /// </summary>
    [Theory]
    [InlineData(-1f, 80f)]
    [InlineData(-2f, 160f)]
    [InlineData(1f, 0f)]
    public void The_wheel_scrolls_within_the_ends(float notches, float expectedY)
    {
        var (scene, _, content) = ListScene();
        using (scene)
        {
            scene.Input.MovePointer(Center);
            scene.Input.AddWheel(notches);
            scene.Step();
            Assert.Equal(expectedY, content.AnchoredPosition.Y, 0.01f);
        }
    }

    /// <summary>
    /// The value runs from 1 at the top to 0 at the bottom, so Y = (1 - value) × 1600; for 0.25
    /// that is 0.75 × 1600 = 1200.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1600f)]
    [InlineData(0.25f, 1200f)]
    public void Normalized_position_maps_to_the_content_offset(float normalized, float expectedY)
    {
        var (scene, view, content) = ListScene();
        using (scene)
        {
            view.VerticalNormalizedPosition = normalized;
            Assert.Equal(expectedY, content.AnchoredPosition.Y, 0.01f);
            Assert.Equal(normalized, view.VerticalNormalizedPosition, 0.001f);
        }
    }
}
