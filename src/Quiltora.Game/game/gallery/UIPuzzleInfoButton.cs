using Quiltora.Engine;

namespace Quiltora.Game.Game;

/// <summary>
/// Binds a button of a gallery card to one of the card's actions. Cards are copies of a
/// template, and code-added click listeners would point at the template: this reference is
/// carried over to each copy.
/// </summary>
public sealed class UIPuzzleInfoButton : Component, IPointerClickHandler
{
    public UIPuzzleInfo? card;

    public PuzzleInfoAction action;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (card == null || GetComponent<Button>() is { } button && !button.IsInteractable())
        {
            return;
        }
        switch (action)
        {
            case PuzzleInfoAction.Play:
                card._UI_Play();
                break;
            case PuzzleInfoAction.Share:
                card._UI_Share();
                break;
            default:
                card._UI_SetCurrent();
                break;
        }
    }
}
