/*
 * Builds the import window from top to bottom on one panel and stores in UIImport's fields the
 * parts that change while it is used. The picture, file name, name and status start empty, and the
 * refused sign and progress bar start hidden. No listener is added here, so the buttons do nothing
 * until the window's own code connects them. Offsets are from the panel's middle, whose top and
 * bottom edges are at 780 and -780.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Gameplay;

namespace Quiltora.Game.Authoring.Menus;

/// <summary>
/// Authors the import window: the title, the picture as it will be painted, the name field,
/// the three sizes, the progress bar with the status line, and Import beside Cancel.
/// </summary>
public static class ImportWindowBuilder
{
    public static readonly Vector2 PanelSize = new(940, 1560);
    public static readonly Vector2 PictureSize = new(620, 560);

    public static UIImport Build(SceneObject windowsParent, int clickSound)
    {
        var window = UIKit.CreateWindow<UIImport>(windowsParent, "UIImport");
        var panel = MenuButtons.Panel(window.SceneObject, PanelSize).SceneObject;
        MenuButtons.Title(panel, "mine_title", "Your picture", new Vector2(780, 100), new Vector2(0, 680));

        var frame = UIBuilder.CreateImage(panel, "Frame", UIArt.Get("tray_card"), Color.White);
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        // 40 units larger than the picture each way, which leaves a 20 unit border of the card
        // showing around it.
        frame.RectTransform.Place(MenuButtons.Centre, new Vector2(0, 320), PictureSize + new Vector2(40, 40));
        var picture = UIBuilder.CreateImage(frame.SceneObject, "Picture", null, Color.White);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.RectTransform.Place(MenuButtons.Centre, Vector2.Zero, PictureSize);
        window.picture = picture;

        // A refused file: the info sign stood on its head reads as a warning, in the error red.
        var refusedRect = UIBuilder.CreateObject(frame.SceneObject, "Refused");
        // The same box as the picture, grouped under one object so that a single SetActive swaps
        // in the sign and file name together. The sign reaches from 200 down to -100 and the file
        // name from -140 to -200, so they don't touch.
        refusedRect.Place(MenuButtons.Centre, Vector2.Zero, PictureSize);
        var refused = refusedRect.SceneObject;
        var sign = UIBuilder.CreateImage(refused, "Sign", UIArt.Get("icon_info"), UIImport.ErrorInk);
        sign.RaycastTarget = false;
        sign.PreserveAspect = true;
        sign.RectTransform.Place(MenuButtons.Centre, new Vector2(0, 50), new Vector2(300, 300));
        sign.SceneObject.LocalRotation = 180;
        var file = UIKit.CreateLabel(refused, "File", "", 34, new Vector2(560, 60), new Vector2(0, -170), role: null);
        file.AutoShrink = true;
        file.MinFontSize = 20;
        window.refusedFile = file;
        window.refusedSign = refused;
        refused.SetActive(false);

        MenuButtons.Label(panel, "NameCaption", "mine_name", "Name", 34, new Vector2(760, 50), new Vector2(0, -10)).HorizontalAlignment = HorizontalAlignment.Left;
        // Button art used as a plain box: it has no Button and takes no pointer, and no text input
        // is attached here. What the player sees as the name is whatever is written to nameText.
        var field = UIBuilder.CreateImage(panel, "NameField", UIArt.Get("button_secondary"), Color.White);
        field.Type = ImageType.Sliced;
        field.RaycastTarget = false;
        field.RectTransform.Place(MenuButtons.Centre, new Vector2(0, -85), new Vector2(780, 100));
        var name = UIKit.CreateLabel(field.SceneObject, "Name", "", 42, new Vector2(720, 80), new Vector2(0, 3), role: null);
        name.AutoShrink = true;
        name.MinFontSize = 24;
        window.nameText = name;

        MenuButtons.Label(panel, "PiecesCaption", "mine_pieces", "About how many pieces", 34, new Vector2(760, 50), new Vector2(0, -180)).HorizontalAlignment = HorizontalAlignment.Left;
        var buttons = new List<Button>();
        var faces = new List<Image>();
        var labels = new List<TextLabel>();
        // The three lists are filled in step, so index i means PieceChoices[i] in all of them. The
        // (i - 1) × 265 offset gives -265, 0 and 265, with 25 unit gaps between the 240 wide
        // buttons; it centres the row for exactly three choices, so a fourth would need a new
        // offset.
        for (var i = 0; i < UIImport.PieceChoices.Length; i++)
        {
            var choice = UIImport.PieceChoices[i];
            var button = MenuButtons.Button(panel, $"Pieces{choice}", "", choice.ToString(System.Globalization.CultureInfo.InvariantCulture), null, ButtonStyle.Secondary, new Vector2(240, 120), new Vector2((i - 1) * 265, -265), clickSound);
            buttons.Add(button);
            faces.Add(button.SceneObject.GetComponent<Image>()!);
            labels.Add(button.SceneObject.Find("Label")!.GetComponent<TextLabel>()!);
        }
        window.pieceButtons = [.. buttons];
        window.pieceFaces = [.. faces];
        window.pieceLabels = [.. labels];
        // The two looks for a size button, face and ink, kept on the window so it can mark the
        // chosen one. All the buttons are built in the secondary style, so none looks chosen yet.
        window.chosenFace = UIArt.Get("button_primary");
        window.otherFace = UIArt.Get("button_secondary");
        window.chosenInk = Color.White;
        window.otherInk = UIKit.Accent;

        var status = UIKit.CreateLabel(panel, "Status", "", 34, new Vector2(800, 150), new Vector2(0, -440), role: null);
        status.WordWrap = true;
        status.AutoShrink = true;
        status.MinFontSize = 20;
        window.status = status;
        // The status box ends at -515 and the bar begins at -522, so a full status text and the
        // bar can be shown together. The buttons below start at -590.
        window.progressBar = UIKit.CreateProgressBar(panel, new Vector2(760, 36), new Vector2(0, -540));
        // Keeps the bar's whole object, so hiding it takes the track and the fill away together.
        window.progress = window.progressBar.SceneObject;
        window.progress.SetActive(false);

        window.importButton = MenuButtons.Button(panel, "Import", "mine_import", "Import", "icon_check", ButtonStyle.Primary, new Vector2(380, 140), new Vector2(200, -660), clickSound);
        window.importLabel = window.importButton.SceneObject.Find("Label")?.GetComponent<TextLabel>();
        window.cancelButton = MenuButtons.Button(panel, "Cancel", "mine_cancel", "Cancel", null, ButtonStyle.Secondary, new Vector2(380, 140), new Vector2(-200, -660), clickSound);
        return window;
    }
}
