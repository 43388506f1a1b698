/*
 * Moves the object's x and y scale towards a target frame by frame, turning round at either end.
 * Enabling starts it from the start scale, while ScaleToEnd and ScaleToStart restart the routine
 * from the current scale towards a chosen end.
 */
using System.Collections;
using System.Numerics;

namespace Quiltora.Game.Tools;

/// <summary>Scales its object between two scales; a pressable button drives it with ScaleToEnd and ScaleToStart.</summary>
public sealed class AnimationTransformScale : MathAnimation
{
    public Vector3 start = Vector3.One;

    public Vector3 end = Vector3.One;

    private Vector3 target;

    protected override bool check_anim() => Loop || !AnimationMath.Same(SceneObject.LocalScale, target);

    protected override void OnEnable()
    {
        SceneObject.LocalScale = start;
        // Set before the base call, which may start Animate, whose check reads the target when
        // Loop is off.
        target = end;
        base.OnEnable();
    }

    public void ScaleToEnd() => ScaleTo(end);

    public void ScaleToStart() => ScaleTo(start);

    private void ScaleTo(Vector3 to)
    {
        Loop = false;
        target = to;
        Disable = false;
        StopAllRoutines();
        // While inactive no routine starts, and the next enabling sets the target to end again.
        if (IsActiveAndEnabled)
        {
            StartAnimate();
        }
    }

    protected override IEnumerator Animate()
    {
        while (check_anim())
        {
            var value = SceneObject.LocalScale;
            if (AnimationMath.Same(value, start))
            {
                target = end;
            }
            else if (AnimationMath.Same(value, end))
            {
                target = start;
            }
            // Speed is a distance along the x-y line, so both axes arrive together.
            var moved = AnimationMath.MoveTowards(new Vector2(value.X, value.Y), new Vector2(target.X, target.Y), Speed);
            SceneObject.LocalScale = new Vector3(moved, 0);
            yield return null;
        }
    }
}
