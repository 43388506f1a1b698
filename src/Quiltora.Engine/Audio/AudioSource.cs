namespace Quiltora.Engine;

/// <summary>
/// Plays a clip. <see cref="IsPlaying"/> follows the clip's length on the game clock on every
/// machine, whether or not the sound is heard. A looping or streamed clip plays as a stream the
/// device pulls from, so its loop has no gap.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private int voice;
    private double startedAt;
    private float length;
    private bool playing;
    private bool looping;
    private bool paused;
    private double pausedAt;

    public AudioClip? Clip { get; set; }

    /// <summary>The device's handle of what plays now; 0 when nothing does.</summary>
    public int Voice => voice;

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0, 1);
            if (voice != 0)
            {
                AudioSystem.Device.SetVolume(voice, volume);
            }
        }
    }

    public bool Loop { get; set; }

    public bool PlayOnEnable { get; set; }

    public bool IsPlaying => playing && !paused && (looping || Now() - startedAt < length);

    /// <summary>Held by <see cref="Pause"/>: not playing, and <see cref="UnPause"/> goes on from where it was.</summary>
    public bool IsPaused => playing && paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get
        {
            if (!IsPlaying)
            {
                return 0;
            }
            var t = (float)(Now() - startedAt);
            return looping && length > 0 ? t % length : t;
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    public void Play()
    {
        Stop();
        if (Clip == null)
        {
            return;
        }
        looping = Loop;
        length = Clip.Length;
        startedAt = Now();
        if (looping || Clip.IsStreamed)
        {
            IAudioSampleSource source;
            try
            {
                source = Clip.OpenSource();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                PlatformLog.Warning($"The sound '{Clip.Name}' could not be streamed: {e.Message}");
                return;
            }
            voice = AudioSystem.Device.PlayStream(new MusicStream(source, looping, volume));
        }
        else
        {
            voice = AudioSystem.Device.Play(Clip, volume, false);
        }
        playing = true;
    }

    public void Pause()
    {
        if (!IsPlaying)
        {
            return;
        }
        paused = true;
        pausedAt = Now();
        if (voice != 0)
        {
            AudioSystem.Device.Pause(voice);
        }
    }

    public void UnPause()
    {
        if (!IsPaused)
        {
            return;
        }
        paused = false;
        // The clock went on while the sound was held: the sound did not.
        startedAt += Now() - pausedAt;
        if (voice != 0)
        {
            AudioSystem.Device.Resume(voice);
        }
    }

    /// <summary>Plays a clip once alongside whatever this source plays; it is not tracked.</summary>
    public void PlayOneShot(AudioClip clip, float scale = 1f) =>
        AudioSystem.Device.Play(clip, Math.Clamp(volume * scale, 0, 1), false);

    public void Stop()
    {
        if (voice != 0)
        {
            AudioSystem.Device.Stop(voice);
            voice = 0;
        }
        playing = false;
        paused = false;
    }

    protected override void Update()
    {
        if (playing && !paused && !IsPlaying)
        {
            // The clip ran out on the clock: let the device free the voice.
            playing = false;
            if (voice != 0)
            {
                AudioSystem.Device.Stop(voice);
                voice = 0;
            }
        }
    }

    private double Now() => SceneObject?.World?.Clock.Time ?? 0;
}
