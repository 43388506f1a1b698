/*
 * Hands out voice handles without making sound. It stores only the streams, which it owns from
 * PlayStream on and disposes in Stop or Dispose; it never pulls samples from them.
 */
namespace Quiltora.Engine;

/// <summary>The device of a headless run or a machine without sound: it plays nothing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, MusicStream> streams = new();
    private int next;

    public bool IsAudible => false;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Voices started so far (tests).</summary>
    public int PlayCount { get; private set; }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        PlayCount++;
        // Incrementing first makes the first handle 1, as AudioSource takes 0 for no voice.
        return ++next;
    }

    public int PlayStream(MusicStream stream)
    {
        PlayCount++;
        ++next;
        streams[next] = stream;
        return next;
    }

    public void Stop(int voice)
    {
        // Clip voices are not stored, so stopping one, or stopping a stream twice, does nothing.
        if (streams.Remove(voice, out var stream))
        {
            stream.Dispose();
        }
    }

    public void Pause(int voice) { }

    public void Resume(int voice) { }

    public void SetVolume(int voice, float volume) { }

    public void Update() { }

    public void Dispose()
    {
        foreach (var stream in streams.Values)
        {
            stream.Dispose();
        }
        streams.Clear();
    }
}
