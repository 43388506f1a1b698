/*
 * Builds the rating prompt as one panel of pieces placed by fixed offsets, and hands the three
 * answer buttons to the UIRate it returns. The portrait layout is authored first; the landscape
 * one then moves the same pieces into two columns, so a piece added here needs a place in both.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.UI;

namespace Quiltora.Game.Authoring.Menus;

/// <summary>Authors the rating prompt: a star, the question, and rate now, later, and no thanks.</summary>
public static class RateWindowBuilder
{
    public static readonly Vector2 PanelSize = new(900, 1120);
    public static readonly Vector2 AnswerSize = new(640, 140);

    /// <summary>Wider than tall: the star and the question on the left, the answers on the right.</summary>
    public static readonly Vector2 LandscapePanelSize = new(1700, 700);
    /// <summary>
    /// The 780 wide title centred here spans -800 to -20, inside the panel's edge at -850 and clear
    /// of the answers, which start at 110 (430 - 320).
    /// </summary>
    public const float LandscapeQuestionX = -410;
    public const float LandscapeAnswersX = 430;

    public static UIRate Build(SceneObject windowsParent, int clickSound)
    {
        var window = UIKit.CreateWindow<UIRate>(windowsParent, "UIRate");
        var panel = MenuButtons.Panel(window.SceneObject, PanelSize).SceneObject;

        var star = UIBuilder.CreateImage(panel, "Star", UIArt.Get("button_round"), Color.White);
        star.RaycastTarget = false;
        star.RectTransform.Place(MenuButtons.Centre, new Vector2(0, 400), new Vector2(180, 180));
        var glyph = UIBuilder.CreateImage(star.SceneObject, "Icon", UIArt.Get("icon_star"), Color.White);
        glyph.RaycastTarget = false;
        glyph.RectTransform.Place(MenuButtons.Centre, new Vector2(0, 3), new Vector2(112, 112));

        var title = MenuButtons.Title(panel, "rate_title", "Enjoying Quiltora?", new Vector2(780, 100), new Vector2(0, 250));
        var text = MenuButtons.Label(panel, "Text", "rate_text", "If you like the game, please rate it. It helps us draw new pictures.", UIKit.BodySize, new Vector2(760, 200), new Vector2(0, 110));
        text.AutoShrink = true;

        // The answers are 140 tall and step down by 150, which leaves a gap of 10.
        var yes = window.yesButton = MenuButtons.Button(panel, "Yes", "rate_yes", "Rate now", "icon_star", ButtonStyle.Primary, AnswerSize, new Vector2(0, -60), clickSound);
        var later = window.laterButton = MenuButtons.Button(panel, "Later", "rate_later", "Later", null, ButtonStyle.Secondary, AnswerSize, new Vector2(0, -210), clickSound);
        var no = window.noButton = MenuButtons.Button(panel, "No", "rate_no", "No, thanks", null, ButtonStyle.Secondary, AnswerSize, new Vector2(0, -360), clickSound);
        // Comes last because each piece's anchors and size are read from its RectTransform at this
        // moment and kept for landscape. The pieces change only their position, the panel only its
        // size.
        MenuButtons.Landscape(panel, LandscapePanelSize,
            (star, new Vector2(LandscapeQuestionX, 200)),
            (title, new Vector2(LandscapeQuestionX, 50)),
            (text, new Vector2(LandscapeQuestionX, -130)),
            (yes, new Vector2(LandscapeAnswersX, 160)),
            (later, new Vector2(LandscapeAnswersX, 0)),
            (no, new Vector2(LandscapeAnswersX, -160)));
        return window;
    }
}
