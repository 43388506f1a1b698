using System.Text.Json;
using System.Text.Json.Nodes;
using Quiltora.Engine;

namespace Quiltora.Game.Core;

/// <summary>
/// Reads one save section with the absent-value rules of <see cref="SaveJson"/> (a missing key
/// or null gives 0, false, no text, no elements) and notes every value that is there but can't
/// be read: text where a number belongs, a number outside 32 bits, an array where an object
/// belongs. Such a value reads as absent, as SaveJson's rules have it, and <see cref="Report"/>
/// writes one log line for the whole section.
/// </summary>
public sealed class SectionReader(string section)
{
    private const int NamedInReport = 3;

    private readonly List<string> unreadable = new();
    private readonly List<string> kept = new();
    private int count;
    private int keptCount;

    /// <summary>How many values could not be read so far.</summary>
    public int Count => count;

    /// <summary>
    /// The number under the key: true with 0 when it is absent, false (noted) when it holds
    /// anything but a number that fits in 32 bits.
    /// </summary>
    public bool TryInt(JsonObject? obj, string key, out int value, string where = "")
    {
        var node = obj?[key];
        value = SaveJson.ToInt(node);
        if (node == null || IsInt(node))
        {
            return true;
        }
        Note(where, key);
        return false;
    }

    /// <summary>The number under the key; 0 when absent, and 0 (noted) when not a 32-bit number.</summary>
    public int Int(JsonObject? obj, string key, string where = "")
    {
        TryInt(obj, key, out var value, where);
        return value;
    }

    /// <summary>An array element as a number: 0 when null, and 0 (noted) when not a 32-bit number.</summary>
    public int IntOf(JsonNode? element, string where)
    {
        if (element != null && !IsInt(element))
        {
            Note(where, "");
        }
        return SaveJson.ToInt(element);
    }

    /// <summary>The boolean under the key: false when absent, and false (noted) when not a boolean.</summary>
    public bool Bool(JsonObject? obj, string key, string where = "")
    {
        var node = obj?[key];
        if (node != null && node.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
        {
            Note(where, key);
        }
        return SaveJson.ToBool(node);
    }

    /// <summary>The text under the key: nothing when absent, and nothing (noted) when not a text.</summary>
    public string? Text(JsonObject? obj, string key, string where = "") => TextOf(obj?[key], where, key);

    /// <summary>An array element as text: nothing when null, nothing (noted) when not a text.</summary>
    public string? TextOf(JsonNode? element, string where, string key = "")
    {
        if (element != null && element.GetValueKind() != JsonValueKind.String)
        {
            Note(where, key);
        }
        return SaveJson.ToText(element);
    }

    /// <summary>The elements of an array member: none when absent, none (noted) when not an array.</summary>
    public IEnumerable<JsonNode?> Array(JsonObject? obj, string key, string where = "")
    {
        var node = obj?[key];
        if (node != null && node is not JsonArray)
        {
            Note(where, key);
        }
        return SaveJson.GetArray(obj, key);
    }

    /// <summary>An array element as an object: nothing when null, nothing (noted) when of another kind.</summary>
    public JsonObject? Object(JsonNode? element, string where)
    {
        if (element != null && element is not JsonObject)
        {
            Note(where, "");
        }
        return element as JsonObject;
    }

    /// <summary>Notes a value that was read but means nothing to the owner (an index out of range, a name no record has).</summary>
    public void Note(string where, string key)
    {
        count++;
        if (unreadable.Count < NamedInReport)
        {
            unreadable.Add(where.Length == 0 ? key : key.Length == 0 ? where : where + "." + key);
        }
    }

    /// <summary>Notes an entry the owner does not use but writes back as stored (progress on an artwork this version lacks).</summary>
    public void Keep(string what)
    {
        keptCount++;
        if (kept.Count < NamedInReport)
        {
            kept.Add(what);
        }
    }

    /// <summary>One log line when anything could not be read or was kept unused; nothing otherwise.</summary>
    public void Report()
    {
        var parts = new List<string>();
        if (count > 0)
        {
            var more = count > unreadable.Count ? $" and {count - unreadable.Count} more" : "";
            parts.Add($"{count} value(s) could not be read ({string.Join(", ", unreadable)}{more}); they load as if absent and everything else loads as stored");
        }
        if (keptCount > 0)
        {
            var more = keptCount > kept.Count ? $" and {keptCount - kept.Count} more" : "";
            parts.Add($"{keptCount} entr{(keptCount == 1 ? "y" : "ies")} this version does not use ({string.Join(", ", kept)}{more}) are kept as stored");
        }
        if (parts.Count > 0)
        {
            PlatformLog.Warning($"Save section \"{section}\": {string.Join("; ", parts)}.");
        }
    }

    private static bool IsInt(JsonNode node) => node is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<int>(out _);
}
