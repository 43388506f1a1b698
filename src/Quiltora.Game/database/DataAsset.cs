using System.Text.Json.Serialization;

namespace Quiltora.Game.Database;

/// <summary>An authored data object loaded from content/data; its name is the asset name.</summary>
public abstract class DataAsset
{
    [JsonInclude]
    [JsonPropertyName("name")]
    public string name = "";

    /// <summary>Called once after the asset was read.</summary>
    public virtual void OnLoaded() { }
}
