using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Audio;

namespace Quiltora.Game.Game;

/// <summary>
/// Fits the main camera to the open picture so it fills the space between the counter at the top
/// and the tray at the bottom, for any window shape.
/// </summary>
public sealed class PictureCamera : Component
{
    /// <summary>Screen fractions kept free: the top bar and the tray band.</summary>
    public float TopMargin = 0.11f;
    public float BottomMargin = 0.16f;
    public float SideMargin = 0.04f;

    public Camera camera = null!;

    /// <summary>The desktop's vibration: a brief shake of the picture, in world units.</summary>
    public float ShakeAmplitude = 0.08f;
    public float ShakeSeconds = 0.09f;

    private Vector2 fittedScreen;
    private Vector2 fittedPicture;
    private Vector3 fittedPosition;
    private float shakeLeft;

    protected override void OnEnable() => SoundController.Vibrated += Shake;

    protected override void OnDisable() => SoundController.Vibrated -= Shake;

    private void Shake(int milliseconds) => shakeLeft = ShakeSeconds;

    protected override void LateUpdate()
    {
        Fit();
        var position = fittedPosition;
        if (shakeLeft > 0)
        {
            shakeLeft -= GameTime.DeltaTime;
            var phase = shakeLeft / ShakeSeconds;
            position.X += ShakeAmplitude * phase * MathF.Sin(phase * 40f);
        }
        if (camera.SceneObject.Position != position)
        {
            camera.SceneObject.Position = position;
        }
    }

    private void Fit()
    {
        var puzzle = PuzzleGameController.Instance?.currentPuzzle;
        var picture = puzzle != null ? PictureSize(puzzle) : new Vector2(30, 37.5f);
        var screen = SceneObject.World?.Input.ScreenSize ?? new Vector2(540, 960);
        if (screen == fittedScreen && picture == fittedPicture)
        {
            return;
        }
        fittedScreen = screen;
        fittedPicture = picture;
        var aspect = screen.X / Math.Max(1, screen.Y);
        var free = 1 - TopMargin - BottomMargin;
        var height = Math.Max(picture.Y / free, picture.X / ((1 - 2 * SideMargin) * aspect));
        camera.OrthographicSize = height / 2;
        PuzzleGameController.Instance?.artworks?.ShowPicturesAt(screen.Y / height);
        // Centre the picture in the free band rather than on the screen.
        var bandCentre = BottomMargin + free / 2;
        fittedPosition = new Vector3(0, -(bandCentre - 0.5f) * height, -10);
    }

    private static Vector2 PictureSize(Puzzle puzzle)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var piece in puzzle.PuzzlePieces)
        {
            var b = piece.Sprite.Bounds;
            min = Vector2.Min(min, new Vector2(b.X, b.Y));
            max = Vector2.Max(max, new Vector2(b.X + b.Width, b.Y + b.Height));
        }
        return min.X > max.X ? new Vector2(30, 37.5f) : Vector2.Max(max, -min) * 2;
    }
}
