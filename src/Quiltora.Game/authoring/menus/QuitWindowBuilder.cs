using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.UI;

namespace Quiltora.Game.Authoring.Menus;

/// <summary>Authors the quit question: the title and yes / no side by side.</summary>
public static class QuitWindowBuilder
{
    public static readonly Vector2 PanelSize = new(900, 520);
    public static readonly Vector2 AnswerSize = new(340, 140);

    public static UIQuit Build(SceneObject windowsParent, int clickSound)
    {
        var window = UIKit.CreateWindow<UIQuit>(windowsParent, "UIQuit");
        var panel = MenuButtons.Panel(window.SceneObject, PanelSize).SceneObject;
        MenuButtons.Title(panel, "quit_title", "Quit Quiltora?", new Vector2(780, 100), new Vector2(0, 110));
        // No is the safe answer, so it is the one that stands out.
        window.yesButton = MenuButtons.Button(panel, "Yes", "quit_yes", "Yes", null, ButtonStyle.Secondary, AnswerSize, new Vector2(-190, -90), clickSound);
        window.noButton = MenuButtons.Button(panel, "No", "quit_no", "No", null, ButtonStyle.Primary, AnswerSize, new Vector2(190, -90), clickSound);
        return window;
    }
}
