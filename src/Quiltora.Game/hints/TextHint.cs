using System.Collections;
using Quiltora.Engine;

namespace Quiltora.Game.Hints;

/// <summary>A banner with a text: fully visible for 5 s, then it fades out over 1 s; a press hides it at once.</summary>
public sealed class TextHint : Hint
{
    public const float ShowSeconds = 5f;

    public TextLabel? textField;

    public OpacityGroup? alpha;

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>Shows the text; while a banner is visible it keeps its own text and this one is dropped.</summary>
    public void Init(string text)
    {
        if (IsShown)
        {
            return;
        }
        SceneObject.SetActive(true);
        if (textField != null)
        {
            textField.Text = text;
        }
        SetAlpha(1f);
        StartRoutine(WaitOfStart());
    }

    private IEnumerator WaitOfStart()
    {
        var remaining = ShowSeconds;
        while (!EndAction())
        {
            remaining -= GameTime.DeltaTime;
            yield return NextFrame();
            if (remaining <= 0)
            {
                break;
            }
        }
        yield return StartRoutine(WaitOfEndAction());
    }

    public override bool EndAction() => base.EndAction() || Alpha <= 0;

    /// <summary>The fade: one unit of opacity a second.</summary>
    public override void FrameUptade() => SetAlpha(Alpha - GameTime.DeltaTime);

    public override void Stop()
    {
        StopAllRoutines();
        SceneObject.SetActive(false);
    }

    private float Alpha => alpha?.Alpha ?? 1f;

    private void SetAlpha(float value)
    {
        if (alpha != null)
        {
            alpha.Alpha = value;
        }
    }
}
