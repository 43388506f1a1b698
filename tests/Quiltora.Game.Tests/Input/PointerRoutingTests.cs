/*
 * Checks how a press is routed between the UI and the world, using the two-button scene of
 * PointerScene. A tap runs through the driver, and the scene's lists then tell which objects were
 * hit, which buttons clicked and which world points were reported. The blocking tests narrow the
 * allowed objects in the pointer component, in the hit tester, or in both, and look at what still
 * gets through. Each test builds and disposes its own scene, because the listeners and blocking
 * checks are static.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Input;

namespace Quiltora.Game.Tests.Input;

public sealed class PointerRoutingTests
{
    [Fact]
    public void A_press_on_ui_tells_the_press_listeners_and_is_no_world_click()
    {
        using var scene = new PointerScene();
        scene.Tap(PointerScene.Centre(scene.B));
        // Two checks in one: there was a single press, and its hit list holds B's object and
        // nothing else.
        Assert.Equal([scene.B.SceneObject], Assert.Single(scene.Presses));
        Assert.Empty(scene.WorldClicks);
        Assert.Equal(["B"], scene.Clicks);
    }

    [Fact]
    public void A_press_outside_ui_released_in_place_clicks_once_at_the_pointers_world_point()
    {
        using var scene = new PointerScene();
        scene.Tap(PointerScene.Outside);
        // A press that hits no UI is still reported to the press listeners, with an empty list.
        Assert.Empty(Assert.Single(scene.Presses));
        // The expected point comes from the scene's own camera, which stands off the origin, so an
        // untranslated screen point would not match.
        var expected = scene.Camera.ScreenToWorldPoint(new Vector3(PointerScene.Outside, 0));
        var click = Assert.Single(scene.WorldClicks);
        Assert.Equal(expected.X, click.X, 4);
        Assert.Equal(expected.Y, click.Y, 4);
    }

    [Theory]
    [InlineData(15, true)]
    [InlineData(19.9f, true)]
    [InlineData(20.1f, false)]
    [InlineData(25, false)]
    public void At_400_dpi_a_press_that_moves_more_than_20_pixels_is_a_scroll(float pixels, bool clicks)
    {
        using var scene = new PointerScene();
        scene.Driver.Press(PointerScene.Outside);
        scene.Driver.Move(PointerScene.Outside + new Vector2(pixels, 0));
        // The pointer is back at its starting point before the release, so the distance at release
        // is zero in every row. What decides is the furthest travel while pressed: 19.9 pixels
        // still clicks, 20.1 does not. At 400 DPI, 20 pixels is a twentieth of an inch.
        scene.Driver.Move(PointerScene.Outside);
        scene.Driver.Release();
        scene.Driver.Step(3);
        Assert.Equal(clicks ? 1 : 0, scene.WorldClicks.Count);
    }

    [Fact]
    public void A_failing_click_listener_neither_stops_the_others_nor_the_next_click()
    {
        using var scene = new PointerScene();
        // Added after the scene's recorder and before the counter, so the counter reaches 2 only
        // if the listeners behind the failing one run on both taps.
        MainOtrhographicCamera.OnClick += _ => throw new InvalidOperationException("listener broke");
        var after = 0;
        MainOtrhographicCamera.OnClick += _ => after++;
        scene.Tap(PointerScene.Outside);
        scene.Tap(PointerScene.Outside);
        Assert.Equal(2, scene.WorldClicks.Count);
        Assert.Equal(2, after);
    }

    [Fact]
    public void Blocking_with_nothing_allowed_puts_the_substitute_hit_in_place_of_every_ui_hit()
    {
        using var scene = new PointerScene();
        scene.Pointer.BlockUI([]);
        scene.Tap(PointerScene.Centre(scene.A));
        scene.Tap(PointerScene.Outside);
        // The substitute replaces hits but is not added where there were none, so the outside
        // press keeps its empty list and still makes a world click.
        Assert.Equal([[scene.Substitute], []], scene.Presses);
        Assert.Same(scene.Pointer.SceneObject, scene.Substitute.Parent);
        Assert.Empty(scene.Clicks);
        Assert.Single(scene.WorldClicks);
    }

    [Fact]
    public void Blocking_lets_through_only_what_lies_in_or_below_the_allowed_objects()
    {
        using var scene = new PointerScene();
        // A is a child of the panel and passes through it; B sits directly under the canvas and is
        // blocked.
        scene.Pointer.BlockUI([scene.Panel]);
        scene.Tap(PointerScene.Centre(scene.A));
        scene.Tap(PointerScene.Centre(scene.B));
        Assert.Equal(["A"], scene.Clicks);
        Assert.Equal([scene.Substitute], scene.Presses[1]);

        scene.Pointer.UnblockUI();
        scene.Pointer.BlockUI([scene.B.SceneObject]);
        scene.Tap(PointerScene.Centre(scene.A));
        scene.Tap(PointerScene.Centre(scene.B));
        // Only the tap on B adds an entry here; the leading "A" is left from the first part.
        Assert.Equal(["A", "B"], scene.Clicks);

        scene.Pointer.UnblockUI();
        scene.Tap(PointerScene.Centre(scene.A));
        Assert.Equal(["A", "B", "A"], scene.Clicks);
    }

    [Fact]
    public void With_both_filters_on_a_hit_survives_only_when_both_sets_allow_it()
    {
        using var scene = new PointerScene();
        scene.Pointer.BlockUI([scene.Panel]);
        // The pointer allows the panel and so A, the hit tester allows A and B; only A is in both
        // sets.
        scene.Raycaster.BlockUI([scene.A.SceneObject, scene.B.SceneObject]);
        scene.Tap(PointerScene.Centre(scene.A));
        scene.Tap(PointerScene.Centre(scene.B));
        Assert.Equal(["A"], scene.Clicks);
        scene.Raycaster.UnblockUI();
        scene.Pointer.UnblockUI();
        Assert.Equal(scene.B.SceneObject, RegulatedGraphitRaycaster.IsPointerOverUIObject(PointerScene.Centre(scene.B))[0].SceneObject);
    }

    [Fact]
    public void A_press_is_blocked_unless_its_object_or_an_ancestor_is_allowed()
    {
        using var scene = new PointerScene();
        var gone = scene.Test.World.CreateObject("Gone");
        var orphan = gone.CreateChild("Orphan");
        scene.Pointer.BlockUI([scene.Panel, gone]);
        SceneObject.Destroy(gone);
        // The step lets the destruction take effect while the object is still in the allowed set.
        // Its child must then be blocked, even with ancestors counted.
        scene.Test.Step();
        Assert.True(MainOtrhographicCamera.CheckUIClickBlocked(null, true));
        Assert.False(MainOtrhographicCamera.CheckUIClickBlocked(scene.Panel, false));
        // The second argument says whether ancestors count. A is not in the set itself, so it is
        // blocked without them and passes through its panel with them.
        Assert.True(MainOtrhographicCamera.CheckUIClickBlocked(scene.A.SceneObject, false));
        Assert.False(MainOtrhographicCamera.CheckUIClickBlocked(scene.A.SceneObject, true));
        Assert.True(MainOtrhographicCamera.CheckUIClickBlocked(scene.B.SceneObject, true));
        Assert.True(MainOtrhographicCamera.CheckUIClickBlocked(orphan, true));
        // The hit tester keeps a set of its own.
        Assert.True(RegulatedGraphitRaycaster.CheckUIClickBlocked(scene.Panel, true));
    }
}
