using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>The width rule both bar kinds share: the authored width times value ÷ maximum, not clamped.</summary>
internal static class ProgressBarWidth
{
    /// <summary>Takes the bar's authored width and size, once.</summary>
    public static void Measure(RectTransform? bar, ref bool measured, ref float maxXSize, ref Vector2 size)
    {
        if (measured || bar == null)
        {
            return;
        }
        measured = true;
        size = bar.Size;
        maxXSize = size.X;
    }

    public static void Apply(RectTransform? bar, bool inverse, float maxValue, float value, ref float maxXSize, ref Vector2 size)
    {
        if (bar == null)
        {
            return;
        }
        if (maxValue != 0)
        {
            var v = inverse ? maxValue - value : value;
            size.X = maxXSize * v / maxValue;
        }
        bar.Size = size;
    }
}
