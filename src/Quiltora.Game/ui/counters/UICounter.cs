using System.Collections;
using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>
/// A number that runs towards its target one step per frame instead of jumping: the owner sets
/// the target, the counter's frame routine moves the shown value and redraws. Steps grow to 10
/// beyond 100 away and to 100 beyond 1000 away.
/// </summary>
public class UICounter : Component
{
    public float step = 1;

    public float _nextValue;

    public float _currentValue;

    public float CurrentValue => _currentValue;

    /// <summary>The shown value, rounded half to even.</summary>
    public uint CurrentUIntValue => ToUInt(_currentValue);

    /// <summary>The target, rounded half to even.</summary>
    public uint NextUIntValue => ToUInt(_nextValue);

    public virtual void Init(float start)
    {
        _currentValue = start;
        _nextValue = start;
    }

    public virtual void SetNewValue(float target) => _nextValue = target;

    protected override void OnEnable() => StartRoutine(Counting());

    /// <summary>One step of the shown value towards the target, then the redraw of the kind.</summary>
    public virtual void UpdateValue()
    {
        var gap = _currentValue - _nextValue;
        var distance = MathF.Abs(gap);
        var amount = distance > 1000 ? 100 : distance > 100 ? 10 : step;
        if (gap > 0)
        {
            _currentValue -= amount;
        }
        else if (gap < 0)
        {
            _currentValue += amount;
        }
    }

    private IEnumerator Counting()
    {
        while (SceneObject.ActiveSelf)
        {
            if (MathF.Abs(_currentValue - _nextValue) >= step)
            {
                UpdateValue();
            }
            yield return null;
        }
    }

    // Counters hold values from 0 upwards; a negative one shows as 0.
    private static uint ToUInt(float value) => value <= 0 ? 0 : (uint)MathF.Round(value, MidpointRounding.ToEven);
}
