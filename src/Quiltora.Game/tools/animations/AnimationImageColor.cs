using System.Collections;
using Quiltora.Engine;

namespace Quiltora.Game.Tools;

/// <summary>
/// Fades an image's colour between start and end after a wait of <see cref="TimeStart"/>
/// seconds; here <see cref="MathAnimation.Speed"/> is the length of one leg in seconds, and one
/// idle frame passes between two legs. Without Loop it fades once from start to end and holds.
/// </summary>
public sealed class AnimationImageColor : MathAnimation
{
    public float TimeStart = 1;

    public Color start = Color.White;

    public Color end = Color.White;

    public Image? targetImage;

    private Color target = Color.Clear;

    private Color from = Color.Clear;

    private float t;

    protected override IEnumerator Animate()
    {
        targetImage ??= GetComponent<Image>();
        if (targetImage == null)
        {
            yield break;
        }
        targetImage.Color = start;
        yield return new WaitForSeconds(TimeStart);
        var firstLeg = true;
        while (check_anim())
        {
            if (Loop)
            {
                from = targetImage.Color;
                if (AnimationMath.Same(from, start))
                {
                    target = end;
                }
                else if (AnimationMath.Same(from, end))
                {
                    target = start;
                }
                t = 0;
            }
            else if (firstLeg)
            {
                // Nothing chooses a leg without Loop: fade once to the end colour and stay there.
                from = start;
                target = end;
                t = 0;
            }
            firstLeg = false;
            while (t <= 1)
            {
                t += GameTime.DeltaTime / Speed;
                targetImage.Color = AnimationMath.Lerp(from, target, t);
                yield return null;
            }
            yield return null;
        }
    }
}
