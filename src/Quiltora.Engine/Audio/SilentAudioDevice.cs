namespace Quiltora.Engine;

/// <summary>The device of a headless run or a machine without sound: it plays nothing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int next;

    public bool IsAudible => false;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Voices started so far (tests).</summary>
    public int PlayCount { get; private set; }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        PlayCount++;
        return ++next;
    }

    public void Stop(int voice) { }

    public void SetVolume(int voice, float volume) { }

    public void Update() { }

    public void Dispose() { }
}
