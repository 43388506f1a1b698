using System.Numerics;

namespace Quiltora.Engine.Tests;

/// <summary>
/// Fingers as the platform reports them: the first finger down is the pointer, pressed while it
/// stays; a finger joining it (a pinch) is only a touch point, and never takes the pointer over.
/// </summary>
public class TouchInputTests
{
    private static readonly Vector2 A = new(100, 200);
    private static readonly Vector2 B = new(300, 400);

    [Fact]
    public void The_first_finger_is_the_pointer_and_the_others_are_only_touch_points()
    {
        var input = new InputState();
        string Frame(params TouchPoint[] points)
        {
            input.SetTouches(points);
            var seen = $"{(input.PointerHeld ? "held" : "up")} {input.PointerPosition.X:0},{input.PointerPosition.Y:0}"
                + (input.PointerPressedThisFrame ? " pressed" : "") + (input.PointerReleasedThisFrame ? " released" : "")
                + $" {input.Touches.Count}";
            input.EndFrame();
            return seen;
        }

        Assert.Equal("held 100,200 pressed 1", Frame(new TouchPoint(7, A)));
        Assert.Equal("held 110,200 1", Frame(new TouchPoint(7, A + new Vector2(10, 0))));
        Assert.Equal("held 120,200 2", Frame(new TouchPoint(7, A + new Vector2(20, 0)), new TouchPoint(8, B)));
        // The first lifts: the pointer lets go where it was and does not jump to the other finger.
        Assert.Equal("up 120,200 released 1", Frame(new TouchPoint(8, B)));
        Assert.Equal("up 120,200 1", Frame(new TouchPoint(8, B + new Vector2(50, 0))));
        Assert.Equal("up 120,200 0", Frame());
        Assert.Equal("held 300,400 pressed 1", Frame(new TouchPoint(9, B)));
        Assert.Equal("up 300,400 released 0", Frame());
    }

    [Fact]
    public void A_finger_drags_what_it_put_down_on()
    {
        using var scene = new TestScene();
        var canvas = scene.CreateCanvas();
        scene.CreateEventSystem();
        var panel = UIBuilder.CreateImage(canvas.SceneObject, "Panel", null, Color.White);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var recorder = panel.SceneObject.AddComponent<EventRecorder>();
        scene.Step();

        var driver = new HeadlessDriver(scene.World, TestScene.Dt, _ => scene.Step());
        driver.TouchDrag(new Vector2(270, 480), new Vector2(330, 480), frames: 3);

        Assert.Equal("down begin-drag drag up end-drag", string.Join(' ', recorder.Events));
    }
}
