using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>A clickable list item whose look follows a mode (checked, unchecked, …).</summary>
public class UIItemCheckBox : UIItemButton
{
    public UIModeSwitcher? modeSwitcher;

    public void Init(Sprite? sprite, Action? action, int mode)
    {
        Init(sprite, action);
        SetMode(mode);
    }

    public void SetMode(int mode)
    {
        if (modeSwitcher != null)
        {
            modeSwitcher.Mode = mode;
        }
    }
}
