using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>
/// Shrinks its object, never past its authored size, so its rectangle fits inside its parent's
/// with a margin: dialogs and the large card stay whole on short, wide or small windows.
/// </summary>
public sealed class UIFitInParent : Component
{
    public Vector2 Margin = new(32, 32);

    public float MaxScale = 1f;

    public float MinScale = 0.2f;

    /// <summary>
    /// When set, what must fit is this child as it is drawn (its rectangle times its own scale),
    /// so a child drawn smaller on purpose is not shrunk twice.
    /// </summary>
    public RectTransform? measure;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (GetComponent<RectTransform>() is not { } rt || rt.ParentRect is not { } parent)
        {
            return;
        }
        var own = rt.Rect.Size;
        if (measure != null)
        {
            var inner = measure.SceneObject.LocalScale;
            own = measure.Rect.Size * new Vector2(inner.X, inner.Y);
        }
        var room = parent.Rect.Size - Margin * 2;
        if (own.X <= 0 || own.Y <= 0 || room.X <= 0 || room.Y <= 0)
        {
            return;
        }
        var s = Math.Clamp(MathF.Min(MaxScale, MathF.Min(room.X / own.X, room.Y / own.Y)), MinScale, MaxScale);
        var scale = SceneObject.LocalScale;
        if (MathF.Abs(scale.X - s) > 0.0001f || MathF.Abs(scale.Y - s) > 0.0001f)
        {
            SceneObject.LocalScale = new Vector3(s, s, scale.Z);
        }
    }
}
