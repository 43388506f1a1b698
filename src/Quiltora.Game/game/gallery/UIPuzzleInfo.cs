using System.Globalization;
using Quiltora.Engine;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Hints;
using Quiltora.Game.Services;
using Quiltora.Game.UI;

namespace Quiltora.Game.Game;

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

    /// <summary>The text shown when the coming-soon card is picked.</summary>
    public const string SoonKey = "soon";

    public const string ShareEvent = "ShareMainUI";

    public Image? image;
    public TextLabel? level;
    public UIModeSwitcher? mode;
    public URLButtonWithText? authorBtn;
    private PlayersPuzzle? puzzle;

    public PlayersPuzzle? Info => puzzle;

    // A copied card shares its template label's text layout, so every card would draw the last
    // number set: each card gets a label of its own.
    protected override void Awake() => level = OwnLabel(level);

    public void Init(PlayersPuzzle puzzle)
    {
        this.puzzle = puzzle;
        var info = puzzle.Info;
        if (image != null)
        {
            image.Sprite = info == null ? null : info.PreviewSprite;
        }
        SetMode(puzzle.IsDone ? DoneMode : NotDoneMode);
        if (level != null)
        {
            level.Text = (puzzle.Id + 1).ToString(CultureInfo.InvariantCulture);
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
                    authorBtn.text.Color = opens ? UiKit.Accent : UiKit.Ink;
                }
            }
        }
    }

    public void InitSoon()
    {
        puzzle = null;
        SetMode(SoonMode);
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
        ShareTool.UI_Share(preview);
    }

    public void _UI_SetCurrent()
    {
        if (puzzle != null)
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
