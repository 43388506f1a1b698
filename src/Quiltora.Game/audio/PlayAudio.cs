using Quiltora.Engine;
using Quiltora.Game.Database;

namespace Quiltora.Game.Audio;

/// <summary>Plays one sound of the audio database; bound to controls (a pressable button's click sound).</summary>
public sealed class PlayAudio : Component
{
    [DBItem(typeof(AudioDatabase))]
    public int id = -1;

    public void Play() => SoundController.Instance?.PlaySingle(id);
}
