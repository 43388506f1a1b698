using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Input;

namespace Quiltora.Game.Authoring.UI;

/// <summary>Authors the keyboard's focus ring on a canvas of its own, in window pixels, above the windows and hints.</summary>
public static class FocusRingBuilder
{
    public const string ObjectName = "KeyboardFocus";

    /// <summary>Above the hints' canvas.</summary>
    public const int SortingOrder = 50;

    public static KeyboardFocus Build(World world)
    {
        var canvas = UIBuilder.CreateCanvas(world, ObjectName, SortingOrder);
        var ring = UIBuilder.CreateImage(canvas.SceneObject, "Ring", UIArt.Get("focus_ring"), Color.White);
        ring.Type = ImageType.Sliced;
        ring.RaycastTarget = false;
        ring.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(144, 144), Vector2.Zero);
        ring.SceneObject.SetActive(false);
        var focus = canvas.SceneObject.AddComponent<KeyboardFocus>();
        focus.ring = ring.RectTransform;
        return focus;
    }
}
