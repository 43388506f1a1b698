using System.Globalization;
using Quiltora.Engine;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Hints;
using Quiltora.Game.Localisation;
using Quiltora.Game.Services;
using Quiltora.Game.UI;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// A gallery card: an artwork's preview, its number and whether it is finished, with the
/// author's credit once it is; or, with no artwork, the coming-soon card. The large card of the
/// main menu is one too.
/// </summary>
public sealed class UIPuzzleInfo : UIItem
{
    public const int DoneMode = 0;
    public const int NotDoneMode = 1;
    public const int SoonMode = 2;

    /// <summary>One of the player's pictures whose file has gone or is damaged.</summary>
    public const int UnavailableMode = 3;

    /// <summary>The card that adds a picture of the player's.</summary>
    public const int AddMode = 4;

    public const string UnavailableKey = "mine_unavailable_hint";
    public const string DropKey = "mine_drop_hint";

    /// <summary>The text shown when the coming-soon card is picked.</summary>
    public const string SoonKey = "soon";

    public const string ShareEvent = "ShareMainUI";

    /// <summary>The picture's place on a card whose preview has not come yet: the tone of the card's frame.</summary>
    public static readonly Color PreviewComingColor = Color.FromHex("#EEF1F7");

    public Image? image;
    public TextLabel? level;
    public UIModeSwitcher? mode;
    public URLButtonWithText? authorBtn;

    /// <summary>The small remove button of a player's picture, may be absent.</summary>
    public SceneObject? removeBtn;

    /// <summary>The large card's line under the face with a picture of the player's name; its caption is too narrow for one.</summary>
    public TextLabel? nameLine;

    /// <summary>The add card's second line: how to add a picture.</summary>
    public TextLabel? addHint;
    private PlayersPuzzle? puzzle;
    private bool adds;

    public PlayersPuzzle? Info => puzzle;

    // A copied card shares its template label's text layout, so every card would draw the last
    // number set: each card gets a label of its own.
    protected override void Awake() => level = OwnLabel(level);

    public void Init(PlayersPuzzle puzzle)
    {
        this.puzzle = puzzle;
        adds = false;
        var info = puzzle.Info;
        var own = PlayerArtworks.IsOwn(puzzle);
        if (image != null)
        {
            var preview = info?.PreviewSprite;
            image.Sprite = preview;
            // A preview still being drawn (a first start) leaves its place a soft frame until it comes.
            image.Color = preview != null ? Color.White : PreviewComingColor;
        }
        var unavailable = own && info != null && PlayerArtworks.Instance?.IsUnavailable(info) == true;
        SetMode(unavailable ? UnavailableMode : puzzle.IsDone ? DoneMode : NotDoneMode);
        removeBtn?.SetActive(own);
        if (level != null)
        {
            // The player's pictures go by their names; the game's by their numbers.
            level.Text = own ? nameLine != null ? "" : info?.Name ?? "" : (puzzle.Id + 1).ToString(CultureInfo.InvariantCulture);
        }
        if (nameLine != null)
        {
            nameLine.SceneObject.SetActive(own);
            nameLine.Text = own ? info?.Name ?? "" : "";
        }
        if (authorBtn != null)
        {
            // The credit is a reward for finishing the picture.
            var author = info?.Author ?? [];
            var credited = puzzle.IsDone && author.Length > 0;
            authorBtn.SceneObject.SetActive(credited);
            if (credited)
            {
                var link = author.Length > 1 ? author[1] : "";
                authorBtn.Init(author[0], link);
                if (authorBtn.text != null)
                {
                    // A name without a page is a credit, not a link: it reads as text and takes no click.
                    var opens = SafeLink.TryNormalize(link, out _);
                    authorBtn.text.RaycastTarget = opens;
                    authorBtn.text.Color = opens ? UIKit.Accent : UIKit.Ink;
                }
            }
        }
    }

    public void InitSoon()
    {
        puzzle = null;
        adds = false;
        removeBtn?.SetActive(false);
        SetMode(SoonMode);
    }

    /// <summary>The add card; without a file chooser on the desktop it says to drop a file instead.</summary>
    public void InitAdd(bool chooser)
    {
        puzzle = null;
        adds = true;
        removeBtn?.SetActive(false);
        SetMode(AddMode);
        if (addHint != null)
        {
            addHint.Text = (chooser ? "mine_add_choose" : "mine_add_drop").Locale();
        }
    }

    public bool IsAddCard => adds;

    /// <summary>Asks before removing the card's picture of the player's.</summary>
    public void _UI_Remove()
    {
        if (puzzle != null && PlayerArtworks.IsOwn(puzzle))
        {
            UIRemoveArtwork.Ask(puzzle);
        }
    }

    /// <summary>Starts a game of the card's artwork.</summary>
    public void _UI_Play()
    {
        if (puzzle != null)
        {
            PuzzleGameController.Instance?.OpenGame(puzzle);
        }
    }

    public void _UI_Share()
    {
        GoogleTools.LogEvent(ShareEvent);
        if (puzzle?.Info is not { } info || info.PreviewSprite is not { } preview)
        {
            return;
        }
        // The shared file is named after the catalogue's preview, as the game flow saves it.
        preview.Name = info.preview;
        ShareTool.UI_Share(preview, info.Name);
    }

    public void _UI_SetCurrent()
    {
        if (adds)
        {
            UIMain.Instance?.AddPicture();
        }
        else if (puzzle?.Info is { } info && PlayerArtworks.Instance?.IsUnavailable(info) == true && PlayerArtworks.IsOwn(puzzle))
        {
            HintsController.ShowText(UnavailableKey);
        }
        else if (puzzle != null)
        {
            UIMain.Instance?.SetCurrent(puzzle);
        }
        else
        {
            HintsController.ShowText(SoonKey);
        }
    }

    private void SetMode(int value)
    {
        if (mode != null)
        {
            mode.Mode = value;
        }
    }

    private static TextLabel? OwnLabel(TextLabel? shared)
    {
        if (shared == null)
        {
            return null;
        }
        var obj = shared.SceneObject;
        SceneObject.Destroy(shared);
        var own = obj.AddComponent<TextLabel>();
        own.Text = shared.Text;
        own.Font = shared.Font;
        own.FontSize = shared.FontSize;
        own.Color = shared.Color;
        own.HorizontalAlignment = shared.HorizontalAlignment;
        own.VerticalAlignment = shared.VerticalAlignment;
        own.WordWrap = shared.WordWrap;
        own.AutoShrink = shared.AutoShrink;
        own.MinFontSize = shared.MinFontSize;
        own.LineSpacing = shared.LineSpacing;
        own.RaycastTarget = shared.RaycastTarget;
        return own;
    }

}
