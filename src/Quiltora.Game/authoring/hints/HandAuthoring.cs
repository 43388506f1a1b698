using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Hints;

namespace Quiltora.Game.Authoring.Hints;

/// <summary>
/// The shared hand of the drag and click hints and its state machine:
/// resting (hidden, or between strokes: fades in at the start) → moving (one stroke) on "OnDrag",
/// back to resting on "Hide"; tapping while "OnClick" holds.
/// </summary>
public static class HandAuthoring
{
    public const string Resting = "Resting";
    public const string Moving = "Moving";
    public const string Tapping = "Tapping";

    public const float LiftSeconds = 0.35f;

    /// <summary>The hand's size in reference units (its viewBox).</summary>
    public static Vector2 Size => HintArt.HandViewBox;

    /// <summary>Builds the hand, hidden, under a screen-pixel frame. Returns the art object too, which wants reference scale.</summary>
    public static (DragHint Drag, ClickHint Click, SceneObject Art) Create(SceneObject frame)
    {
        var hand = new SceneObject("Hand") { Layer = SceneObject.UILayer };
        hand.SetActive(false);
        hand.SetParent(frame);
        var group = hand.AddComponent<OpacityGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var clips = hand.AddComponent<ClipPlayer>();
        AddClips(clips);
        var machine = hand.AddComponent<StateMachine>();
        BuildStates(machine);
        var drag = hand.AddComponent<DragHint>();
        drag.animator = machine;
        var click = hand.AddComponent<ClickHint>();
        click.animator = machine;

        var art = hand.CreateChild("Art");
        art.Layer = SceneObject.UILayer;
        var image = art.AddComponent<Image>();
        image.Sprite = HintArt.Hand;
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Size, HintArt.HandPivot);
        return (drag, click, art);
    }

    private static void AddClips(ClipPlayer clips)
    {
        clips.AddClip(new AnimationClip("Lift", LiftSeconds)
            .Track(AnimatedProperty.Alpha, Easing.EaseOut, new Keyframe(0, 0), new Keyframe(LiftSeconds, 1))
            .Track(AnimatedProperty.Scale, Easing.EaseOut, new Keyframe(0, 1.12f), new Keyframe(LiftSeconds, 1)));
        clips.AddClip(new AnimationClip("Press", 0.15f)
            .Track(AnimatedProperty.Alpha, Easing.Linear, new Keyframe(0, 1))
            .Track(AnimatedProperty.Scale, Easing.EaseOut, new Keyframe(0, 1), new Keyframe(0.15f, 0.9f)));
        clips.AddClip(new AnimationClip("Tap", 0.8f) { Loop = true }
            .Track(AnimatedProperty.Alpha, Easing.Linear, new Keyframe(0, 1))
            .Track(AnimatedProperty.Scale, Easing.EaseInOut, new Keyframe(0, 1), new Keyframe(0.25f, 0.84f), new Keyframe(0.5f, 1), new Keyframe(0.8f, 1)));
    }

    private static void BuildStates(StateMachine machine)
    {
        machine.AddState(Resting, "Lift").AddBehaviour(new DragHint_OffAnim());
        machine.AddState(Moving, "Press").AddBehaviour(new DragHint_OnAnim());
        machine.AddState(Tapping, "Tap");

        // A stop while resting re-enters the state, so its behaviour hides the hand.
        machine.AddTransition(Resting, Resting).WhenTrigger(Hint.HideId);
        machine.AddTransition(Resting, Tapping).WhenBool(Hint.OnClickId, true);
        machine.AddTransition(Resting, Moving).WhenTrigger(Hint.ShowId).WhenBool(Hint.OnDragId, true).WhenClipEnds();
        machine.AddTransition(Resting, Moving).WhenBool(Hint.OnDragId, true).WhenClipEnds();
        machine.AddTransition(Moving, Resting).WhenTrigger(Hint.HideId);
        machine.AddTransition(Tapping, Resting).WhenBool(Hint.OnClickId, false);
    }
}
