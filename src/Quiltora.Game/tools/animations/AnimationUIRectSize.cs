/*
 * Swings a UI rectangle's size between start and end until the component is disabled, as the
 * routine has no exit of its own and doesn't read Loop.
 */
using System.Collections;
using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.Tools;

/// <summary>Grows and shrinks its UI rectangle between two sizes, for ever.</summary>
public sealed class AnimationUIRectSize : MathAnimation
{
    public Vector2 start;

    public Vector2 end;

    private RectTransform? _myTransform;

    private Vector2 target;

    protected override void OnEnable()
    {
        _myTransform = GetComponent<RectTransform>() ?? AddComponent<RectTransform>();
        // Starting at a known end lets the first pass choose a target.
        _myTransform.Size = start;
        base.OnEnable();
    }

    protected override IEnumerator Animate()
    {
        while (true)
        {
            var value = _myTransform!.Size;
            if (AnimationMath.Same(value, start))
            {
                target = end;
            }
            else if (AnimationMath.Same(value, end))
            {
                target = start;
            }
            // Between the ends the target is kept: from 100 to 130 at Speed 20 the width goes 120,
            // 130, 110, 100.
            _myTransform.Size = AnimationMath.MoveTowards(value, target, Speed);
            yield return null;
        }
    }
}
