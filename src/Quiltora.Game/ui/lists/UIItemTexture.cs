/*
 * Init hands the texture, null included, to the item's raw image, and does nothing while none is
 * set.
 */
using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>A list item showing a texture.</summary>
public class UIItemTexture : UIItem
{
    public RawImage? img;

    public RawImage? Image
    {
        get => img;
        set => img = value;
    }

    public virtual void Init(Texture? texture)
    {
        if (img != null)
        {
            img.Texture = texture;
        }
    }
}
