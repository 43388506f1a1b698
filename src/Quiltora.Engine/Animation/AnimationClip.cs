using System.Numerics;

namespace Quiltora.Engine;

/// <summary>
/// Something that changes an object over time: keyframed tracks (scale, alpha, position,
/// rotation) and/or a delegate given the object and the normalised time (0 to 1). When it ends
/// it calls <see cref="EndMethod"/> by name on the object's components.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<PropertyTrack> tracks = new();
    private readonly List<ClipEvent> events = new();

    public AnimationClip(string name, float length)
    {
        Name = name;
        Length = Math.Max(0, length);
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; set; }

    /// <summary>Called each frame with the normalised time, after the tracks.</summary>
    public Action<SceneObject, float>? Animate { get; set; }

    /// <summary>A parameterless method called on the object's components when the clip ends (not for loops).</summary>
    public string? EndMethod { get; set; }

    public IReadOnlyList<PropertyTrack> Tracks => tracks;

    public IReadOnlyList<ClipEvent> Events => events;

    public AnimationClip Track(AnimatedProperty property, Easing easing, params Keyframe[] keys)
    {
        tracks.Add(new PropertyTrack(property, easing, keys));
        return this;
    }

    public AnimationClip Event(float time, string method)
    {
        events.Add(new ClipEvent(time, method));
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>The window look: scale and fade between two states in <paramref name="seconds"/>.</summary>
    public static AnimationClip ScaleFade(string name, float seconds, float fromScale, float toScale, float fromAlpha, float toAlpha, string? endMethod = null)
    {
        var easing = toScale >= fromScale ? Easing.BackOut : Easing.EaseIn;
        return new AnimationClip(name, seconds) { EndMethod = endMethod }
            .Track(AnimatedProperty.Scale, easing, new Keyframe(0, fromScale), new Keyframe(seconds, toScale))
            .Track(AnimatedProperty.Alpha, Easing.Linear, new Keyframe(0, fromAlpha), new Keyframe(seconds, toAlpha));
    }

    /// <summary>
    /// Applies the clip at <paramref name="time"/> seconds. Held <paramref name="still"/>, only
    /// its fades play: what moves, scales or turns shows its last frame, and so does the delegate.
    /// </summary>
    public void Sample(SceneObject target, float time, bool still = false)
    {
        foreach (var track in tracks)
        {
            var at = still && track.Property != AnimatedProperty.Alpha ? Length : time;
            Apply(target, track.Property, track.Evaluate(at));
        }
        Animate?.Invoke(target, still || Length <= 0 ? 1 : Math.Clamp(time / Length, 0, 1));
    }

    private static void Apply(SceneObject target, AnimatedProperty property, float value)
    {
        switch (property)
        {
            case AnimatedProperty.Scale:
                target.LocalScale = new Vector3(value, value, target.LocalScale.Z);
                break;
            case AnimatedProperty.ScaleX:
                target.LocalScale = target.LocalScale with { X = value };
                break;
            case AnimatedProperty.ScaleY:
                target.LocalScale = target.LocalScale with { Y = value };
                break;
            case AnimatedProperty.Rotation:
                target.LocalRotation = value;
                break;
            case AnimatedProperty.Alpha:
                SetAlpha(target, value);
                break;
            case AnimatedProperty.PositionX:
            case AnimatedProperty.PositionY:
                SetPosition(target, property == AnimatedProperty.PositionX, value);
                break;
        }
    }

    private static void SetAlpha(SceneObject target, float alpha)
    {
        if (target.GetComponent<OpacityGroup>() is { } group)
        {
            group.Alpha = alpha;
        }
        else if (target.GetComponent<Graphic>() is { } graphic)
        {
            graphic.Color = graphic.Color with { A = alpha };
        }
        else if (target.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Color = sprite.Color with { A = alpha };
        }
    }

    private static void SetPosition(SceneObject target, bool x, float value)
    {
        if (target.GetComponent<RectTransform>() is { } rt)
        {
            var p = rt.AnchoredPosition;
            rt.AnchoredPosition = x ? p with { X = value } : p with { Y = value };
        }
        else
        {
            var p = target.LocalPosition;
            target.LocalPosition = x ? p with { X = value } : p with { Y = value };
        }
    }
}
