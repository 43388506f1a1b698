using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quiltora.Game.Core;

/// <summary>
/// Reads the save document's text into nodes that can always be read and written again. Nodes
/// parsed the usual way throw on a repeated key when a section is first read, and on text with
/// half a surrogate pair when it is written, which would crash the start-up or stop the save
/// loop for good. Here a repeated key keeps its last value, half a pair becomes U+FFFD, and a
/// value nested deeper than <see cref="MaxDepth"/> becomes null; every such repair is noted.
/// </summary>
internal static class SaveDocumentParser
{
    /// <summary>Deeper than the game ever writes, and well inside what the writer accepts.</summary>
    public const int MaxDepth = 256;

    /// <summary>The document's top-level value; throws <see cref="JsonException"/> for text that is not JSON.</summary>
    public static JsonNode? Parse(string text, List<string> repairs)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // The reader's depth limit is lifted: too deep a value is cut off below, not refused as a whole.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = int.MaxValue });
        JsonNode? root = null;
        var open = new Stack<JsonNode>();
        var name = "";
        while (reader.Read())
        {
            JsonNode? value;
            var container = false;
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    name = ReadText(ref reader, repairs);
                    continue;
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    open.Pop();
                    continue;
                case JsonTokenType.StartObject or JsonTokenType.StartArray when open.Count >= MaxDepth:
                    // Skip leaves the reader on the value's own end.
                    reader.Skip();
                    repairs.Add($"a value nested more than {MaxDepth} deep was dropped");
                    value = null;
                    break;
                case JsonTokenType.StartObject:
                    value = new JsonObject();
                    container = true;
                    break;
                case JsonTokenType.StartArray:
                    value = new JsonArray();
                    container = true;
                    break;
                case JsonTokenType.String:
                    value = JsonValue.Create(ReadText(ref reader, repairs));
                    break;
                case JsonTokenType.Number:
                    // Kept as written, so a number the game can't read survives unchanged.
                    value = JsonNode.Parse(ref reader);
                    break;
                case JsonTokenType.True or JsonTokenType.False:
                    value = JsonValue.Create(reader.TokenType == JsonTokenType.True);
                    break;
                default:
                    value = null;
                    break;
            }
            if (open.Count == 0)
            {
                root = value;
            }
            else if (open.Peek() is JsonObject obj)
            {
                if (obj.ContainsKey(name))
                {
                    repairs.Add($"the key \"{Shorten(name)}\" appeared more than once; the last value was kept");
                }
                obj[name] = value;
            }
            else
            {
                ((JsonArray)open.Peek()).Add(value);
            }
            if (container)
            {
                open.Push(value!);
            }
        }
        return root;
    }

    /// <summary>One line for the log naming the repairs, the first few in full.</summary>
    public static string Describe(IReadOnlyList<string> repairs)
    {
        var kinds = repairs.Distinct().ToList();
        var shown = string.Join("; ", kinds.Take(3));
        var more = kinds.Count > 3 ? $" and {kinds.Count - 3} more" : "";
        return $"The save document needed {repairs.Count} repair(s) ({shown}{more}); everything else loads as stored.";
    }

    private static string ReadText(ref Utf8JsonReader reader, List<string> repairs)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            repairs.Add("a text held half a surrogate pair, now U+FFFD");
            return Unescape(reader.ValueSpan);
        }
    }

    /// <summary>The text of an escaped JSON string (already checked by the reader), with unpaired surrogates replaced.</summary>
    private static string Unescape(ReadOnlySpan<byte> raw)
    {
        var text = Encoding.UTF8.GetString(raw);
        var chars = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c != '\\' || i + 1 >= text.Length)
            {
                chars.Append(c);
                continue;
            }
            var e = text[++i];
            switch (e)
            {
                case 'b': chars.Append('\b'); break;
                case 'f': chars.Append('\f'); break;
                case 'n': chars.Append('\n'); break;
                case 'r': chars.Append('\r'); break;
                case 't': chars.Append('\t'); break;
                case 'u' when i + 4 < text.Length:
                    chars.Append((char)Convert.ToUInt16(text.Substring(i + 1, 4), 16));
                    i += 4;
                    break;
                default: chars.Append(e); break;
            }
        }
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(chars[i]))
            {
                chars[i] = '\uFFFD';
            }
        }
        return chars.ToString();
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "…";
}
