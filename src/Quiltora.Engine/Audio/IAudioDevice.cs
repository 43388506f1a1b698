namespace Quiltora.Engine;

/// <summary>
/// What makes sound. The game never asks it whether a sound still plays: sources keep time on
/// the game clock, so a machine without a sound card behaves the same.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when sounds are actually heard.</summary>
    bool IsAudible { get; }

    float MasterVolume { get; set; }

    /// <summary>Starts a voice and returns its handle (never 0).</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Once per frame: restarts loops, frees finished voices.</summary>
    void Update();
}
