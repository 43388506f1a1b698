/*
 * Builds two kinds of gallery card from the same art: a small inactive template meant to be
 * copied, and one large card for the current artwork. Small and Large both call Decorate for the
 * picture, number and badge, add their own buttons and labels, then pass the pieces to Modes,
 * which lists what belongs to each state. Positions are measured on the 800 × 1000 art and
 * multiplied by k, the card's width over 800. The finished parts are stored in UIPuzzleInfo's
 * fields, and its _UI_ methods answer the clicks.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Autoplay;
using Quiltora.Game.Gameplay;
using Quiltora.Game.UI;

namespace Quiltora.Game.Authoring.Menus;

/// <summary>
/// Authors the gallery cards on the card art: the picture in its content area, the number in
/// the caption band, a done badge, and the coming-soon face. Modes: 0 finished, 1 not finished,
/// 2 coming soon.
/// </summary>
public static class GalleryCardBuilder
{
    /// <summary>The card art's own size; the positions below are measured on it.</summary>
    private static readonly Vector2 ArtSize = new(800, 1000);

    /// <summary>
    /// Measured from the art's top-left corner, y down. The picture area runs from 76 to 724
    /// across, which leaves 76 on both sides, and from 68 to 716 down; the caption's middle lies
    /// below it at 830.
    /// </summary>
    private const float PictureLeft = 76;
    private const float PictureTop = 68;
    private const float PictureSide = 648;
    private const float CaptionMiddle = 830;

    /// <summary>
    /// Both face sizes keep the art's 4:5 shape (264 / 330 = 720 / 900 = 0.8). The helpers take k
    /// from the width alone and use it for heights too, so another shape would push the picture and
    /// caption off the art.
    /// </summary>
    public static readonly Vector2 SmallSize = new(264, 330);
    public static readonly Vector2 LargeFaceSize = new(720, 900);

    /// <summary>The large card with its credit line below the face.</summary>
    public static readonly Vector2 LargeSize = new(720, 1010);

    /// <summary>The gallery's card template, authored inactive under the list: it is the first card.</summary>
    public static UIPuzzleInfo Small(SceneObject content, int clickSound)
    {
        var face = UIBuilder.CreateImage(content, "Card", UIArt.Get("card_large"), Color.White);
        face.RectTransform.SizeDelta = SmallSize;
        var card = face.SceneObject.AddComponent<UIPuzzleInfo>();
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        MenuButtons.Pressable(button, clickSound);
        // Copies of the template keep this binding (code-added listeners would stay on the template).
        UIButtonBinding.Bind(face.SceneObject, face.SceneObject, nameof(UIPuzzleInfo._UI_SetCurrent));
        // Here k is 264 / 800 = 0.33, so the picture is about 214 units square and starts about 22
        // below the card's top. The number may shrink from 44 to 24 to fit that width.
        var (picture, number, badge) = Decorate(face, SmallSize, 44, 64);
        number.AutoShrink = true;
        number.MinFontSize = 24;
        card.image = picture;
        card.level = number;
        var missing = MissingFace(face, SmallSize);
        var (plus, addTitle, addHint) = AddFace(face, SmallSize);
        card.addHint = addHint;
        card.removeBtn = RemoveButton(face, SmallSize, clickSound);
        // The number is listed for the artwork and for the unavailable face, so a card whose
        // picture can't be shown still has its caption. The remove button is in none of these
        // lists; it is reached through card.removeBtn.
        card.mode = Modes(face, [picture.SceneObject, number.SceneObject], badge.SceneObject, [number.SceneObject, missing.SceneObject], [plus.SceneObject, addTitle.SceneObject, addHint.SceneObject]);
        face.SceneObject.SetActive(false);
        return card;
    }

    /// <summary>The large card of the current artwork: play and share in its caption, the author's credit under it.</summary>
    public static UIPuzzleInfo Large(SceneObject parent, int clickSound)
    {
        var root = UIBuilder.CreateObject(parent, "CurrentPuzzle");
        root.Stretch();
        var card = root.SceneObject.AddComponent<UIPuzzleInfo>();

        var face = UIBuilder.CreateImage(root.SceneObject, "Face", UIArt.Get("card_large"), Color.White);
        face.RaycastTarget = false;
        // The face hangs from the top of the root and the credit row stands on its bottom edge. In
        // a root of LargeSize that leaves 1010 - 900 = 110 units for the 104 unit row.
        face.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, LargeFaceSize, new Vector2(0.5f, 1));
        var (picture, number, badge) = Decorate(face, LargeFaceSize, 84, 104);
        number.Color = UIKit.Accent;
        // A click on the picture plays it too.
        var pictureButton = picture.SceneObject.AddComponent<Button>();
        // Decorate turns the picture's raycast off, so it has to be turned on again here or the
        // button just added would get no clicks.
        picture.RaycastTarget = true;
        pictureButton.HighlightedColor = new Color(0.97f, 0.97f, 0.97f);
        pictureButton.OnClick.AddListener(card._UI_Play);

        var k = LargeFaceSize.X / ArtSize.X;
        // Turns the caption's distance from the top into an offset from the face's middle, because
        // the caption's controls are anchored there: 900 / 2 - 830 × 0.9 = -297.
        var captionY = LargeFaceSize.Y / 2 - CaptionMiddle * k;
        // Replaces the full-width position Decorate gave the number, moving it left to make room
        // for the play and share buttons in the same band.
        number.RectTransform.Place(MenuButtons.Centre, new Vector2(-230, captionY), new Vector2(150, 120));
        var play = MenuButtons.Button(face.SceneObject, MainMenuNames.PlayButton, "gallery_play", "Play", "icon_play", ButtonStyle.Primary, new Vector2(330, 132), new Vector2(10, captionY + 4), clickSound);
        play.OnClick.AddListener(card._UI_Play);
        var share = MenuButtons.IconButton(face.SceneObject, "Share", "icon_share", new Vector2(236, captionY + 4), MenuButtons.Centre, 132, clickSound);
        share.OnClick.AddListener(card._UI_Share);

        card.image = picture;
        card.level = number;
        card.authorBtn = AuthorCredit(root.SceneObject, clickSound);
        var name = UIKit.CreateLabel(root.SceneObject, "OwnName", "", 64, new Vector2(700, 90), Vector2.Zero, role: null);
        // Centred 52 units above the bottom, the middle of the 104 unit author row, so the name
        // and the credit take the same place. Both start inactive; showing both at once would
        // print one over the other.
        name.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(700, 90), MenuButtons.Centre);
        name.AutoShrink = true;
        name.MinFontSize = 32;
        name.Color = UIKit.Accent;
        name.SceneObject.SetActive(false);
        card.nameLine = name;
        card.mode = Modes(face, [picture.SceneObject, number.SceneObject, play.SceneObject, share.SceneObject], badge.SceneObject);
        return card;
    }

    /// <summary>"Artwork by" over the author's name, which opens the author's link.</summary>
    private static URLButtonWithText AuthorCredit(SceneObject root, int clickSound)
    {
        var row = UIBuilder.CreateObject(root, "Author");
        row.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(LargeFaceSize.X, 104), new Vector2(0.5f, 0));
        MenuButtons.Label(row.SceneObject, "By", "finish_author", "Artwork by", 34, new Vector2(700, 44), new Vector2(0, 26));
        var name = UIKit.CreateLabel(row.SceneObject, "Name", "", 42, new Vector2(700, 56), new Vector2(0, -22), role: null);
        name.Color = UIKit.Accent;
        name.RaycastTarget = true;
        // The link component sits on the row while the button sits on the name, so hiding the row
        // hides the caption, name and button together. The name starts empty and no address is set
        // here, unlike the credits window, which calls Init while building.
        var link = row.SceneObject.AddComponent<URLButtonWithText>();
        link.text = name;
        var button = name.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(link._UI_OpenURL);
        MenuButtons.Pressable(button, clickSound);
        row.SceneObject.SetActive(false);
        return link;
    }

    /// <summary>
    /// Adds the parts both card sizes share and returns them for the caller to adjust. None is
    /// given content: the picture has no sprite and the number no text. numberSize and badgeSide
    /// are in final units and are not multiplied by k, so each caller passes values that suit its
    /// size.
    /// </summary>
    private static (Image Picture, TextLabel Number, Image Badge) Decorate(Image face, Vector2 size, float numberSize, float badgeSide)
    {
        var k = size.X / ArtSize.X;
        var picture = UIBuilder.CreateImage(face.SceneObject, "Picture", null, Color.White);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        // The horizontal offset is the picture area's centre less the art's centre, 76 + 324 - 400
        // = 0 with the present margins; it only matters if the art's picture area stops being
        // centred.
        picture.RectTransform.Place(new Vector2(0.5f, 1), new Vector2((PictureLeft + PictureSide / 2 - ArtSize.X / 2) * k, -PictureTop * k), new Vector2(PictureSide * k, PictureSide * k), new Vector2(0.5f, 1));

        var number = UIKit.CreateLabel(face.SceneObject, "Number", "", numberSize, new Vector2(PictureSide * k, 170 * k), role: null);
        number.Font = Font.DefaultBold;
        number.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -CaptionMiddle * k), new Vector2(PictureSide * k, 170 * k), MenuButtons.Centre);

        var badge = UIBuilder.CreateImage(face.SceneObject, "Done", UIArt.Get("badge_done"), Color.White);
        badge.RaycastTarget = false;
        var inset = badgeSide * 0.42f;
        // The badge's centre is pulled in from the picture's top-right corner by 0.42 of its side,
        // so a little of it overhangs. On the small card the inset is 64 × 0.42 = 26.88, which
        // puts the centre at x = 724 × 0.33 - 26.88, about 212.
        badge.RectTransform.Place(new Vector2(0, 1), new Vector2((PictureLeft + PictureSide) * k - inset, -PictureTop * k - inset + 6), new Vector2(badgeSide, badgeSide), MenuButtons.Centre);
        return (picture, number, badge);
    }

    /// <summary>What a player's picture shows when its file has gone or is damaged.</summary>
    private static TextLabel MissingFace(Image face, Vector2 size)
    {
        var k = size.X / ArtSize.X;
        var label = MenuButtons.Label(face.SceneObject, "Missing", "mine_unavailable", "Picture unavailable", 30, new Vector2(PictureSide * k - 16, PictureSide * k - 16), role: null);
        label.Color = MenuButtons.Muted;
        label.WordWrap = true;
        label.AutoShrink = true;
        // Centred on the picture area, (68 + 324) × k below the top, and 16 units smaller than it
        // so that wrapped text stays off its edges.
        label.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -(PictureTop + PictureSide / 2) * k), new Vector2(PictureSide * k - 16, PictureSide * k - 16), MenuButtons.Centre);
        return label;
    }

    /// <summary>The add card: a large plus, "Your picture", and how to add one.</summary>
    private static (Image Plus, TextLabel Title, TextLabel Hint) AddFace(Image face, Vector2 size)
    {
        var k = size.X / ArtSize.X;
        // Art rather than a glyph: the bold font's large glyphs would be drawn, all of them, for this one.
        var plus = UIBuilder.CreateImage(face.SceneObject, "Plus", UIArt.Get("icon_add"), UIKit.Accent);
        plus.RaycastTarget = false;
        // The 94 and 200 unit drops below the picture's top are not scaled by k, so this face fits
        // the small card only; on a larger one the plus and title would sit too high.
        plus.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -(PictureTop * k) - 94), new Vector2(94, 94), MenuButtons.Centre);
        var title = MenuButtons.Label(face.SceneObject, "AddTitle", "mine_add", "Your picture", 34, new Vector2(PictureSide * k, 50), role: null);
        title.Font = Font.DefaultBold;
        title.AutoShrink = true;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -(PictureTop * k) - 200), new Vector2(PictureSide * k, 50), MenuButtons.Centre);
        var hint = UIKit.CreateLabel(face.SceneObject, "AddHint", "", 22, new Vector2(PictureSide * k, 80), role: null);
        hint.Color = MenuButtons.Muted;
        hint.WordWrap = true;
        hint.AutoShrink = true;
        hint.MinFontSize = 14;
        hint.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -(CaptionMiddle - 20) * k), new Vector2(PictureSide * k, 80), MenuButtons.Centre);
        return (plus, title, hint);
    }

    /// <summary>A small round remove button on the picture's corner, shown on the player's own pictures.</summary>
    private static SceneObject RemoveButton(Image face, Vector2 size, int clickSound)
    {
        var k = size.X / ArtSize.X;
        var button = MenuButtons.IconButton(face.SceneObject, MainMenuNames.RemoveButton, "icon_close", new Vector2(PictureLeft * k + 26, -PictureTop * k - 26), new Vector2(0, 1), 60, clickSound);
        // Bound by method name to the card's own object, like the card's click, so that a copied
        // card removes itself and not the template.
        UIButtonBinding.Bind(button.SceneObject, face.SceneObject, nameof(UIPuzzleInfo._UI_Remove));
        button.SceneObject.SetActive(false);
        return button.SceneObject;
    }

    /// <summary>
    /// Lists the objects and sprites of each state. The order is the mode number, so it must not
    /// change: after the three in the class summary come 3, unavailable, and 4, add. Large passes
    /// no lists for those two and gets empty ones. Coming soon lists no objects and only swaps the
    /// face's sprite.
    /// </summary>
    private static UIModeSwitcher Modes(Image face, SceneObject[] artwork, SceneObject doneBadge, SceneObject[]? missing = null, SceneObject[]? add = null)
    {
        var mode = face.SceneObject.AddComponent<UIModeSwitcher>();
        mode.ModeObjects =
        [
            new ObjectArray { ModeName = "done", Objects = [.. artwork, doneBadge] },
            new ObjectArray { ModeName = "open", Objects = artwork },
            new ObjectArray { ModeName = "soon", Sprites = [new SpriteSwap { Target = face, Sprite = UIArt.Get("coming_soon") }] },
            new ObjectArray { ModeName = "unavailable", Objects = missing ?? [] },
            new ObjectArray { ModeName = "add", Objects = add ?? [] },
        ];
        // Has to follow the assignment above and the creation of the listed objects, since the
        // default state is built from them.
        mode.RebuildDefaultState();
        return mode;
    }
}
