namespace Quiltora.Engine;

/// <summary>
/// Plays a clip. <see cref="IsPlaying"/> follows the clip's length on the game clock on every
/// machine, whether or not the sound is heard.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private int voice;
    private double startedAt;
    private float length;
    private bool playing;
    private bool looping;

    public AudioClip? Clip { get; set; }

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

    public bool IsPlaying => playing && (looping || Now() - startedAt < length);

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
        playing = true;
        voice = AudioSystem.Device.Play(Clip, volume, looping);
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
    }

    protected override void Update()
    {
        if (playing && !IsPlaying)
        {
            // The clip ran out on the clock: forget the voice.
            playing = false;
            voice = 0;
        }
    }

    private double Now() => SceneObject?.World?.Clock.Time ?? 0;
}
