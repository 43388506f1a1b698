using Quiltora.Engine;
using Quiltora.Game.Artworks;

namespace Quiltora.Game.Authoring.UI;

/// <summary>Tells the UI art the window's height; a window grown past its backgrounds' step gets them drawn again, sharp.</summary>
public sealed class UIBackgroundSize : Component
{
    private float shownFor;

    protected override void LateUpdate()
    {
        var height = SceneObject.World?.Input.ScreenSize.Y ?? 0;
        if (height <= 0 || height == shownFor)
        {
            return;
        }
        shownFor = height;
        var replaced = UiArt.ShowBackgroundsAt(height);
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
