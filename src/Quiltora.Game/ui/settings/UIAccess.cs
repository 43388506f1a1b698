using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>
/// The window for every player, opened from the settings: outline colours for colour-blind
/// players, reduced motion, and the size of text and controls. Like the settings it keeps no
/// state: it shows what <see cref="AccessSettings"/> holds.
/// </summary>
public sealed class UIAccess : UIWithCloseButton
{
    public UIButtonToggle? OutlinesToggle;
    public UIButtonToggle? MotionToggle;
    public Button? ScaleButton;
    public TextLabel? ScaleValue;

    protected override void BeforeOpen()
    {
        base.BeforeOpen();
        Show();
    }

    protected override void _UI_OnOpen()
    {
        Unwire();
        OutlinesToggle?.button?.OnClick.AddListener(SwitchOutlines);
        MotionToggle?.button?.OnClick.AddListener(SwitchMotion);
        ScaleButton?.OnClick.AddListener(NextScale);
        // The desktop's answer may come in while the window is open.
        AccessSettings.Changed += Show;
        Show();
    }

    protected override void OnClose() => Unwire();

    private void Unwire()
    {
        OutlinesToggle?.button?.OnClick.RemoveListener(SwitchOutlines);
        MotionToggle?.button?.OnClick.RemoveListener(SwitchMotion);
        ScaleButton?.OnClick.RemoveListener(NextScale);
        AccessSettings.Changed -= Show;
    }

    private void Show()
    {
        if (AccessSettings.Instance is not { } access)
        {
            return;
        }
        if (OutlinesToggle != null)
        {
            OutlinesToggle.Active = access.HighContrastOutlines;
        }
        if (MotionToggle != null)
        {
            MotionToggle.Active = access.ReducedMotion;
        }
        if (ScaleValue != null)
        {
            ScaleValue.Text = $"{access.UIScale} %";
        }
    }

    private void SwitchOutlines()
    {
        if (AccessSettings.Instance is { } access)
        {
            access.SetHighContrastOutlines(!access.HighContrastOutlines);
            Show();
        }
    }

    private void SwitchMotion()
    {
        if (AccessSettings.Instance is { } access)
        {
            access.SetReducedMotion(!access.ReducedMotion);
            Show();
        }
    }

    private void NextScale()
    {
        if (AccessSettings.Instance is { } access)
        {
            access.NextUIScale();
            Show();
        }
    }
}
