using System.Text;
using System.Text.Json.Nodes;

namespace Quiltora.Game.Tests.Reliability;

/// <summary>
/// Puts raw JSON text (anything the reader accepts, even what the node writer refuses) at a
/// place in a document: "ppc.a[0].d", "soundc.itm", "zz" — a section, keys and array indexes.
/// </summary>
internal static class HostileJson
{

    /// <summary>The hostile values the section owners must survive, by name, as raw JSON.</summary>
    public static readonly IReadOnlyDictionary<string, string> Forms = new Dictionary<string, string>
    {
        ["null"] = "null",
        ["text"] = "\"text\"",
        ["beyond 32 bits"] = "3000000000",
        ["below 32 bits"] = "-2147483649",
        ["fraction"] = "1.5",
        ["beyond double"] = "1e400",
        ["boolean"] = "true",
        ["empty array"] = "[]",
        ["empty object"] = "{}",
        ["huge array"] = HugeArray(20_000),
        ["nested 200 deep"] = Nested(200),
        ["nested 1000 deep"] = Nested(1000),
    };

    public static string HugeArray(int elements)
    {
        var text = new StringBuilder("[");
        for (var i = 0; i < elements; i++)
        {
            text.Append(i == 0 ? "" : ",").Append((i % 3) switch { 0 => "7", 1 => "\"x\"", _ => "{\"id\":1,\"d\":true}" });
        }
        return text.Append(']').ToString();
    }

    public static string Nested(int depth) => new string('[', depth) + "1" + new string(']', depth);

    /// <summary>The document with the value at <paramref name="path"/> replaced by <paramref name="raw"/>.</summary>
    public static string Replace(string document, string path, string raw)
    {
        var root = JsonNode.Parse(document)!.AsObject();
        Set(root, path, Marker(0));
        return Splice(root.ToJsonString(), Marker(0), raw);
    }

    /// <summary>A string value that <see cref="Splice"/> later turns into raw JSON.</summary>
    public static string Marker(int n) => $"@@hostile{n}@@";

    /// <summary>Replaces the marker string in the text by raw JSON.</summary>
    public static string Splice(string text, string marker, string raw)
    {
        var quoted = "\"" + marker + "\"";
        var at = text.IndexOf(quoted, StringComparison.Ordinal);
        return text[..at] + raw + text[(at + quoted.Length)..];
    }

    /// <summary>Stores a marker to be spliced later; an index one past the end appends.</summary>
    private static void Set(JsonObject root, string path, string marker)
    {
        JsonNode parent = root;
        var steps = Steps(path);
        for (var i = 0; i < steps.Count - 1; i++)
        {
            parent = Child(parent, steps[i])!;
        }
        var last = steps[^1];
        if (last is int index)
        {
            var array = parent.AsArray();
            if (index == array.Count)
            {
                array.Add(marker);
            }
            else
            {
                array[index] = marker;
            }
        }
        else
        {
            parent.AsObject()[(string)last] = marker;
        }
    }

    private static JsonNode? Child(JsonNode node, object step) => step is int i ? node.AsArray()[i] : node.AsObject()[(string)step];

    private static List<object> Steps(string path)
    {
        var steps = new List<object>();
        foreach (var part in path.Split('.'))
        {
            var bracket = part.IndexOf('[');
            steps.Add(bracket < 0 ? part : part[..bracket]);
            for (var rest = bracket < 0 ? "" : part[bracket..]; rest.Length > 0;)
            {
                var close = rest.IndexOf(']');
                steps.Add(int.Parse(rest[1..close], System.Globalization.CultureInfo.InvariantCulture));
                rest = rest[(close + 1)..];
            }
        }
        return steps;
    }
}
