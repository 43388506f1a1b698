using Quiltora.Engine;
using Quiltora.Game.Artworks;

namespace Quiltora.Game.Authoring.UI;

/// <summary>Tells the UI art the window's size; a window grown past its backgrounds' step gets them drawn again, sharp.</summary>
public sealed class UIBackgroundSize : Component
{
    private System.Numerics.Vector2 shownFor;

    protected override void LateUpdate()
    {
        var size = SceneObject.World?.Input.ScreenSize ?? default;
        if (size.X <= 0 || size.Y <= 0 || size == shownFor)
        {
            return;
        }
        shownFor = size;
        var replaced = UIArt.ShowBackgroundsAt(size.X, size.Y);
        if (replaced.Count == 0)
        {
            return;
        }
        PictureTemplate.ReplaceSprites(SceneObject.World!, replaced);
        foreach (var old in replaced.Keys)
        {
            old.Texture.Dispose();
        }
    }
}
