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

    /// <summary>Starts a voice that pulls its samples from the stream, which it owns from then on.</summary>
    int PlayStream(MusicStream stream);

    /// <summary>Stops a voice and frees it (a stream's source too).</summary>
    void Stop(int voice);

    /// <summary>Holds a voice where it is; <see cref="Resume"/> goes on from there.</summary>
    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Once per frame: feeds the streams, frees finished voices.</summary>
    void Update();
}
