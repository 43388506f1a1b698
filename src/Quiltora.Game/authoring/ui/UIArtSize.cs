using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.Authoring.UI;

/// <summary>Tells the UI art the window's size and UI scale; art drawn again for a larger one takes its new pixels here.</summary>
public sealed class UIArtSize : Component
{
    private Vector2 shownFor;
    private float scaleShownFor;

    protected override void LateUpdate()
    {
        var world = SceneObject.World;
        var size = world?.Input.ScreenSize ?? default;
        var scale = world?.UIScale ?? 1f;
        if (size.X > 0 && size.Y > 0 && (size != shownFor || scale != scaleShownFor))
        {
            shownFor = size;
            scaleShownFor = scale;
            UIArt.ShowAt(size.X, size.Y, scale);
        }
        UIArt.ApplyRedrawn();
    }
}
