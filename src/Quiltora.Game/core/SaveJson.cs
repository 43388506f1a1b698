using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quiltora.Game.Core;

/// <summary>
/// Reads values from save sections with the absent-value rules: a key that is missing or null
/// gives 0, false, no text or no elements. A value of the wrong kind (a string where a number
/// belongs, a number outside 32 bits) reads as absent too, so no section can crash its owner.
/// </summary>
public static class SaveJson
{
    public static int GetInt(JsonObject? obj, string key) => ToInt(obj?[key]);

    public static bool GetBool(JsonObject? obj, string key) => ToBool(obj?[key]);

    public static string? GetString(JsonObject? obj, string key) => ToText(obj?[key]);

    public static JsonObject? GetObject(JsonObject? obj, string key) => obj?[key] as JsonObject;

    /// <summary>The elements of an array member; none when it is absent or not an array.</summary>
    public static IEnumerable<JsonNode?> GetArray(JsonObject? obj, string key) =>
        obj?[key] as JsonArray ?? (IEnumerable<JsonNode?>)[];

    public static int ToInt(JsonNode? node)
    {
        if (node is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<int>(out var i))
        {
            return i;
        }
        return 0;
    }

    public static bool ToBool(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.True;

    public static string? ToText(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;
}
