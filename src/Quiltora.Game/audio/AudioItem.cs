using System.Text.Json.Serialization;
using Quiltora.Engine;
using Quiltora.Game.Database;

namespace Quiltora.Game.Audio;

/// <summary>A sound effect of the audio database: its clip, volume and what a request does while it still plays.</summary>
public sealed class AudioItem : DBItem
{
    /// <summary>A label for authors; the asset name (<c>name</c>) is what the sound's source is called.</summary>
    public new string Name = "";

    /// <summary>The sound itself; filled at run time from the recipe named by <see cref="ClipName"/>.</summary>
    [JsonIgnore]
    public AudioClip? Clip;

    /// <summary>The clip recipe in the asset's "Clips", authored as "Clip".</summary>
    [JsonInclude]
    [JsonPropertyName("Clip")]
    public string ClipName = "";

    public float defaultVolume = 0.75f;

    /// <summary>A request while the sound plays restarts the playing copy and also starts a new one.</summary>
    public bool EnableReplay = true;

    /// <summary>Without replay, a request while the sound plays still starts another copy.</summary>
    public bool NeedToDublicate;
}
