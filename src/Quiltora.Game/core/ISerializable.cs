using System.Text.Json.Nodes;

namespace Quiltora.Game.Core;

/// <summary>A controller that owns one section of the save document.</summary>
public interface ISerializable
{
    /// <summary>The section name; constant for the life of the object.</summary>
    string Name();

    /// <summary>Loads state from the section; null when the document has no object under the name.</summary>
    void Deserialize(JsonObject? obj);

    /// <summary>Brings the section up to date and returns the object to store under the name.</summary>
    JsonObject Serialize(JsonObject? obj);
}
