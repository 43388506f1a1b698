/*
 * Setting Active stores the flag, then shows it through the mode switcher; without a switcher only
 * IsOn changes.
 */
using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>A two-mode switch: mode 0 off, mode 1 on.</summary>
public sealed class UIButtonToggle : Component
{
    public UIModeSwitcher? mode;

    public Button? button;

    private bool active;

    public bool IsOn => active;

    public bool Active
    {
        set
        {
            active = value;
            if (mode != null)
            {
                // Writing the field applies nothing, so Refresh must follow.
                mode.mode = active ? 1 : 0;
                mode.Refresh();
            }
        }
    }
}
