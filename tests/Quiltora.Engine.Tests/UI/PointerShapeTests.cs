/*
 * Builds a small UI scene for each case, drives the pointer through it and compares the shape the
 * input reports with the expected one. The table names the object under the pointer and the action
 * as strings; the test turns the first into scene objects and the second into input calls. The
 * actions build on each other: a press follows the hover, a drag follows the press, and a release
 * follows the drag.
 */
using System.Numerics;

namespace Quiltora.Engine.Tests;

/// <summary>
/// The pointer shows what it can do where it is: a pointing hand over what a click presses,
/// a grab while something is dragged, the arrow elsewhere.
/// </summary>
public class PointerShapeTests
{
    /// <summary>
    /// The middle of the 540 × 960 window, where each case that builds an object centres it.
    /// </summary>
    private static readonly Vector2 Center = new(270, 480);

    public static TheoryData<string, string, PointerShape> Cases => new()
    {
        // what is under the pointer, what the pointer does, the shape
        { "button", "hover", PointerShape.PointingHand },
        { "button", "press", PointerShape.PointingHand },
        { "disabled button", "hover", PointerShape.Arrow },
        { "button in a closed group", "hover", PointerShape.Arrow },
        { "picture", "hover", PointerShape.Arrow },
        { "nothing", "hover", PointerShape.Arrow },
        { "draggable", "hover", PointerShape.PointingHand },
        { "draggable", "drag", PointerShape.Grab },
        { "draggable", "drag and release", PointerShape.PointingHand },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_pointer_takes_the_shape_of_what_it_can_do(string under, string action, PointerShape expected)
    {
        using var scene = new TestScene();
        var canvas = scene.CreateCanvas();
        scene.CreateEventSystem();
        // In reference units: at half scale this is 200 px, so x runs from 170 to 370 and the 60
        // px drag to 330 ends still over the object.
        var size = new Vector2(400, 400);
        switch (under)
        {
            case "nothing":
                break;
            case "picture":
                UIBuilder.CreateImage(canvas.SceneObject, "Picture", null, Color.White).RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
                break;
            case "draggable":
                var panel = UIBuilder.CreateImage(canvas.SceneObject, "Card", null, Color.White);
                panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
                panel.SceneObject.AddComponent<EventRecorder>();
                break;
            // The three button cases share this branch, so a misspelt name in the table would
            // build a plain, enabled button.
            default:
                var group = canvas.SceneObject.CreateChild("Group");
                group.AddComponent<RectTransform>().Stretch();
                var button = UIBuilder.CreateButton(group, "Button", null, Color.White);
                button.SceneObject.GetComponent<Image>()!.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
                button.Interactable = under != "disabled button";
                if (under == "button in a closed group")
                {
                    group.AddComponent<OpacityGroup>().Interactable = false;
                }
                break;
        }
        scene.Step();

        scene.Input.MovePointer(Center);
        scene.Step();
        if (action != "hover")
        {
            scene.Press(Center);
        }
        // Matches both drag actions; only the second goes on to release.
        if (action.StartsWith("drag", StringComparison.Ordinal))
        {
            scene.MoveTo(Center + new Vector2(60, 0), steps: 3);
        }
        if (action == "drag and release")
        {
            scene.Release();
        }

        Assert.Equal(expected, scene.Input.PointerShape);
    }
}
