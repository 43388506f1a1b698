/*
 * Holds one property's keyframes in time order and computes the value at any time by finding the
 * first key not before it and easing from the key ahead of that.
 */
namespace Quiltora.Engine;

/// <summary>Keyframes of one property; values between keys follow the easing, values outside hold the end keys.</summary>
public sealed class PropertyTrack
{
    public PropertyTrack(AnimatedProperty property, Easing easing, params Keyframe[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A track needs at least one keyframe.", nameof(keys));
        }
        Property = property;
        Easing = easing;
        // Evaluate relies on this order. The sort is stable, so keys sharing a time keep the order
        // given.
        Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public AnimatedProperty Property { get; }

    public Easing Easing { get; }

    public Keyframe[] Keys { get; }

    public float Evaluate(float time)
    {
        var keys = Keys;
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        for (var i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                // For keys (0, 0) and (2, 10), time 0.5 gives t = 0.25: 2.5 when linear, 0.625
                // with EaseIn.
                var t = span <= 0 ? 1 : (time - a.Time) / span;
                return a.Value + (b.Value - a.Value) * EasingCurves.Apply(Easing, t);
            }
        }
        return keys[^1].Value;
    }
}
