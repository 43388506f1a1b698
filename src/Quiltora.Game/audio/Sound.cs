using Quiltora.Engine;

namespace Quiltora.Game.Audio;

/// <summary>Sits on every effect source: hands the source back to the pool once it has nothing more to play.</summary>
public sealed class Sound : Component
{
    public AudioSource? source;

    protected override void Awake() => source = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (source != null && (source.Clip == null || !source.IsPlaying))
        {
            SoundController.Instance?.Disable(source);
        }
    }
}
