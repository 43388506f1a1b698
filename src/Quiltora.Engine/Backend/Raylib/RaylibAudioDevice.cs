/*
 * Plays short clips as Raylib sound aliases and long music as audio streams, both handed out as
 * integer voice ids. The ids come from one counter, so an id belongs to a clip voice or to a
 * stream but not both, and the control methods look in one map and then the other. Update must be
 * called regularly: it refills the streams, restarts looping clips and releases clip voices that
 * have ended.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quiltora.Engine;

/// <summary>
/// Plays clips through Raylib: one loaded sound per clip, a sound alias per voice so a clip can
/// overlap itself. Streams get an audio stream each, fed from the main thread every frame.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    // Each of a stream's two halves holds this many frames (186 ms at 44.1 kHz): together they
    // outlast a slow frame, such as an artwork's upload, without running dry.
    private const int StreamHalfFrames = 8192;

    /// <summary>
    /// Keyed by object identity, so a clip is loaded once per instance and its sound stays loaded
    /// until Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly Dictionary<int, StreamVoice> streams = new();
    private readonly List<int> finished = new();
    private float master = 1f;
    private int next;

    private sealed class Voice(Sound alias, bool loop)
    {
        public readonly Sound Alias = alias;
        public readonly bool Loop = loop;
    }

    private sealed class StreamVoice(AudioStream handle, MusicStream source)
    {
        public readonly AudioStream Handle = handle;
        public readonly MusicStream Source = source;
        /// <summary>
        /// Sized in samples, not frames: a stereo stream needs 8192 × 2 = 16384 floats for one
        /// half.
        /// </summary>
        public readonly float[] Half = new float[StreamHalfFrames * source.Channels];
    }

    public bool IsAudible => true;

    public float MasterVolume
    {
        get => master;
        set
        {
            master = value;
            RL.SetMasterVolume(value);
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!sounds.TryGetValue(clip, out var sound))
        {
            var wave = RL.LoadWaveFromMemory(".wav", clip.ToWav());
            sound = RL.LoadSoundFromWave(wave);
            // The sound holds its own copy of the samples, so the wave can go at once.
            RL.UnloadWave(wave);
            sounds[clip] = sound;
        }
        // An alias shares the sample data of the cached sound, which must therefore outlive it.
        var alias = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(alias, volume);
        RL.PlaySound(alias);
        // The counter is raised before use, so the first id is 1.
        voices[++next] = new Voice(alias, loop);
        return next;
    }

    public int PlayStream(MusicStream stream)
    {
        // Raylib reads this default when a stream is created, so it is set just before the load
        // and put back to 0, Raylib's own choice, just after, leaving other streams unaffected.
        RL.SetAudioStreamBufferSizeDefault(StreamHalfFrames);
        // 32 bits per sample means floats, matching the buffer that Feed hands over.
        var handle = RL.LoadAudioStream((uint)stream.SampleRate, 32, (uint)stream.Channels);
        RL.SetAudioStreamBufferSizeDefault(0);
        var voice = new StreamVoice(handle, stream);
        // Volume is the stream's own, ramped sample by sample.
        RL.SetAudioStreamVolume(handle, 1f);
        // Filled before playback starts, so the device has samples from the first moment.
        Feed(voice);
        RL.PlayAudioStream(handle);
        streams[++next] = voice;
        return next;
    }

    /// <summary>
    /// An id that is unknown or already finished is ignored. Stopping a stream also disposes its
    /// source, which the device owns from PlayStream on.
    /// </summary>
    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            RL.StopSound(v.Alias);
            RL.UnloadSoundAlias(v.Alias);
        }
        else if (streams.Remove(voice, out var s))
        {
            RL.StopAudioStream(s.Handle);
            RL.UnloadAudioStream(s.Handle);
            s.Source.Dispose();
        }
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            RL.PauseSound(v.Alias);
        }
        else if (streams.TryGetValue(voice, out var s))
        {
            RL.PauseAudioStream(s.Handle);
        }
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            RL.ResumeSound(v.Alias);
        }
        else if (streams.TryGetValue(voice, out var s))
        {
            RL.ResumeAudioStream(s.Handle);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            RL.SetSoundVolume(v.Alias, volume);
        }
        else if (streams.TryGetValue(voice, out var s))
        {
            // The handle's volume stays at 1; the source applies the new level to the samples it
            // fills from now on, so up to two halves already queued (about 372 ms at 44.1 kHz)
            // still play at the old one.
            s.Source.Volume = volume;
        }
    }

    // Refills every half the device has finished playing; a paused stream's halves stay full.
    private static unsafe void Feed(StreamVoice voice)
    {
        while (RL.IsAudioStreamProcessed(voice.Handle))
        {
            voice.Source.Fill(voice.Half);
            fixed (float* data = voice.Half)
            {
                // The count is in frames, whatever the number of channels.
                RL.UpdateAudioStream(voice.Handle, data, StreamHalfFrames);
            }
        }
    }

    public void Update()
    {
        foreach (var s in streams.Values)
        {
            Feed(s);
        }
        // Only the clip voices are skipped here; streams have been fed above.
        if (voices.Count == 0)
        {
            return;
        }
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (RL.IsSoundPlaying(v.Alias))
            {
                continue;
            }
            if (v.Loop)
            {
                // A Raylib sound plays once, so a looping voice is started again by the first
                // update that finds it ended, under the same id.
                RL.PlaySound(v.Alias);
            }
            else
            {
                // Stop removes entries from voices, so ended ids are gathered first and stopped
                // after the enumeration.
                finished.Add(id);
            }
        }
        foreach (var id in finished)
        {
            Stop(id);
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.Values)
        {
            RL.StopSound(v.Alias);
            RL.UnloadSoundAlias(v.Alias);
        }
        voices.Clear();
        foreach (var s in streams.Values)
        {
            RL.StopAudioStream(s.Handle);
            RL.UnloadAudioStream(s.Handle);
            s.Source.Dispose();
        }
        streams.Clear();
        // The sounds go last, because the aliases unloaded above play from their sample data.
        foreach (var s in sounds.Values)
        {
            RL.UnloadSound(s);
        }
        sounds.Clear();
    }
}
