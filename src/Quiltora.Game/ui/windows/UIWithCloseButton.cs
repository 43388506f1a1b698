using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>A window with a close button that answers only while the window is open.</summary>
public abstract class UIWithCloseButton : UserInterface
{
    public Button? closeButton;

    protected override void BeforeOpen() => closeButton?.OnClick.AddListener(CloseByButton);

    // Only our own handler goes: handlers the window was authored with stay bound.
    protected override void BeforeClose() => closeButton?.OnClick.RemoveListener(CloseByButton);

    private void CloseByButton() => Close();
}
