using System.Globalization;
using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>A bar with the text "target/maximum": the text shows the target at once, the bar follows the shown value.</summary>
public class UITextProgressBar : UITextCounter
{
    public RectTransform? pb_image;

    public bool inverse;

    public float maxXSize;

    public Vector2 size;

    public float maxValue;

    private bool measured;

    // A bar may be set up while its window is still closed: it measures whichever comes first.
    protected override void Awake() => ProgressBarWidth.Measure(pb_image, ref measured, ref maxXSize, ref size);

    public void Init(float start, float max)
    {
        maxValue = max;
        _currentValue = start;
        _nextValue = start;
        SetCounterText();
        UpdateValue();
    }

    public override void UpdateValue()
    {
        base.UpdateValue();
        ProgressBarWidth.Measure(pb_image, ref measured, ref maxXSize, ref size);
        ProgressBarWidth.Apply(pb_image, inverse, maxValue, _currentValue, ref maxXSize, ref size);
    }

    public override void SetCounterText()
    {
        if (counterText != null)
        {
            counterText.Text = NextUIntValue.ToString(CultureInfo.InvariantCulture) + "/" + maxValue.ToString(CultureInfo.InvariantCulture);
        }
    }
}
