using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>A text bar that plays "empty" while below its boundary and "warning" when the value rises.</summary>
public class UIWarningProgressBar : UITextProgressBar
{
    public uint boundaryValue = 7;

    public ClipPlayer? warningAnimation;

    public uint prevValue;

    public override void UpdateValue()
    {
        base.UpdateValue();
        var v = CurrentUIntValue;
        if (v < boundaryValue)
        {
            warningAnimation?.Play("empty");
        }
        else if (v > prevValue)
        {
            Warning();
        }
        prevValue = v;
    }

    public void Warning() => warningAnimation?.Play("warning");
}
