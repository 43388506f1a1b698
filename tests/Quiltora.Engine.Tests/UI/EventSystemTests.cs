/*
 * Drives EventSystem with simulated presses, moves and releases and checks which objects hear of
 * them. A hit tester lists what lies under the pointer, topmost first; the event then goes to the
 * hit object or its nearest ancestor with a handler. Tests on a panel read the event names
 * gathered by EventRecorder, while tests on buttons collect clicks through listeners. Each test
 * builds its own TestScene and event system, and reaches the latter through EventSystem.Current or
 * the returned value.
 */
using System.Numerics;

namespace Quiltora.Engine.Tests;

public class EventSystemTests
{
    /// <summary>
    /// Middle of the default 540 by 960 scene, where the centred and stretched objects of these
    /// tests lie.
    /// </summary>
    private static readonly Vector2 Center = new(270, 480);

    /// <summary>
    /// The caller owns the returned scene and must dispose of it, or its world would stay current
    /// after the test.
    /// </summary>
    private static (TestScene Scene, Image Panel, EventRecorder Recorder) PanelScene()
    {
        var scene = new TestScene();
        var canvas = scene.CreateCanvas();
        scene.CreateEventSystem();
        var panel = UIBuilder.CreateImage(canvas.SceneObject, "Panel", null, Color.White);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var recorder = panel.SceneObject.AddComponent<EventRecorder>();
        return (scene, panel, recorder);
    }

    /// <summary>
    /// The limit lies between 9.5 and 10.5. Moves come in three steps, so 60 passes it at 20 and
    /// 10.5 only at the last step, yet both give the same list, with up before end-drag.
    /// </summary>
    [Theory]
    [InlineData(0f, "down up click")]
    [InlineData(6f, "down up click")]
    [InlineData(9.5f, "down up click")]
    [InlineData(10.5f, "down begin-drag drag up end-drag")]
    [InlineData(60f, "down begin-drag drag up end-drag")]
    public void A_press_becomes_a_drag_only_past_the_threshold(float distance, string expected)
    {
        var (scene, _, recorder) = PanelScene();
        using (scene)
        {
            scene.Press(Center);
            scene.MoveTo(Center + new Vector2(distance, 0), steps: 3);
            scene.Release();
            Assert.Equal(expected, string.Join(' ', recorder.Events));
        }
    }

    [Fact]
    public void The_drag_threshold_is_configurable()
    {
        var (scene, _, recorder) = PanelScene();
        using (scene)
        {
            // A move of 30 would be a drag at the default threshold, so the click proves that the
            // new value is used.
            EventSystem.Current!.DragThreshold = 40;
            scene.Press(Center);
            scene.MoveTo(Center + new Vector2(30, 0));
            scene.Release();
            Assert.Contains("click", recorder.Events);
            Assert.DoesNotContain("begin-drag", recorder.Events);
        }
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_with_a_handler()
    {
        var (scene, panel, recorder) = PanelScene();
        using (scene)
        {
            // Neither the icon nor the leaf is given a recorder, so the events climb two levels to
            // the panel; the raycast result still names the leaf that was hit.
            var icon = UIBuilder.CreateImage(panel.SceneObject, "Icon", null, Color.White);
            icon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            var leaf = UIBuilder.CreateImage(icon.SceneObject, "Leaf", null, Color.White);
            leaf.RectTransform.Stretch();

            scene.Click(Center);

            Assert.Equal("down up click", string.Join(' ', recorder.Events));
            Assert.Equal("Leaf", EventSystem.Current!.Pointer.CurrentRaycast.SceneObject.Name);
        }
    }

    [Fact]
    public void Release_elsewhere_is_no_click()
    {
        var (scene, _, recorder) = PanelScene();
        using (scene)
        {
            // The move to (10, 10) covers about 537, so this keeps it from becoming a drag; the
            // click is missing because the release is off the panel.
            EventSystem.Current!.DragThreshold = 1000;
            scene.Press(Center);
            scene.MoveTo(new Vector2(10, 10));
            scene.Release();
            Assert.Equal("down up", string.Join(' ', recorder.Events));
        }
    }

    /// <summary>
    /// Takes the standard hits and strikes out one object, so the next one below can become the
    /// topmost; children of the blocked object stay in the list.
    /// </summary>
    private sealed class BlockingHitTester(SceneObject blocked) : IGraphicHitTester
    {
        public void RaycastAll(World world, Vector2 screenPosition, List<RaycastResult> results)
        {
            GraphicHitTester.Instance.RaycastAll(world, screenPosition, results);
            results.RemoveAll(r => r.SceneObject == blocked);
        }
    }

    [Fact]
    public void A_replaced_hit_tester_decides_what_the_pointer_reaches()
    {
        using var scene = new TestScene();
        var canvas = scene.CreateCanvas();
        var events = scene.CreateEventSystem();
        var back = UIBuilder.CreateButton(canvas.SceneObject, "Back", null, Color.White);
        back.GetComponent<RectTransform>()!.Stretch();
        var front = UIBuilder.CreateButton(canvas.SceneObject, "Front", null, Color.White);
        front.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var clicks = new List<string>();
        back.OnClick.AddListener(() => clicks.Add("back"));
        front.OnClick.AddListener(() => clicks.Add("front"));

        scene.Click(Center);
        // The front button is still there and on top, but no longer among the hits, so this click
        // reaches the back.
        events.HitTester = new BlockingHitTester(front.SceneObject);
        scene.Click(Center);
        events.HitTester = new BlockingHitTester(canvas.SceneObject);
        events.HitTester = new EmptyHitTester();
        scene.Click(Center);

        // The third click adds nothing, since the last tester reports no hits.
        Assert.Equal(["front", "back"], clicks);
        Assert.False(events.IsPointerOverUI);
    }

    private sealed class EmptyHitTester : IGraphicHitTester
    {
        public void RaycastAll(World world, Vector2 screenPosition, List<RaycastResult> results) { }
    }

    /// <summary>
    /// The front button covers the centre. Not blocking raycasts takes it out of the hits, so the
    /// back is clicked; blocking but not interactable keeps it in the way, so neither is clicked.
    /// </summary>
    [Theory]
    [InlineData(true, true, "front")]
    [InlineData(false, true, "back")]
    [InlineData(true, false, "")]
    public void Opacity_groups_pass_the_pointer_through_or_refuse_clicks(bool blocksRaycasts, bool interactable, string expected)
    {
        using var scene = new TestScene();
        var canvas = scene.CreateCanvas();
        scene.CreateEventSystem();
        var back = UIBuilder.CreateButton(canvas.SceneObject, "Back", null, Color.White);
        back.GetComponent<RectTransform>()!.Stretch();
        var front = UIBuilder.CreateButton(canvas.SceneObject, "Front", null, Color.White);
        front.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var group = front.SceneObject.AddComponent<OpacityGroup>();
        group.BlocksRaycasts = blocksRaycasts;
        group.Interactable = interactable;
        var clicks = new List<string>();
        back.OnClick.AddListener(() => clicks.Add("back"));
        front.OnClick.AddListener(() => clicks.Add("front"));

        scene.Click(Center);

        Assert.Equal(expected, string.Join(' ', clicks));
    }

    /// <summary>
    /// The first two rows refuse on the button's parent and grandparent. The last two show that a
    /// group which permits interaction, or a refusing one that is disabled, changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1, true, true, "")]
    [InlineData(2, true, true, "")]
    [InlineData(2, true, false, "inner")]
    [InlineData(2, false, true, "inner")]
    public void A_group_that_refuses_interaction_on_an_ancestor_stops_the_buttons_inside(int levelsUp, bool groupEnabled, bool refuses, string expected)
    {
        using var scene = new TestScene();
        var canvas = scene.CreateCanvas();
        scene.CreateEventSystem();
        var outer = UIBuilder.CreateObject(canvas.SceneObject, "Outer");
        outer.Stretch();
        var middle = UIBuilder.CreateObject(outer.SceneObject, "Middle");
        middle.Stretch();
        var inner = UIBuilder.CreateButton(middle.SceneObject, "Inner", null, Color.White);
        inner.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var holder = levelsUp == 1 ? middle.SceneObject : outer.SceneObject;
        var group = holder.AddComponent<OpacityGroup>();
        group.Interactable = !refuses;
        group.Enabled = groupEnabled;
        var clicks = new List<string>();
        inner.OnClick.AddListener(() => clicks.Add("inner"));

        scene.Click(Center);

        Assert.Equal(expected, string.Join(' ', clicks));
    }

    [Fact]
    public void RaycastAll_lists_hits_topmost_first_and_respects_canvas_order()
    {
        using var scene = new TestScene();
        var low = scene.CreateCanvas(order: 0);
        var high = scene.CreateCanvas(order: 5);
        scene.CreateEventSystem();
        // Created first but on the canvas of order 5, so it must lead the list; on the low canvas
        // the later sibling, Low B, lies above Low A.
        UIBuilder.CreateImage(high.SceneObject, "High", null, Color.White).RectTransform.Stretch();
        UIBuilder.CreateImage(low.SceneObject, "Low A", null, Color.White).RectTransform.Stretch();
        UIBuilder.CreateImage(low.SceneObject, "Low B", null, Color.White).RectTransform.Stretch();
        var hits = new List<RaycastResult>();

        EventSystem.Current!.RaycastAll(Center, hits);

        Assert.Equal(["High", "Low B", "Low A"], hits.Select(h => h.SceneObject.Name));
        Assert.True(EventSystem.Current.IsPointerOverUI);
    }

    [Fact]
    public void Buttons_tint_while_pressed_and_remove_listeners()
    {
        using var scene = new TestScene();
        var canvas = scene.CreateCanvas();
        scene.CreateEventSystem();
        var button = UIBuilder.CreateButton(canvas.SceneObject, "Button", null, Color.White);
        button.GetComponent<RectTransform>()!.Stretch();
        var count = 0;
        void Listener() => count++;
        button.OnClick.AddListener(Listener);

        scene.Press(Center);
        // Read while the button is still held, before the release can change the tint.
        var pressedTint = button.TargetGraphic!.StateTint;
        scene.Release();
        // Delegates are equal when target and method are, so passing the same local function again
        // finds the one added. The count of 1 comes from the press and release above; the clicks
        // after RemoveListener and RemoveAllListeners add nothing.
        button.OnClick.RemoveListener(Listener);
        scene.Click(Center);
        button.OnClick.AddListener(Listener);
        button.OnClick.RemoveAllListeners();
        scene.Click(Center);

        Assert.Equal(button.PressedColor, pressedTint);
        Assert.Equal(1, count);
    }
}
