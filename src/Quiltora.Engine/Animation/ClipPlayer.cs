namespace Quiltora.Engine;

/// <summary>Plays one of its named clips at a time on its object; a clip that ends calls its end method by name.</summary>
public sealed class ClipPlayer : Component
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private AnimationClip? current;
    private float time;
    private bool playing;

    /// <summary>A clip played when the component starts.</summary>
    public string? PlayOnStart { get; set; }

    /// <summary>Keep playing while the game clock is paused (windows over a paused game).</summary>
    public bool UseUnscaledTime { get; set; }

    public IReadOnlyCollection<AnimationClip> Clips => clips.Values;

    public AnimationClip? CurrentClip => current;

    public bool IsPlaying => playing;

    /// <summary>Seconds into the current clip.</summary>
    public float Time => time;

    public ClipPlayer AddClip(AnimationClip clip)
    {
        clips[clip.Name] = clip;
        return this;
    }

    public AnimationClip? GetClip(string name) => clips.GetValueOrDefault(name);

    public bool IsPlayingClip(string name) => playing && current?.Name == name;

    /// <summary>Starts the clip from its beginning and applies its first frame at once.</summary>
    public bool Play(string name)
    {
        if (!clips.TryGetValue(name, out var clip))
        {
            PlatformLog.Warning($"'{SceneObject?.Name}' has no clip '{name}'.");
            return false;
        }
        current = clip;
        time = 0;
        playing = true;
        clip.Sample(SceneObject, 0, Still);
        return true;
    }

    /// <summary>Stops where it is, without the end method.</summary>
    public void Stop() => playing = false;

    /// <summary>Jumps to the end: applies the last frame and calls the end method.</summary>
    public void Finish()
    {
        if (playing && current != null)
        {
            Advance(current.Length - time + 0.0001f);
        }
    }

    protected override void Start()
    {
        if (PlayOnStart != null && !playing)
        {
            Play(PlayOnStart);
        }
    }

    protected override void Update()
    {
        if (playing && SceneObject.World is { } world)
        {
            Advance(UseUnscaledTime ? world.Clock.UnscaledDeltaTime : world.Clock.DeltaTime);
        }
    }

    private void Advance(float dt)
    {
        var clip = current!;
        var before = time;
        time += dt;
        FireEvents(clip, before, Math.Min(time, clip.Length));
        if (time < clip.Length)
        {
            clip.Sample(SceneObject, time, Still);
            return;
        }
        if (clip.Loop && clip.Length > 0)
        {
            time %= clip.Length;
            clip.Sample(SceneObject, time, Still);
            return;
        }
        time = clip.Length;
        clip.Sample(SceneObject, time, Still);
        playing = false;
        if (clip.EndMethod != null)
        {
            MethodCaller.Send(SceneObject, clip.EndMethod);
        }
    }

    private bool Still => SceneObject?.World?.ReducedMotion == true;

    private void FireEvents(AnimationClip clip, float from, float to)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > from && e.Time <= to || from == 0 && e.Time == 0)
            {
                MethodCaller.Send(SceneObject, e.Method);
            }
        }
    }
}
