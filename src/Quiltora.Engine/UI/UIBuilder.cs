/*
 * Builds UI objects on the UI layer, ready to be configured further by the caller. CreateCanvas
 * puts a root into the world; the other visible elements hang below a parent and start from
 * CreateObject, which supplies the rectangle, and a button is an image with one more component.
 * Each method returns the component it is named for, and its object is reached through
 * SceneObject.
 */
using System.Numerics;

namespace Quiltora.Engine;

/// <summary>Shortcuts for building UI trees from code.</summary>
public static class UIBuilder
{
    /// <summary>A root canvas scaled from the 1080 × 1920 reference resolution.</summary>
    public static Canvas CreateCanvas(World world, string name = "Canvas", int sortingOrder = 0)
    {
        var obj = new SceneObject(name) { Layer = SceneObject.UILayer };
        world.Add(obj);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        obj.AddComponent<CanvasScaler>();
        canvas.SortingOrder = sortingOrder;
        // Done last, when the scaler and the sorting order are in place, so the caller need not
        // wait for UIDrawer's refresh at the next draw.
        canvas.Refresh();
        return canvas;
    }

    /// <summary>A UI child with a rectangle (anchored at the parent's centre, 100 × 100 until placed).</summary>
    public static RectTransform CreateObject(SceneObject parent, string name)
    {
        var obj = new SceneObject(name) { Layer = SceneObject.UILayer };
        obj.SetParent(parent);
        return obj.AddComponent<RectTransform>();
    }

    public static Image CreateImage(SceneObject parent, string name, Sprite? sprite, Color color)
    {
        var rt = CreateObject(parent, name);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        // A sprite with any border is stretched in slices; without a border, or without a sprite,
        // the image keeps its default type.
        if (sprite != null && sprite.Border != Vector4.Zero)
        {
            image.Type = ImageType.Sliced;
        }
        return image;
    }

    public static TextLabel CreateLabel(SceneObject parent, string name, string text, float fontSize, Color color)
    {
        var rt = CreateObject(parent, name);
        var label = rt.SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }

    public static Button CreateButton(SceneObject parent, string name, Sprite? sprite, Color color)
    {
        var image = CreateImage(parent, name, sprite, color);
        // The button shares the image's object, so the image can be fetched from it later.
        return image.SceneObject.AddComponent<Button>();
    }

    /// <summary>The event system that turns the pointer into UI events.</summary>
    public static EventSystem CreateEventSystem(World world) => world.CreateObject("EventSystem").AddComponent<EventSystem>();
}
