/*
 * Builds the dialog that asks before a picture is removed, stacking title, preview, text and two
 * buttons by fixed offsets. The preview and the text start empty and go, with both buttons, to the
 * returned UIRemoveArtwork; no click handler is attached here.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Gameplay;

namespace Quiltora.Game.Authoring.Menus;

/// <summary>Authors the question before a player's picture is removed: its preview, what goes, Remove and Keep.</summary>
public static class RemoveArtworkWindowBuilder
{
    public static readonly Vector2 PanelSize = new(900, 1000);

    public static UIRemoveArtwork Build(SceneObject windowsParent, int clickSound)
    {
        var window = UIKit.CreateWindow<UIRemoveArtwork>(windowsParent, "UIRemoveArtwork");
        var panel = MenuButtons.Panel(window.SceneObject, PanelSize).SceneObject;
        MenuButtons.Title(panel, "mine_remove_title", "Remove this picture?", new Vector2(780, 100), new Vector2(0, 400));
        var picture = UIBuilder.CreateImage(panel, "Picture", null, Color.White);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.RectTransform.Place(MenuButtons.Centre, new Vector2(0, 180), new Vector2(320, 320));
        window.picture = picture;
        // Made with the kit directly, not with MenuButtons.Label, so no text key is attached to a
        // label that is filled through window.text.
        var text = UIKit.CreateLabel(panel, "Text", "", UIKit.BodySize, new Vector2(780, 200), new Vector2(0, -100));
        text.WordWrap = true;
        text.AutoShrink = true;
        window.text = text;
        // At 360 wide and 195 either side of the centre, the two buttons leave a gap of 30.
        window.removeButton = MenuButtons.Button(panel, "Remove", "mine_remove", "Remove", null, ButtonStyle.Primary, new Vector2(360, 140), new Vector2(195, -330), clickSound);
        window.keepButton = MenuButtons.Button(panel, "Keep", "mine_keep", "Keep", null, ButtonStyle.Secondary, new Vector2(360, 140), new Vector2(-195, -330), clickSound);
        return window;
    }
}
