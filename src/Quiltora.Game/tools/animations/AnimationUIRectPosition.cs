/*
 * Moves a UI rectangle from start to end, and back again while Loop is on. OnEnable finds or adds
 * the rectangle and places it at start, then the base class starts Animate, which picks a target
 * at either end and steps towards it.
 */
using System.Collections;
using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.Tools;

/// <summary>Moves its UI rectangle's anchored position, <see cref="MathAnimation.Speed"/> units per frame.</summary>
public sealed class AnimationUIRectPosition : MathAnimation
{
    public Vector2 start;

    public Vector2 end;

    private RectTransform? _myTransform;

    private Vector2 target;

    protected override bool check_anim() => Loop || !AnimationMath.Same(_myTransform!.AnchoredPosition, end);

    protected override void OnEnable()
    {
        _myTransform = GetComponent<RectTransform>() ?? AddComponent<RectTransform>();
        // Placed before the routine starts, so that its first pass recognises start and picks end
        // as the target.
        _myTransform.AnchoredPosition = start;
        base.OnEnable();
    }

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
            var value = _myTransform!.AnchoredPosition;
            if (AnimationMath.Same(value, start))
            {
                target = end;
            }
            else if (AnimationMath.Same(value, end))
            {
                target = start;
            }
            // From 0 to 25 at Speed 10 the steps are 10, 20 and 25, landing exactly so that the
            // next pass sees the end.
            _myTransform.AnchoredPosition = AnimationMath.MoveTowards(value, target, Speed);
            yield return null;
        }
    }
}
