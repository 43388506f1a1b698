using System.Collections;
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.UI;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// A tray card. A drag that starts on it scrolls the tray while the pointer stays in the bottom
/// fifth of the screen (in a landscape window: on the tray's column at the right); past that line
/// the piece is pulled out and handed to the game flow.
/// </summary>
public sealed class UIPuzzlePiece : UIItem, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public const float dragThreshold = 0.2f;

    public static readonly Vector2 defaultSize = new(120, 120);

    public const float ShakeSeconds = 0.4f;

    /// <summary>How far the picture swings to each side at first, in canvas units: a nudge, not a jolt.</summary>
    public const float ShakeAmplitude = 9f;

    private const int ShakeSwings = 3;

    public Image img = null!;
    private PuzzlePiece? piece;
    public bool IsDrag;

    [NotCopied]
    private RoutineHandle? shake;

    [NotCopied]
    private Vector2 shakeRest;
    private float shakeAlpha = 1f;

    /// <summary>How far a missed card dims at most with reduced motion.</summary>
    public const float MissDim = 0.6f;

    public static event Action<PointerEventData, UIItem, PuzzlePiece>? OnBeginDragEvent;

    public PuzzlePiece? Piece => piece;

    public void Init(PuzzlePiece _piece)
    {
        StopShake();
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
        if (PulledOut(eventData.Position))
        {
            OnEndDrag(eventData);
            if (piece != null)
            {
                StaticEvent.Raise(OnBeginDragEvent, eventData, this, piece);
            }
        }
    }

    private bool PulledOut(Vector2 pointer)
    {
        var screen = SceneObject.World?.Input.ScreenSize ?? Vector2.Zero;
        if (ScreenShape.IsLandscape(screen) && Scroll?.SceneObject.GetComponent<RectTransform>() is { } tray)
        {
            return pointer.X < tray.WorldRect.X;
        }
        return screen.Y > 0 && pointer.Y / screen.Y > dragThreshold;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        Scroll?.OnEndDrag(eventData);
        IsDrag = false;
    }

    /// <summary>Shakes the card's picture side to side, fading out: the drop missed its place.</summary>
    public void Shake()
    {
        StopShake();
        var face = img.RectTransform;
        shakeRest = face.AnchoredPosition;
        shakeAlpha = img.Color.A;
        shake = StartRoutine(SceneObject.World?.ReducedMotion == true ? Dimming() : Shaking(face));
    }

    private IEnumerator Shaking(RectTransform face)
    {
        for (var t = 0f; t < ShakeSeconds; t += GameTime.DeltaTime)
        {
            var fade = 1f - t / ShakeSeconds;
            var swing = MathF.Sin(t / ShakeSeconds * ShakeSwings * MathF.Tau) * ShakeAmplitude * fade;
            face.AnchoredPosition = shakeRest + new Vector2(swing, 0);
            yield return null;
        }
        face.AnchoredPosition = shakeRest;
        shake = null;
    }

    /// <summary>With reduced motion the card says "missed" by dimming briefly instead of shaking.</summary>
    private IEnumerator Dimming()
    {
        for (var t = 0f; t < ShakeSeconds; t += GameTime.DeltaTime)
        {
            img.Color = img.Color with { A = shakeAlpha * (1f - MissDim * MathF.Sin(MathF.PI * t / ShakeSeconds)) };
            yield return null;
        }
        img.Color = img.Color with { A = shakeAlpha };
        shake = null;
    }

    // A card taken or reused mid-shake lies still at its place.
    private void StopShake()
    {
        if (shake == null)
        {
            return;
        }
        StopRoutine(shake);
        shake = null;
        img.RectTransform.AnchoredPosition = shakeRest;
        img.Color = img.Color with { A = shakeAlpha };
    }

    protected override void OnDisable() => StopShake();

    // A click on a card does nothing.
    public void OnPointerClick(PointerEventData eventData) { }

    internal static void ResetStatics() => OnBeginDragEvent = null;
}
