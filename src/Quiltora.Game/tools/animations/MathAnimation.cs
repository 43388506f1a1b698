using System.Collections;
using Quiltora.Engine;

namespace Quiltora.Game.Tools;

/// <summary>
/// Base of the small value animations: each moves one value of its own object from start to end
/// and, when looping, back and forth. The routine "Animate" starts each time the component is
/// enabled (with PlayOnAwake) and stops when it is disabled.
/// </summary>
public abstract class MathAnimation : Component
{
    /// <summary>Values closer than this (summed squared differences) are equal.</summary>
    public const float EqualityTolerance = 1e-10f;

    public float Speed = 1;

    public bool Loop = true;

    public bool PlayOnAwake = true;

    /// <summary>When the routine stops, deactivate the own object (the position members honour it).</summary>
    public bool Disable;

    private RoutineHandle? animateRoutine;

    public bool IsAnimating => animateRoutine is { IsRunning: true };

    protected virtual bool check_anim() => true;

    protected override void OnEnable()
    {
        if (PlayOnAwake)
        {
            StartAnimate();
        }
    }

    protected override void OnDisable() => StopAnimate();

    protected virtual IEnumerator Animate()
    {
        yield return null;
    }

    protected void StartAnimate() => animateRoutine = StartRoutine(Animate());

    protected void StopAnimate()
    {
        StopRoutine(animateRoutine);
        animateRoutine = null;
    }
}
