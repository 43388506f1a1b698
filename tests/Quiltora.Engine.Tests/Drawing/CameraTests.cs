/*
 * Checks an orthographic camera's conversions between world, screen and viewport points, and the
 * area of the world it shows. The tests place a camera in a 540 × 960 scene and compare either
 * round trips or corners worked out by hand. With size 5 the view is 10 units high and 10 × 540 /
 * 960 = 5.625 wide, which is where 2.8125, half the width, comes from.
 */
using System.Numerics;

namespace Quiltora.Engine.Tests;

public class CameraTests
{
    private static Camera MakeCamera(TestScene scene, Vector3 position, float size)
    {
        var obj = scene.World.CreateObject("Camera");
        obj.LocalPosition = position;
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    public static TheoryData<float, float, float, float, float> Points => new()
    {
        // camera x, y, size; world x, y
        { 0, 0, 5, 0, 0 },
        { 0, 0, 5, 2.8125f, 5 },
        { 3, -2, 8, -1.5f, 7.25f },
        { -10, 4, 2.5f, -11, 3.2f },
    };

    /// <summary>
    /// The third case lies outside the view, at y 7.25 where the top edge is -2 + 8 = 6, so
    /// conversions must not clamp.
    /// </summary>
    [Theory]
    [MemberData(nameof(Points))]
    public void World_screen_and_viewport_points_round_trip(float cx, float cy, float size, float wx, float wy)
    {
        using var scene = new TestScene(540, 960);
        var camera = MakeCamera(scene, new Vector3(cx, cy, -10), size);
        var world = new Vector3(wx, wy, 0);

        var screen = camera.WorldToScreenPoint(world);
        var viewport = camera.WorldToViewportPoint(world);

        AssertNear(world, camera.ScreenToWorldPoint(screen));
        AssertNear(world, camera.ViewportToWorldPoint(viewport));
        AssertNear(screen, camera.ViewportToScreenPoint(viewport));
        Assert.Equal(new Vector2(wx, wy), new Vector2(camera.ScreenPointToRay(screen).Origin.X, camera.ScreenPointToRay(screen).Origin.Y));
    }

    [Fact]
    public void The_view_spans_twice_the_size_high_and_follows_the_window_aspect()
    {
        using var scene = new TestScene(540, 960);
        var camera = MakeCamera(scene, new Vector3(1, 2, -10), 5);

        // Screen points count up from the bottom left, and their z is the distance from the
        // camera's plane: 0 - (-10) = 10.
        AssertNear(new Vector3(270, 480, 10), camera.WorldToScreenPoint(new Vector3(1, 2, 0)));
        AssertNear(new Vector3(540, 960, 10), camera.WorldToScreenPoint(new Vector3(1 + 2.8125f, 7, 0)));
        AssertNear(new Vector3(0, 0, 10), camera.WorldToScreenPoint(new Vector3(1 - 2.8125f, -3, 0)));
        Assert.Equal(new Rect(1 - 2.8125f, -3, 5.625f, 10), camera.WorldView);
        Assert.Same(camera, Camera.Main);
    }

    /// <summary>
    /// Compares by distance, because the divisions and multiplications of a round trip leave small
    /// float errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
