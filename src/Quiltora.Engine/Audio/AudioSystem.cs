namespace Quiltora.Engine;

/// <summary>The audio device the host chose: Raylib's when a sound device is ready, else a silent one.</summary>
public static class AudioSystem
{
    public static IAudioDevice Device { get; set; } = new SilentAudioDevice();

    public static float MasterVolume
    {
        get => Device.MasterVolume;
        set => Device.MasterVolume = Math.Clamp(value, 0, 1);
    }
}
