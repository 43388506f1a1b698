using System.Collections;
using System.Numerics;

namespace Quiltora.Game.Tools;

/// <summary>
/// Eases its object's world position towards start or end: each frame x and y cover the fraction
/// <see cref="MathAnimation.Speed"/> of what is left, and the depth becomes 0.
/// </summary>
public sealed class AnimationTransformPosition : MathAnimation
{
    public Vector3 start;

    public Vector3 end;

    private Vector3 target;

    protected override bool check_anim() => Loop || !AnimationMath.Same(SceneObject.Position, end);

    protected override IEnumerator Animate()
    {
        while (true)
        {
            if (!check_anim())
            {
                if (Disable)
                {
                    SceneObject.SetActive(false);
                }
                yield break;
            }
            var value = SceneObject.Position;
            if (AnimationMath.Same(value, start))
            {
                target = end;
            }
            else if (AnimationMath.Same(value, end))
            {
                target = start;
            }
            var f = Math.Clamp(Speed, 0, 1);
            SceneObject.Position = new Vector3(value.X + (target.X - value.X) * f, value.Y + (target.Y - value.Y) * f, 0);
            yield return null;
        }
    }
}
