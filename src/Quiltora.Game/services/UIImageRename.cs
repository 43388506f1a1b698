using Quiltora.Engine;

namespace Quiltora.Game.Services;

/// <summary>Names image objects after the sprites they show, each time it is enabled.</summary>
public sealed class UIImageRename : Component
{
    public List<Image> images = new();

    protected override void OnEnable()
    {
        images = SceneObject.GetComponentsInChildren<Image>();
        foreach (var image in images)
        {
            if (image.Sprite != null)
            {
                image.SceneObject.Name = image.Sprite.Name;
            }
        }
    }
}
