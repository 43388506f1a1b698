namespace Quiltora.Engine;

/// <summary>
/// A device without a sound card that still pulls every stream as a real one would: one frame's
/// worth of samples when a stream starts (a real device fills its buffer ahead), then one more at
/// each <see cref="Update"/>. What each stream delivered can be kept (tests listen to it); clips
/// in memory play silently.
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, Voice> voices = new();
    private readonly Dictionary<int, List<float>> kept = new();
    private int next;

    public HeadlessAudioDevice(float frameSeconds = 1f / 60f)
    {
        FrameSeconds = frameSeconds;
    }

    /// <summary>How much sound one update takes from each stream.</summary>
    public float FrameSeconds { get; }

    /// <summary>Keep the samples each stream delivers, in <see cref="Delivered"/>.</summary>
    public bool Record { get; set; }

    public bool IsAudible => false;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Streams playing now (not paused).</summary>
    public int PlayingStreams => voices.Values.Count(v => v.Stream != null && !v.Paused);

    /// <summary>The samples a voice delivered while <see cref="Record"/> was on, kept after it stopped too.</summary>
    public IReadOnlyList<float> Delivered(int voice) => kept.TryGetValue(voice, out var samples) ? samples : [];

    /// <summary>The stream a voice pulls from, or null (a stopped voice, a clip in memory).</summary>
    public MusicStream? StreamOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Stream : null;

    /// <summary>Every voice that is still there, stream or clip.</summary>
    public IEnumerable<int> Voices => voices.Keys;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        voices[++next] = new Voice(null);
        return next;
    }

    public int PlayStream(MusicStream stream)
    {
        var voice = new Voice(stream);
        voices[++next] = voice;
        Pull(next, voice);
        return next;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            v.Stream?.Dispose();
        }
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Paused = true;
        }
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Paused = false;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v) && v.Stream != null)
        {
            v.Stream.Volume = volume;
        }
    }

    public void Update()
    {
        foreach (var (id, v) in voices)
        {
            Pull(id, v);
        }
    }

    private void Pull(int id, Voice v)
    {
        if (v.Stream is not { } stream || v.Paused)
        {
            return;
        }
        var frames = (int)Math.Round(FrameSeconds * stream.SampleRate);
        var size = frames * stream.Channels;
        if (v.Buffer.Length != size)
        {
            v.Buffer = new float[size];
        }
        stream.Fill(v.Buffer);
        if (Record)
        {
            if (!kept.TryGetValue(id, out var samples))
            {
                kept[id] = samples = new List<float>();
            }
            samples.AddRange(v.Buffer);
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.Values)
        {
            v.Stream?.Dispose();
        }
        voices.Clear();
    }

    private sealed class Voice(MusicStream? stream)
    {
        public readonly MusicStream? Stream = stream;
        public float[] Buffer = [];
        public bool Paused;
    }
}
