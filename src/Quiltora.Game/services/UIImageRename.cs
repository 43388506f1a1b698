using Quiltora.Engine;

namespace Quiltora.Game.Services;

/// <summary>Names image objects after the sprites they show, each time it is enabled.</summary>
public sealed class UIImageRename : Component
{
    public List<Image> images = new();

    protected override void OnEnable()
    {
        // Children may not count as active in the hierarchy yet while this object is being
        // activated, so their own flags decide.
        images = SceneObject.GetComponentsInChildren<Image>(includeInactive: true).FindAll(IsShown);
        foreach (var image in images)
        {
            if (image.Sprite != null)
            {
                image.SceneObject.Name = image.Sprite.Name;
            }
        }
    }

    private bool IsShown(Image image)
    {
        for (var obj = image.SceneObject; obj != null && obj != SceneObject; obj = obj.Parent)
        {
            if (!obj.ActiveSelf)
            {
                return false;
            }
        }
        return true;
    }
}
