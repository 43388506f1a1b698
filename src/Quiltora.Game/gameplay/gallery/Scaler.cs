using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// Places and scales one object by the screen's proportions: on tall, narrow screens it moves
/// down and shrinks with the canvas width.
/// </summary>
public sealed class Scaler : Component
{
    public const float TallY = 6f;
    public const float NormalY = 7.5f;

    public RectTransform? canvasRect;

    public CanvasScaler? canvas;

    public Vector3 pos;

    /// <summary>The width-to-height ratio at or below which the object moves down and scales.</summary>
    public float limit = 0.55f;

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        if (canvasRect == null || canvasRect.Rect.Height <= 0)
        {
            return;
        }
        var size = canvasRect.Rect.Size;
        if (size.X / size.Y <= limit)
        {
            pos.Y = TallY;
            SceneObject.LocalPosition = pos;
            var reference = canvas?.ReferenceResolution.X ?? 0;
            var s = reference > 0 ? size.X / reference : 1f;
            SceneObject.LocalScale = new Vector3(s, s, s);
        }
        else
        {
            pos.Y = NormalY;
            SceneObject.LocalPosition = pos;
            SceneObject.LocalScale = Vector3.One;
        }
    }
}
