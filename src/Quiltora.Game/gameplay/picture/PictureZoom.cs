using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Input;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// Zooms and pans the open picture: the wheel over the picture zooms about the pointer, a drag
/// that starts on the picture (not on the tray or a button) pans it, a double-click fits it
/// again; <c>+</c>, <c>-</c> and <c>0</c> do the same from the keyboard. The zoom is the scale of
/// the picture's own scene object, so pieces, silhouettes and snaps stay in picture coordinates
/// and the camera's fit is left alone. Everything that wants to know the zoom asks here.
/// </summary>
public sealed class PictureZoom : Component
{
    public const float MinZoom = 1f;
    public const float MaxZoom = 4f;

    /// <summary>Zoom factor of one wheel notch or one key press.</summary>
    public const float StepFactor = 1.25f;

    /// <summary>Two clicks this close in time and place are a double-click.</summary>
    public const float DoubleClickSeconds = 0.4f;
    public const float DoubleClickPixels = 12f;

    /// <summary>A press that moves this many pixels is a pan, not a click.</summary>
    public const float ClickSlopPixels = 10f;

    public Camera camera = null!;

    private Puzzle? picture;
    private float zoom = 1f;
    private Vector2 offset;
    private bool panning;
    private bool pressOnPicture;
    private bool pinching;
    private (int A, int B) pinchIds = (-1, -1);
    private (Vector2 A, Vector2 B) pinchFrom;
    private Vector2 pressAt;
    private Vector2 lastWorld;
    private double lastClickTime = double.NegativeInfinity;
    private Vector2 lastClickAt;

    /// <summary>The zoom changed (the new factor). A raster for the size drawn can be asked for here.</summary>
    public static event Action<float>? Changed;

    private static PictureZoom? instance;

    public static PictureZoom? Instance => Exists(instance) ? instance : null;

    /// <summary>How much larger than its fitted size the picture is drawn.</summary>
    public float Zoom => zoom;

    /// <summary>Where the picture's origin sits, in world units, relative to its fitted place.</summary>
    public Vector2 Offset => offset;

    /// <summary>The zoom of the open picture; 1 without one.</summary>
    public static float Current => Instance?.zoom ?? 1f;

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        var puzzle = Playing();
        if (puzzle != picture)
        {
            // A new picture starts fitted.
            picture = puzzle;
            panning = false;
            pinching = false;
            pressOnPicture = false;
            Set(1f, Vector2.Zero);
        }
        if (puzzle == null)
        {
            return;
        }
        if (UIGame.Instance is { } screen && Exists(screen.mode) && screen.mode.Mode == 1)
        {
            // The finished picture is shown whole.
            Fit();
            return;
        }
        var input = SceneObject.World!.Input;
        Keys(input);
        Wheel(input);
        if (Pinch(input))
        {
            return;
        }
        Pointer(input);
    }

    /// <summary>
    /// Two fingers on the picture zoom it by how far they spread and pan it as their middle moves.
    /// The gesture lasts until every finger is lifted, so the last finger neither pans nor clicks.
    /// </summary>
    private bool Pinch(InputState input)
    {
        var touches = input.Touches;
        if (touches.Count == 0)
        {
            if (!pinching)
            {
                return false;
            }
            // The fingers lifted together: the end of a pinch is no click.
            pinching = false;
            pressOnPicture = false;
            panning = false;
            return true;
        }
        if (touches.Count < 2)
        {
            if (pinching)
            {
                // One finger left of a pinch: hold still until it lifts.
                pressOnPicture = false;
                panning = false;
                pinchIds = (-1, -1);
            }
            return pinching;
        }
        var a = touches[0];
        var b = touches[1];
        if (!pinching && !pressOnPicture)
        {
            // The first finger began on the tray or a button: not a pinch of the picture.
            return false;
        }
        if (!pinching || pinchIds != (a.Id, b.Id))
        {
            pinching = true;
            pinchIds = (a.Id, b.Id);
            pinchFrom = (a.Position, b.Position);
            return true;
        }
        var before = Vector2.Distance(pinchFrom.A, pinchFrom.B);
        var now = Vector2.Distance(a.Position, b.Position);
        var middleBefore = ToWorld((pinchFrom.A + pinchFrom.B) / 2);
        if (before > 1f && now > 1f)
        {
            ZoomBy(now / before, middleBefore);
        }
        PanBy(ToWorld((a.Position + b.Position) / 2) - middleBefore);
        pinchFrom = (a.Position, b.Position);
        return true;
    }

    /// <summary>Back to the fitted picture.</summary>
    public void Fit() => Set(1f, Vector2.Zero);

    /// <summary>Zooms by <paramref name="factor"/> keeping the world point <paramref name="about"/> where it is.</summary>
    public void ZoomBy(float factor, Vector2 about)
    {
        var target = Math.Clamp(zoom * factor, MinZoom, MaxZoom);
        if (target == zoom)
        {
            return;
        }
        // The picture point under `about` stays under it.
        var local = (about - offset) / zoom;
        Set(target, about - local * target);
    }

    /// <summary>Moves the picture by a world distance, as far as its edges allow.</summary>
    public void PanBy(Vector2 delta) => Set(zoom, offset + delta);

    /// <summary>A piece's bounds as its picture lies unzoomed (what the camera fits).</summary>
    public static Rect UnzoomedBounds(Puzzle puzzle, SpriteRenderer renderer)
    {
        var b = renderer.Bounds;
        var obj = puzzle.SceneObject;
        var scale = obj.LocalScale.X;
        var at = new Vector2(obj.LocalPosition.X, obj.LocalPosition.Y);
        if ((scale == 1f && at == Vector2.Zero) || scale == 0)
        {
            return b;
        }
        var min = (new Vector2(b.X, b.Y) - at) / scale;
        var max = (new Vector2(b.X + b.Width, b.Y + b.Height) - at) / scale;
        return Rect.FromMinMax(min, max);
    }

    private static Puzzle? Playing()
    {
        var puzzle = PuzzleGameController.Instance?.currentPuzzle;
        return puzzle != null && Exists(puzzle) && puzzle.SceneObject.ActiveInHierarchy ? puzzle : null;
    }

    private void Keys(InputState input)
    {
        if (input.GetKeyDown(Key.Plus))
        {
            ZoomBy(StepFactor, ViewCentre());
        }
        if (input.GetKeyDown(Key.Minus))
        {
            ZoomBy(1 / StepFactor, ViewCentre());
        }
        if (input.GetKeyDown(Key.Zero))
        {
            Fit();
        }
    }

    private void Wheel(InputState input)
    {
        if (input.Wheel == 0 || OverUI())
        {
            return;
        }
        ZoomBy(MathF.Pow(StepFactor, input.Wheel), ToWorld(input.PointerPosition));
    }

    private void Pointer(InputState input)
    {
        var world = ToWorld(input.PointerPosition);
        if (input.PointerPressedThisFrame)
        {
            // Only a press on the picture itself; a card pulled from the tray starts on the UI.
            pressOnPicture = !OverUI();
            panning = false;
            pressAt = input.PointerPosition;
            lastWorld = world;
            return;
        }
        if (!pressOnPicture)
        {
            return;
        }
        if (input.PointerHeld)
        {
            if (!panning && Vector2.Distance(input.PointerPosition, pressAt) > ClickSlopPixels)
            {
                // The picture catches up with the pointer from where it was pressed.
                panning = true;
                lastWorld = ToWorld(pressAt);
            }
            if (panning)
            {
                PanBy(world - lastWorld);
                // The picture moved under the pointer: measure the next step from the new place.
                world = ToWorld(input.PointerPosition);
            }
            lastWorld = world;
            return;
        }
        pressOnPicture = false;
        if (panning)
        {
            panning = false;
            return;
        }
        var now = SceneObject.World!.Clock.Time;
        if (now - lastClickTime <= DoubleClickSeconds && Vector2.Distance(input.PointerPosition, lastClickAt) <= DoubleClickPixels)
        {
            Fit();
            lastClickTime = double.NegativeInfinity;
            return;
        }
        lastClickTime = now;
        lastClickAt = input.PointerPosition;
    }

    private void Set(float newZoom, Vector2 newOffset)
    {
        newZoom = Math.Clamp(newZoom, MinZoom, MaxZoom);
        newOffset = Clamp(newZoom, newOffset);
        var changed = newZoom != zoom;
        zoom = newZoom;
        offset = newOffset;
        if (picture != null)
        {
            var obj = picture.SceneObject;
            var scale = new Vector3(zoom, zoom, 1);
            if (obj.LocalScale != scale)
            {
                obj.LocalScale = scale;
            }
            var position = new Vector3(offset, obj.LocalPosition.Z);
            if (obj.LocalPosition != position)
            {
                obj.LocalPosition = position;
            }
        }
        if (changed)
        {
            // Zoomed in, the picture needs more pixels than its fitted size: the library draws it
            // again once the zoom passes its next size step.
            if (camera != null && camera.OrthographicSize > 0)
            {
                var fittedPixelsPerUnit = SceneObject.World!.Input.ScreenSize.Y / (2 * camera.OrthographicSize);
                PuzzleGameController.Instance?.artworks?.ShowPicturesAt(fittedPixelsPerUnit * zoom);
            }
            StaticEvent.Raise(Changed, zoom);
        }
    }

    /// <summary>The zoomed picture always covers the place of the fitted one: it never slides out of view.</summary>
    private Vector2 Clamp(float z, Vector2 o)
    {
        if (picture == null || z <= 1f)
        {
            return Vector2.Zero;
        }
        var (min, max) = FittedBounds();
        var low = max * (1 - z);
        var high = min * (1 - z);
        return new Vector2(Math.Clamp(o.X, Math.Min(low.X, high.X), Math.Max(low.X, high.X)), Math.Clamp(o.Y, Math.Min(low.Y, high.Y), Math.Max(low.Y, high.Y)));
    }

    private (Vector2 Min, Vector2 Max) FittedBounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var piece in picture!.PuzzlePieces)
        {
            var b = UnzoomedBounds(picture, piece.Sprite);
            min = Vector2.Min(min, new Vector2(b.X, b.Y));
            max = Vector2.Max(max, new Vector2(b.X + b.Width, b.Y + b.Height));
        }
        return min.X > max.X ? (Vector2.Zero, Vector2.Zero) : (min, max);
    }

    /// <summary>The middle of the fitted picture, where the keys zoom.</summary>
    private Vector2 ViewCentre()
    {
        var (min, max) = FittedBounds();
        return (min + max) / 2;
    }

    private Vector2 ToWorld(Vector2 screen)
    {
        var p = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(p.X, p.Y);
    }

    // The shared result list: asked on every wheel step and press.
    private bool OverUI() => SceneObject.World?.Input is { } input && RegulatedGraphitRaycaster.IsPointerOverUIObject(input.PointerPosition).Count > 0;

    internal static void ResetStatics()
    {
        Changed = null;
        instance = null;
    }
}
