using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.Hints;

/// <summary>
/// Keeps its object, a child of a scaled screen canvas, at the window's origin with unit world
/// scale, so its children's local positions are screen pixels, like the hints' targets. Objects in
/// <see cref="referenceSized"/> get the canvas scale back, so art keeps its reference size.
/// </summary>
public sealed class ScreenPixelFrame : Component
{
    public Canvas? canvas;

    public SceneObject[] referenceSized = [];

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        var parent = SceneObject.Parent;
        if (parent == null)
        {
            return;
        }
        var scale = parent.LossyScale;
        var inverse = new Vector3(scale.X == 0 ? 1 : 1 / scale.X, scale.Y == 0 ? 1 : 1 / scale.Y, 1);
        if (SceneObject.LocalScale != inverse)
        {
            SceneObject.LocalScale = inverse;
        }
        var origin = parent.InverseTransformPoint(Vector3.Zero);
        if (SceneObject.LocalPosition != origin)
        {
            SceneObject.LocalPosition = origin;
        }
        var reference = canvas?.ScaleFactor ?? 1f;
        foreach (var art in referenceSized)
        {
            var size = new Vector3(reference, reference, 1);
            if (art.LocalScale != size)
            {
                art.LocalScale = size;
            }
        }
    }
}
