using System.Collections;
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Audio;
using Quiltora.Game.Database;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// The piece under the pointer. It follows the pointer while the button is held and snaps onto
/// its place as soon as the dragged picture comes within 3 world units of it (world units are the
/// same on screen at any zoom: 3 / zoom in picture units); half a second later
/// the piece is painted, or at once when the next drag begins sooner: a piece that has snapped is
/// placed. A piece let go anywhere else goes back with a soft sound. Every drag ends with
/// <see cref="OnEndDragEvent"/>.
/// </summary>
public sealed class DraggablePuzzlePiece : Component
{
    public const float dragThreshold = 3.0f;

    /// <summary>The sound slot of a drop that does not snap.</summary>
    public const string MissBinding = "OnMissSound";

    public SpriteRenderer sprite = null!;
    public ClipPlayer Animation = null!;
    public AnimationClip createClip = null!;
    public AnimationClip applyClip = null!;

    [DBItem(typeof(AudioDatabase))]
    public int OnAppearSound;

    [DBItem(typeof(AudioDatabase))]
    public int OnDisappearSound;

    /// <summary>How far above the pointer the picture sits, in world units, at any zoom.</summary>
    public float lift;

    [DBItem(typeof(AudioDatabase))]
    public int OnMissSound = -1;

    public Vector2 mousePosition;
    public PuzzlePiece? piece;
    private RoutineHandle? move;
    private bool snapped;

    public static event Action<PuzzlePiece>? OnEndDragEvent;
    public static event Action<PuzzlePiece>? OnStartDragEvent;

    public void Init(PuzzlePiece _piece)
    {
        while (move != null)
        {
            if (!Exists(piece))
            {
                return;
            }
            if (snapped)
            {
                // A quick player reaches for the next card before the snap's wait is over.
                snapped = false;
                PuzzleGameController.Instance?.OnPaint(piece!);
            }
            StaticEvent.Raise(OnEndDragEvent, piece!);
            Hide();
        }
        StaticEvent.Raise(OnStartDragEvent, _piece);
        var sound = SoundController.Instance;
        sound?.PlayVibration(1);
        sound?.PlaySingle(OnAppearSound);
        sprite.Sprite = _piece.Sprite.Sprite;
        SceneObject.SetActive(true);
        piece = _piece;
        move = StartRoutine(Move());
        if (!move.IsRunning)
        {
            move = null;
        }
        Animation.Stop();
        Animation.Play(createClip.Name);
    }

    public void Hide()
    {
        if (move != null)
        {
            StopRoutine(move);
            move = null;
        }
        snapped = false;
        SceneObject.SetActive(false);
    }

    private IEnumerator Move()
    {
        var input = SceneObject.World!.Input;
        while (true)
        {
            var current = piece!;
            if (!input.PointerHeld)
            {
                // Let go away from its place: a soft sound, so a near miss is not a silent mystery.
                SoundController.Instance?.PlaySingle(OnMissSound);
                StaticEvent.Raise(OnEndDragEvent, current);
                Hide();
                yield break;
            }
            if (Camera.Main is { } camera)
            {
                camera.SceneObject.GetComponent<PictureCamera>()?.FitNow();
                var world = camera.ScreenToWorldPoint(new Vector3(input.PointerPosition, 0));
                mousePosition = new Vector2(world.X, world.Y);
                SceneObject.Position = new Vector3(world.X, world.Y, 0);
            }
            // Drawn at the picture's zoom, and the same distance above the pointer on screen.
            var zoom = PictureZoom.Current;
            var scale = new Vector3(zoom, zoom, 1);
            if (SceneObject.LocalScale != scale)
            {
                SceneObject.LocalScale = scale;
            }
            sprite.SceneObject.LocalPosition = new Vector3(0, lift / zoom, 0);
            if (current.IsActive && Exists(current) && PlaneDistance(sprite.SceneObject.Position, current.SceneObject.Position) < dragThreshold)
            {
                sprite.SceneObject.Position = current.SceneObject.Position;
                snapped = true;
                Animation.Stop();
                var sound = SoundController.Instance;
                sound?.PlayVibration(1);
                Animation.Play(applyClip.Name);
                sound?.PlaySingle(OnDisappearSound);
                yield return new WaitForSeconds(0.5f);
                snapped = false;
                PuzzleGameController.Instance?.OnPaint(current);
                StaticEvent.Raise(OnEndDragEvent, current);
                Hide();
                yield break;
            }
            yield return null;
        }
    }

    private static float PlaneDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    internal static void ResetStatics()
    {
        OnEndDragEvent = null;
        OnStartDragEvent = null;
    }
}
