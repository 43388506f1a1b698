using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>
/// "Quit Quiltora?" before the gallery closes the game: yes quits, no (or the back key, or a
/// click on the shadow) stays. Ctrl+Q and the window's own close button do not ask.
/// </summary>
public sealed class UIQuit : UserInterface
{
    public Button? yesButton;
    public Button? noButton;

    protected override void BeforeOpen()
    {
        yesButton?.OnClick.AddListener(Yes);
        noButton?.OnClick.AddListener(No);
    }

    protected override void BeforeClose()
    {
        yesButton?.OnClick.RemoveListener(Yes);
        noButton?.OnClick.RemoveListener(No);
    }

    private void Yes() => SceneObject.World?.Platform.Quit();

    private void No() => Close();
}
