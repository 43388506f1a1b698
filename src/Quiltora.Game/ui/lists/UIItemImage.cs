/*
 * Init hands the sprite, null included, to the item's image, and does nothing while no image is
 * set.
 */
using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>A list item showing one sprite.</summary>
public class UIItemImage : UIItem
{
    public Image? img;

    public Image? Image
    {
        get => img;
        set => img = value;
    }

    public virtual void Init(Sprite? sprite)
    {
        if (img != null)
        {
            img.Sprite = sprite;
        }
    }
}
