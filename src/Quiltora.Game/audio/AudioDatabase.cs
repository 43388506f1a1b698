using System.Text.Json.Nodes;
using Quiltora.Game.Database;

namespace Quiltora.Game.Audio;

/// <summary>The sound effects, which record each sound slot plays, and the clip recipes they are synthesized from.</summary>
public sealed class AudioDatabase : DBBase<AudioItem>
{
    /// <summary>The slot whose record is the music track.</summary>
    public const string MusicBinding = "Music";

    /// <summary>Sound slot → record id ("OnAppearSound", "ButtonClick", "Music", …).</summary>
    public Dictionary<string, int> Bindings = new(StringComparer.Ordinal);

    /// <summary>The synthesis recipes by name, as authored.</summary>
    public JsonObject? Clips;

    public static AudioDatabase Instance => DBManager.Get<AudioDatabase>();

    /// <summary>The record id bound to a slot; −1 when the slot is not bound.</summary>
    public int GetBinding(string slot) => Bindings.TryGetValue(slot, out var id) ? id : -1;
}
