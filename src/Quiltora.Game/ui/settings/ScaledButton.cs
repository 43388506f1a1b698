using Quiltora.Engine;
using Quiltora.Game.Audio;
using Quiltora.Game.Tools;

namespace Quiltora.Game.UI;

/// <summary>
/// A pressable button's feel: it shrinks while pressed and grows back with a click sound when
/// the press is let go. Its object carries the scale animation and the sound player too.
/// </summary>
public sealed class ScaledButton : Component, IPointerDownHandler, IPointerUpHandler
{
    private AnimationTransformScale? scale;
    private PlayAudio? audio;
    private bool pressed;

    protected override void OnEnable()
    {
        scale = GetComponent<AnimationTransformScale>();
        audio = GetComponent<PlayAudio>();
        pressed = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (GetComponent<Button>() is { } button && !button.IsInteractable())
        {
            return;
        }
        pressed = true;
        scale?.ScaleToEnd();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!pressed)
        {
            return;
        }
        pressed = false;
        scale?.ScaleToStart();
        // A press that became a scroll of the list is let go without a click: no click sound.
        if (!eventData.Dragging)
        {
            audio?.Play();
        }
    }
}
