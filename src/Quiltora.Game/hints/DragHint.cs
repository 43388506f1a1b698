using System.Collections;
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Input;

namespace Quiltora.Game.Hints;

/// <summary>
/// The hand that drags from one place to another, again and again, until the player starts a
/// drag or the hint is stopped. Its state machine moves it: entering the moving state starts a
/// stroke (<see cref="StartMoving"/>), entering the resting state brings it back to the start or
/// hides it (<see cref="MoveToStart"/>). Positions are screen pixels.
/// </summary>
public sealed class DragHint : Hint
{
    public StateMachine? animator;

    public SceneObject? go_from;

    public SceneObject? go_to;

    public Vector3 from;

    public Vector3 to;

    private RoutineHandle? moveRoutine;

    private bool onDragStart;

    /// <summary>Seconds a stroke travels from start to end.</summary>
    public const float StrokeSeconds = 1f;

    /// <summary>A stroke is over once the hand is this close to its end, in pixels.</summary>
    public const float ArrivalDistance = 1f;

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>Shows the hand between two scene objects; it follows them from stroke to stroke.</summary>
    public void Init(SceneObject from, SceneObject to)
    {
        if (IsShown)
        {
            return;
        }
        go_from = from;
        go_to = to;
        On();
    }

    /// <summary>Shows the hand between two points; objects of an earlier request are forgotten.</summary>
    public void Init(Vector3 from, Vector3 to)
    {
        if (IsShown)
        {
            return;
        }
        go_from = null;
        go_to = null;
        this.from = from;
        this.to = to;
        On();
    }

    private void On()
    {
        SceneObject.SetActive(true);
        // Start where the first stroke will, not where the previous request left the hand.
        Place(HasTargets() ? GetPosition(go_from!) : from);
        animator?.SetTrigger(ShowId);
        animator?.SetBool(OnDragId, true);
        onDragStart = false;
        InputController.OnDragStart -= OnDragStart;
        InputController.OnDragStart += OnDragStart;
        StartRoutine(WaitOfEndAction());
    }

    private void OnDragStart() => onDragStart = true;

    public override bool EndAction() => onDragStart;

    public override void Stop()
    {
        if (!IsShown)
        {
            return;
        }
        StopMoveRoutine();
        animator?.SetBool(OnDragId, false);
        animator?.SetTrigger(HideId);
    }

    /// <summary>Entering the moving state: one stroke, unless one is under way.</summary>
    public void StartMoving()
    {
        if (moveRoutine is { IsRunning: true })
        {
            return;
        }
        if (HasTargets())
        {
            from = GetPosition(go_from!);
        }
        Place(from);
        moveRoutine = StartRoutine(Move());
    }

    /// <summary>Entering the resting state: back to the start, and hidden once the drag gesture is off.</summary>
    public void MoveToStart()
    {
        if (SceneObject.Exists(go_from))
        {
            from = GetPosition(go_from!);
        }
        Place(from);
        if (animator == null || !animator.GetBool(OnDragId))
        {
            SceneObject.SetActive(false);
        }
    }

    private IEnumerator Move()
    {
        var elapsed = 0f;
        if (HasTargets())
        {
            // Re-read each stroke: the hand follows objects that have moved.
            from = GetPosition(go_from!);
            to = GetPosition(go_to!);
        }
        Place(from);
        while (true)
        {
            if (HasTargets())
            {
                // The picture may be zoomed or panned during the stroke: aim at where the piece is now.
                to = GetPosition(go_to!);
            }
            var still = SceneObject.World?.ReducedMotion == true;
            var p = SceneObject.Position;
            if (still ? elapsed >= StrokeSeconds : Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(to.X, to.Y)) <= ArrivalDistance)
            {
                Fade(1);
                End();
                yield break;
            }
            elapsed += GameTime.DeltaTime;
            var t = Math.Clamp(elapsed / StrokeSeconds, 0f, 1f);
            if (still)
            {
                // No sweep: the hand rests on the card, fades, and comes back on the piece's place.
                Place(t < 0.5f ? from : to);
                Fade(Math.Clamp(MathF.Abs(t - 0.5f) / StillFade, 0f, 1f));
            }
            else
            {
                Place(from + (to - from) * t);
            }
            yield return NextFrame();
        }
    }

    /// <summary>With reduced motion: the share of a stroke, either side of its middle, that the hand fades over.</summary>
    public const float StillFade = 0.15f;

    private void Fade(float alpha)
    {
        if (GetComponent<OpacityGroup>() is { } group)
        {
            group.Alpha = alpha;
        }
    }

    private void End()
    {
        animator?.SetTrigger(HideId);
        moveRoutine = null;
    }

    private void StopMoveRoutine()
    {
        if (moveRoutine != null)
        {
            StopRoutine(moveRoutine);
            moveRoutine = null;
        }
    }

    private bool HasTargets() => SceneObject.Exists(go_from) && SceneObject.Exists(go_to);

    private void Place(Vector3 point) => SceneObject.Position = point;

    protected override void OnDestroy() => InputController.OnDragStart -= OnDragStart;
}
