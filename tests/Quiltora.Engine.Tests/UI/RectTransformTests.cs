/*
 * Checks how anchors, pivot, offsets and the canvas scale turn into rectangles in window pixels.
 * Layouts are authored in reference units and read back through WorldRect, which has the window
 * scale applied and its origin at the bottom left. One placement table serves two tests: one lays
 * the box out in the final window, the other lays it out in a different window and then resizes,
 * and both must reach the same rectangle.
 */
using System.Numerics;

namespace Quiltora.Engine.Tests;

public class RectTransformTests
{
    /// <summary>
    /// The scale is the geometric mean of width / 1080 and height / 1920. For 1080 × 1080 that is
    /// sqrt(1 × 0.5625) = 0.75, where a plain average would give 0.78; the canvas is then 1080 /
    /// 0.75 = 1440 units on each side.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Scales => new()
    {
        // window, expected canvas scale, expected canvas size in reference units
        { 540, 960, 0.5f, 1080, 1920 },
        { 1080, 1920, 1f, 1080, 1920 },
        { 720, 1280, 2 / 3f, 1080, 1920 },
        { 1080, 1080, 0.75f, 1440, 1440 },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_scaler_matches_width_and_height_halfway(int width, int height, float scale, float canvasW, float canvasH)
    {
        using var scene = new TestScene(width, height);
        var canvas = scene.CreateCanvas();
        Assert.Equal(scale, canvas.ScaleFactor, 0.001f);
        Assert.Equal(canvasW, canvas.RectTransform.Rect.Width, 0.5f);
        Assert.Equal(canvasH, canvas.RectTransform.Rect.Height, 0.5f);
        // Rect is in reference units, but WorldRect is in pixels and so must cover the window
        // exactly, whatever the scale.
        Assert.Equal(new Rect(0, 0, width, height), Round(canvas.RectTransform.WorldRect));
    }

    public static TheoryData<string, int, int, Rect> Placements => new()
    {
        { "top-right corner", 540, 960, new Rect(430, 895, 100, 50) },
        { "top-right corner", 1080, 1920, new Rect(860, 1790, 200, 100) },
        { "stretched with offsets", 540, 960, new Rect(5, 10, 520, 930) },
        { "stretched with offsets", 1080, 1920, new Rect(10, 20, 1040, 1860) },
        { "centre, moved", 540, 960, new Rect(245, 380, 150, 150) },
        { "centre, moved", 1080, 1920, new Rect(490, 760, 300, 300) },
        { "bottom strip", 540, 960, new Rect(0, 0, 540, 96) },
        { "bottom strip", 1080, 1920, new Rect(0, 0, 1080, 192) },
    };

    private static void Arrange(RectTransform rt, string placement)
    {
        switch (placement)
        {
            case "top-right corner":
                // With no pivot given, the anchor point serves as the pivot too. At half scale the
                // right edge is 540 - 10 = 530 and the top 960 - 15 = 945, so a 100 × 50 px box
                // starts at (430, 895).
                rt.Place(new Vector2(1, 1), new Vector2(-20, -30), new Vector2(200, 100));
                break;
            case "stretched with offsets":
                rt.Stretch();
                rt.OffsetMin = new Vector2(10, 20);
                rt.OffsetMax = new Vector2(-30, -40);
                break;
            case "centre, moved":
                rt.Place(new Vector2(0.5f, 0.5f), new Vector2(100, -50), new Vector2(300, 300));
                break;
            case "bottom strip":
                rt.AnchorMin = Vector2.Zero;
                // The anchors alone give the size here: a tenth of the height, 96 px of 960, with
                // SizeDelta adding nothing.
                rt.AnchorMax = new Vector2(1, 0.1f);
                rt.Pivot = new Vector2(0.5f, 0);
                rt.SizeDelta = Vector2.Zero;
                rt.AnchoredPosition = Vector2.Zero;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_place_the_rectangle_in_window_pixels(string placement, int width, int height, Rect expected)
    {
        using var scene = new TestScene(width, height);
        var canvas = scene.CreateCanvas();
        var rt = UIBuilder.CreateObject(canvas.SceneObject, "Box");
        Arrange(rt, placement);
        Assert.Equal(expected, Round(rt.WorldRect));
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_resized_window_moves_the_rectangle_with_its_anchors(string placement, int width, int height, Rect expected)
    {
        // Starts with both dimensions different from the target, so the layout made here cannot
        // already match the expected rectangle.
        using var scene = new TestScene(width == 540 ? 1080 : 540, height == 960 ? 1920 : 960);
        var canvas = scene.CreateCanvas();
        var rt = UIBuilder.CreateObject(canvas.SceneObject, "Box");
        Arrange(rt, placement);
        var before = rt.AnchoredPosition;
        scene.Resize(width, height);
        scene.Step();
        Assert.Equal(expected, Round(rt.WorldRect));
        // The authored position is in reference units, so a resize must leave it alone.
        Assert.Equal(before, rt.AnchoredPosition);
    }

    [Fact]
    public void Nested_rectangles_follow_their_parent_and_its_scale()
    {
        using var scene = new TestScene(1080, 1920);
        var canvas = scene.CreateCanvas();
        var panel = UIBuilder.CreateObject(canvas.SceneObject, "Panel");
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 600));
        var child = UIBuilder.CreateObject(panel.SceneObject, "Child");
        child.Stretch();
        child.OffsetMin = new Vector2(50, 50);
        child.OffsetMax = new Vector2(-50, -50);

        // The panel starts at (540 - 400, 960 - 300) = (140, 660), and the child is inset by 50 on
        // each side. No frame is stepped in this test, so WorldRect has to reflect each change as
        // soon as it is read.
        Assert.Equal(new Rect(190, 710, 700, 500), Round(child.WorldRect));
        panel.SizeDelta = new Vector2(400, 400);
        Assert.Equal(new Rect(390, 810, 300, 300), Round(child.WorldRect));
        panel.SceneObject.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // Scaling works about the panel's centre and also halves the inset: the panel starts at
        // (440, 860) and the child 25 px further in.
        Assert.Equal(new Rect(465, 885, 150, 150), Round(child.WorldRect));
        Assert.True(child.ContainsScreenPoint(new Vector2(540, 960)));
        // x = 460 lies inside the panel but left of the child's edge at 465.
        Assert.False(child.ContainsScreenPoint(new Vector2(460, 960)));
    }

    [Fact]
    public void Moving_the_object_moves_its_anchored_position()
    {
        using var scene = new TestScene(1080, 1920);
        var canvas = scene.CreateCanvas();
        var rt = UIBuilder.CreateObject(canvas.SceneObject, "Box");
        rt.Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(50, 50));
        rt.SceneObject.Position = new Vector3(300, 400, 0);
        Assert.Equal(new Vector2(300, 400), rt.AnchoredPosition);
    }

    /// <summary>
    /// Takes out float noise from the scaling, so that rectangles can be compared exactly.
    /// </summary>
    private static Rect Round(Rect r) =>
        new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
