using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.UI;

namespace Quiltora.Game.Game;

/// <summary>
/// A tray card. A drag that starts on it scrolls the tray while the pointer stays in the bottom
/// fifth of the screen; above that line the piece is pulled out and handed to the game flow.
/// </summary>
public sealed class UIPuzzlePiece : UIItem, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public const float dragThreshold = 0.2f;

    public static readonly Vector2 defaultSize = new(120, 120);

    public Image img = null!;
    private PuzzlePiece? piece;
    public bool IsDrag;

    public static event Action<PointerEventData, UIItem, PuzzlePiece>? OnBeginDragEvent;

    public PuzzlePiece? Piece => piece;

    public void Init(PuzzlePiece _piece)
    {
        SceneObject.SetActive(true);
        piece = _piece;
        var sprite = _piece.Sprite.Sprite;
        img.Sprite = sprite;
        var rect = img.SceneObject.GetComponent<RectTransform>()!;
        var current = rect.SizeDelta;
        if (sprite != null && sprite.NativeSize.X < current.X && sprite.NativeSize.Y < current.Y)
        {
            rect.SizeDelta = sprite.NativeSize;
        }
        else if (current != defaultSize)
        {
            rect.SizeDelta = defaultSize;
        }
        IsDrag = false;
    }

    private static ScrollView? Scroll => UIGame.Scroller;

    public void OnBeginDrag(PointerEventData eventData)
    {
        IsDrag = true;
        Scroll?.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDrag)
        {
            return;
        }
        Scroll?.OnDrag(eventData);
        var screenHeight = SceneObject.World?.Input.ScreenSize.Y ?? 0;
        if (screenHeight > 0 && eventData.Position.Y / screenHeight > dragThreshold)
        {
            OnEndDrag(eventData);
            if (piece != null)
            {
                StaticEvent.Raise(OnBeginDragEvent, eventData, this, piece);
            }
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        Scroll?.OnEndDrag(eventData);
        IsDrag = false;
    }

    // A click on a card does nothing.
    public void OnPointerClick(PointerEventData eventData) { }

    internal static void ResetStatics() => OnBeginDragEvent = null;
}
