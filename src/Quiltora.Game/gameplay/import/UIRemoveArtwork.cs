/*
 * Ask shows the window and Init fills it with one puzzle; the remove button hands that puzzle to
 * PlayerArtworks.Remove, and the window closes unless it has a failure to show.
 */
using Quiltora.Engine;
using Quiltora.Game.Localisation;
using Quiltora.Game.UI;

namespace Quiltora.Game.Gameplay;

/// <summary>Asks before one of the player's pictures goes, with its progress; the file it was made from stays.</summary>
public sealed class UIRemoveArtwork : UserInterface
{
    public Image? picture;
    public TextLabel? text;
    public Button? removeButton;
    public Button? keepButton;

    private PlayersPuzzle? puzzle;
    private bool listening;

    public PlayersPuzzle? Asked => puzzle;

    public static void Ask(PlayersPuzzle puzzle)
    {
        if (Show<UIRemoveArtwork>() is { } window)
        {
            window.Init(puzzle);
        }
    }

    protected override void Awake()
    {
        // Should Awake run again on this window, a second set of listeners would make one click
        // call each handler twice.
        if (!listening)
        {
            listening = true;
            removeButton?.OnClick.AddListener(_UI_Remove);
            keepButton?.OnClick.AddListener(_UI_Keep);
        }
    }

    public void Init(PlayersPuzzle asked)
    {
        puzzle = asked;
        if (picture != null)
        {
            picture.Sprite = asked.Info?.PreviewSprite;
        }
        if (text != null)
        {
            text.Text = "mine_remove_text".Locale().Replace("{0}", asked.Info?.Name ?? "", StringComparison.Ordinal);
        }
    }

    public void _UI_Remove()
    {
        if (puzzle == null || PlayerArtworks.Instance is not { } artworks)
        {
            Close();
            return;
        }
        // Null means it went; otherwise this is a reason, such as "shipped" or the exception's
        // message. The window then stays open with puzzle still set, so the button can be pressed
        // again.
        var problem = artworks.Remove(puzzle);
        if (problem != null && text != null)
        {
            text.Text = "mine_remove_failed".Locale() + "\n" + problem;
            return;
        }
        puzzle = null;
        Close();
    }

    public void _UI_Keep() => Close();
}
