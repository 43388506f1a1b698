using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quiltora.Engine;

/// <summary>Plays clips through Raylib: one loaded sound per clip, a sound alias per voice so a clip can overlap itself.</summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    private float master = 1f;
    private int next;

    private sealed class Voice(Sound alias, bool loop)
    {
        public readonly Sound Alias = alias;
        public readonly bool Loop = loop;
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
            RL.UnloadWave(wave);
            sounds[clip] = sound;
        }
        var alias = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(alias, volume);
        RL.PlaySound(alias);
        voices[++next] = new Voice(alias, loop);
        return next;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            RL.StopSound(v.Alias);
            RL.UnloadSoundAlias(v.Alias);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            RL.SetSoundVolume(v.Alias, volume);
        }
    }

    public void Update()
    {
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
                RL.PlaySound(v.Alias);
            }
            else
            {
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
        foreach (var s in sounds.Values)
        {
            RL.UnloadSound(s);
        }
        sounds.Clear();
    }
}
