using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.Hints;

/// <summary>
/// The hand tapping one place until the player presses. It shares the hand and its state machine
/// with the drag hint; the resting state hides it once "OnClick" is off.
/// </summary>
public sealed class ClickHint : Hint
{
    public StateMachine? animator;

    public SceneObject? go_target;

    public Vector3 target;

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>Taps a scene object, following it while shown; the object is kept even when the hand is already up.</summary>
    public void Init(SceneObject go_target)
    {
        this.go_target = go_target;
        Show(GetPosition(go_target));
    }

    /// <summary>Taps a point; an object of an earlier request is forgotten.</summary>
    public void Init(Vector3 target)
    {
        if (IsShown)
        {
            return;
        }
        go_target = null;
        Show(target);
    }

    private void Show(Vector3 point)
    {
        if (IsShown)
        {
            return;
        }
        SceneObject.SetActive(true);
        target = point;
        SceneObject.LocalPosition = target;
        animator?.SetBool(OnClickId, true);
        StartRoutine(WaitOfEndAction());
    }

    public override void FrameUptade()
    {
        if (SceneObject.Exists(go_target))
        {
            target = GetPosition(go_target!);
        }
        // The tapping hand is placed in its parent's space, which the overlay keeps in screen pixels.
        SceneObject.LocalPosition = target;
    }

    public override void Stop() => animator?.SetBool(OnClickId, false);
}
