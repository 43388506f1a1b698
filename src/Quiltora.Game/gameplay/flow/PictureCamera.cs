using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Audio;
using Quiltora.Game.UI;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// Fits the main camera to the open picture so it fills the space the game screen leaves free
/// (<see cref="PlayArea"/>), for any window shape, again whenever the window changes.
/// </summary>
public sealed class PictureCamera : Component
{
    public Camera camera = null!;

    /// <summary>The desktop's vibration: a brief shake of the picture, in world units.</summary>
    public float ShakeAmplitude = 0.08f;
    public float ShakeSeconds = 0.09f;

    private Vector2 fittedScreen;
    private Vector2 fittedPicture;
    private bool fittedFinished;
    private Vector3 fittedPosition;
    private float shakeLeft;

    protected override void OnEnable() => SoundController.Vibrated += Shake;

    protected override void OnDisable() => SoundController.Vibrated -= Shake;

    // Reduced motion holds the picture still, whatever the shake switch says.
    private void Shake(int milliseconds) => shakeLeft = SceneObject.World?.ReducedMotion == true ? 0 : ShakeSeconds;

    protected override void LateUpdate()
    {
        if (shakeLeft > 0)
        {
            shakeLeft -= GameTime.DeltaTime;
        }
        FitNow();
    }

    /// <summary>
    /// Fits to the window as it is this frame. A drag reads the pointer through the camera before
    /// LateUpdate, so on the frame the window is resized it asks for the new fit first.
    /// </summary>
    public void FitNow()
    {
        Fit();
        var position = fittedPosition;
        if (shakeLeft > 0 && camera.OrthographicSize > 0)
        {
            var phase = shakeLeft / ShakeSeconds;
            // In whole window pixels: the picture's one image is then shown moved, not drawn again.
            var pixelsPerUnit = (SceneObject.World?.Input.ScreenSize.Y ?? 960) / (2 * camera.OrthographicSize);
            position.X += MathF.Round(ShakeAmplitude * phase * MathF.Sin(phase * 40f) * pixelsPerUnit) / pixelsPerUnit;
        }
        if (camera.SceneObject.Position != position)
        {
            camera.SceneObject.Position = position;
        }
    }

    // A zoomed picture is shown with more pixels than its fit: refitting keeps the zoom's figure.
    private static void ShowPicturesAt(float fittedPixelsPerUnit) =>
        PuzzleGameController.Instance?.artworks?.ShowPicturesAt(fittedPixelsPerUnit * (PictureZoom.Instance?.Zoom ?? 1f));

    private void Fit()
    {
        var puzzle = PuzzleGameController.Instance?.currentPuzzle;
        var picture = puzzle != null ? PictureSize(puzzle) : new Vector2(30, 37.5f);
        var screen = SceneObject.World?.Input.ScreenSize ?? new Vector2(540, 960);
        var finished = UIGame.Instance is { ShowsFinished: true };
        if (screen == fittedScreen && picture == fittedPicture && finished == fittedFinished)
        {
            return;
        }
        fittedScreen = screen;
        fittedPicture = picture;
        fittedFinished = finished;
        if (!ScreenShape.IsLandscape(screen))
        {
            // Tall windows: the band between the top bar and the tray, worked out in fractions
            // as it always was, so a piece lands on exactly the same spot as before.
            var aspect = screen.X / Math.Max(1, screen.Y);
            var free = 1 - PlayArea.TopMargin - PlayArea.BottomMargin;
            var tall = Math.Max(picture.Y / free, picture.X / ((1 - 2 * PlayArea.SideMargin) * aspect));
            camera.OrthographicSize = tall / 2;
            ShowPicturesAt(screen.Y / tall);
            var bandCentre = PlayArea.BottomMargin + free / 2;
            fittedPosition = new Vector3(0, -(bandCentre - 0.5f) * tall, -10);
            return;
        }
        var area = PlayArea.For(screen, finished);
        var pixels = Math.Max(1, screen.Y);
        // World height of the whole window such that the picture just fits the area.
        var height = Math.Max(picture.Y * pixels / area.Height, picture.X * pixels / area.Width);
        camera.OrthographicSize = height / 2;
        ShowPicturesAt(pixels / height);
        // The picture's centre (the world origin) goes to the area's centre, not the window's.
        var offset = (area.Center - screen / 2) * (height / pixels);
        fittedPosition = new Vector3(-offset.X, -offset.Y, -10);
    }

    /// <summary>The picture's size in world units, centred on the world origin.</summary>
    public static Vector2 PictureSize(Puzzle puzzle)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var piece in puzzle.PuzzlePieces)
        {
            var b = PictureZoom.UnzoomedBounds(puzzle, piece.Sprite);
            min = Vector2.Min(min, new Vector2(b.X, b.Y));
            max = Vector2.Max(max, new Vector2(b.X + b.Width, b.Y + b.Height));
        }
        return min.X > max.X ? new Vector2(30, 37.5f) : Vector2.Max(max, -min) * 2;
    }
}
