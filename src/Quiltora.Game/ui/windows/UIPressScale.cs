/*
 * Pointer events only set a target scale; Update eases the object's X and Y toward it and keeps Z.
 */
using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>A button's press look: it sinks a little while pressed and eases back when released.</summary>
public sealed class UIPressScale : Component, IPointerDownHandler, IPointerUpHandler
{
    public float PressedScale = 0.95f;

    /// <summary>How quickly the scale follows, per second.</summary>
    public float Sharpness = 24f;

    private float target = 1f;

    public void OnPointerDown(PointerEventData eventData)
    {
        // With no Button on the object the press still shows; a button that is not interactable
        // leaves the target alone.
        if (GetComponent<Button>() is not { } button || button.IsInteractable())
        {
            target = PressedScale;
        }
    }

    public void OnPointerUp(PointerEventData eventData) => target = 1f;

    protected override void OnDisable()
    {
        target = 1f;
        // Snaps without easing, so a button disabled mid-press does not come back shrunk.
        SceneObject.LocalScale = SceneObject.LocalScale with { X = 1, Y = 1 };
    }

    protected override void Update()
    {
        var scale = SceneObject.LocalScale;
        if (MathF.Abs(scale.X - target) < 0.0005f)
        {
            // Lands exactly on the target once, after which idle frames write nothing.
            if (scale.X != target)
            {
                SceneObject.LocalScale = new Vector3(target, target, scale.Z);
            }
            return;
        }
        // Exponential easing keeps the speed independent of frame rate: at sharpness 24 and 1/60
        // s, k is about 0.33, so 1 moves to about 0.984 on the way to 0.95. Without a world k is 0
        // and nothing moves.
        var k = 1 - MathF.Exp(-Sharpness * (SceneObject.World?.Clock.UnscaledDeltaTime ?? 0));
        var s = scale.X + (target - scale.X) * k;
        SceneObject.LocalScale = new Vector3(s, s, scale.Z);
    }
}
