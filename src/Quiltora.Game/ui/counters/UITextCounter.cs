/*
 * Init and UpdateValue run the base counter's step first, then rewrite the label through
 * SetCounterText, which a subclass overrides to show other text.
 */
using System.Globalization;
using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>A counter drawn as a whole number.</summary>
public class UITextCounter : UICounter
{
    public TextLabel? counterText;

    public override void Init(float start)
    {
        base.Init(start);
        SetCounterText();
    }

    public override void UpdateValue()
    {
        base.UpdateValue();
        SetCounterText();
    }

    public virtual void SetCounterText()
    {
        // Without a label the value still updates, only undrawn.
        if (counterText != null)
        {
            counterText.Text = CurrentUIntValue.ToString(CultureInfo.InvariantCulture);
        }
    }
}
