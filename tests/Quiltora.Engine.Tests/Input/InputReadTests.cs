using System.Numerics;

namespace Quiltora.Engine.Tests;

/// <summary>
/// The window is read several times a frame; each read reports the button's press and release
/// since the last read and whether it is down now. A tap inside one read keeps both edges.
/// </summary>
public class InputReadTests
{
    // A read: pressed, released, down.
    public static TheoryData<bool, (bool Pressed, bool Released, bool Down)[], bool, bool, bool> Reads => new()
    {
        // held before, reads in the frame, then: held, pressed this frame, released this frame
        { false, [(true, true, false)], false, true, true },
        { false, [(true, false, true), (false, true, false)], false, true, true },
        { false, [(true, false, true)], true, true, false },
        { true, [(false, true, false)], false, false, true },
        { true, [(true, true, true)], true, true, true },
        { true, [(false, false, true)], true, false, false },
        { false, [(false, false, false), (false, false, false)], false, false, false },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void A_frame_keeps_every_edge_its_reads_saw(
        bool heldBefore, (bool Pressed, bool Released, bool Down)[] reads, bool held, bool pressed, bool released)
    {
        var input = new InputState();
        input.SetPointerButton(heldBefore);
        input.SetKey(Key.Enter, heldBefore);
        input.EndFrame();
        foreach (var read in reads)
        {
            input.ReadPointerButton(read.Pressed, read.Released, read.Down);
            input.ReadKey(Key.Enter, read.Pressed, read.Released, read.Down);
        }
        Assert.Equal((held, pressed, released), (input.PointerHeld, input.PointerPressedThisFrame, input.PointerReleasedThisFrame));
        Assert.Equal((held, pressed, released), (input.GetKey(Key.Enter), input.GetKeyDown(Key.Enter), input.GetKeyUp(Key.Enter)));
    }

    [Fact]
    public void A_tap_inside_one_read_clicks_what_is_under_the_pointer()
    {
        using var scene = new TestScene();
        var canvas = scene.CreateCanvas();
        scene.CreateEventSystem();
        var panel = UIBuilder.CreateImage(canvas.SceneObject, "Panel", null, Color.White);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var recorder = panel.SceneObject.AddComponent<EventRecorder>();
        scene.Step();

        scene.Input.MovePointer(new Vector2(270, 480));
        scene.Input.ReadPointerButton(pressed: true, released: true, down: false);
        scene.Step();

        Assert.Equal("down up click", string.Join(' ', recorder.Events));
        Assert.False(scene.Input.PointerHeld);
    }
}
