using System.Text.Json.Nodes;
using Quiltora.Game.Core;

namespace Quiltora.Game.Tests.Reliability;

/// <summary>
/// Random damage to a real save document, seeded so a failure can be replayed: values replaced
/// by hostile ones, members removed, unknown members and elements added, entries repeated. The
/// start-up never throws, the next frame's save reads back as plain JSON with every section,
/// each owner logs at most one line, and what was saved cleanly starts cleanly again.
/// </summary>
public sealed class SaveFuzzTests
{
    private const int Cases = 300;

    /// <summary>Raw JSON the damage draws from: the table's forms and a few the table lacks.</summary>
    private static readonly string[] values =
    [
        .. HostileJson.Forms.Values.Where(v => v.Length < 10_000),
        HostileJson.HugeArray(2_000), "0", "-1", "2147483647", "-0", "1E2", "\"\"", "\"\\ud800\"", "\"a\\udc00\"",
        """{"id":1,"id":"x","d":true,"d":false}""", """[{"id":0,"d":true},{"id":0,"d":false}]""",
        "\"-8584605421184775808\"", "\"English\"", "\"0\"", "{\"a\":[{}]}",
    ];

    public static TheoryData<int> Seeds() => new(Enumerable.Range(1, Cases));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_damaged_save_never_stops_the_game(int seed)
    {
        var (document, zzTouched) = Damage(SaveOwners.RealDocument(), new Random(seed));

        string written;
        using (var owners = new SaveOwners(document).Start())
        {
            var saved = owners.Document();
            Assert.All(SaveOwners.Sections, s => Assert.IsType<JsonObject>(saved[s]));
            Assert.All(SaveOwners.Sections, s => Assert.True(owners.LinesAbout(s).Count() <= 1, $"{s}: {string.Join(" | ", owners.LinesAbout(s))}"));
            Assert.True(owners.Profile.Level >= owners.DoneArtworks.Length);
            if (!zzTouched)
            {
                Assert.Equal("""{"kept":[1,"two",null,3.5]}""", saved["zz"]!.ToJsonString());
            }
            written = owners.World.Store.GetString(Serializer.StoreKey);
        }

        // Only the game flow keeps a time stamp it could not read, and progress on an artwork the
        // catalogue lacks is kept as stored; everything else was rewritten.
        using var again = new SaveOwners(written).Start();
        Assert.All(again.Log, line => Assert.Matches("""^Save section "(pzlc"|ppc": \d+ entr(y|ies) this version does not use [^;]*$)""", line));
    }

    /// <summary>One to four random changes; tells whether the unclaimed member "zz" was among the places hit.</summary>
    private static (string Document, bool ZzTouched) Damage(string document, Random random)
    {
        var root = JsonNode.Parse(document)!.AsObject();
        var raws = new List<string>();
        var zzTouched = false;
        var changes = random.Next(1, 5);
        for (var i = 0; i < changes; i++)
        {
            var places = Places(root).ToList();
            var (parent, key, index, node) = places[random.Next(places.Count)];
            zzTouched |= IsUnder(parent, root, "zz") || (ReferenceEquals(parent, root) && key == "zz");
            string Hostile()
            {
                raws.Add(values[random.Next(values.Length)]);
                return HostileJson.Marker(raws.Count - 1);
            }
            switch (random.Next(5))
            {
                case 0 or 1:
                    // Replace the value in place (the most telling change, so twice as likely).
                    Put(parent, key, index, Hostile());
                    break;
                case 2:
                    Remove(parent, key, index);
                    break;
                case 3 when node is JsonObject obj:
                    obj["x" + random.Next(100)] = Hostile();
                    break;
                case 3 when node is JsonArray array:
                    array.Insert(random.Next(array.Count + 1), Hostile());
                    break;
                case 4 when parent is JsonArray siblings && node != null:
                    // A repeated entry, as a botched merge would leave it.
                    siblings.Insert(random.Next(siblings.Count + 1), node.DeepClone());
                    break;
                default:
                    Put(parent, key, index, Hostile());
                    break;
            }
        }
        var text = root.ToJsonString();
        for (var n = 0; n < raws.Count; n++)
        {
            // A marker removed by a later change is simply gone.
            if (text.Contains(HostileJson.Marker(n), StringComparison.Ordinal))
            {
                text = HostileJson.Splice(text, HostileJson.Marker(n), raws[n]);
            }
        }
        return (text, zzTouched);
    }

    private static IEnumerable<(JsonNode Parent, string? Key, int Index, JsonNode? Node)> Places(JsonNode parent)
    {
        if (parent is JsonObject obj)
        {
            foreach (var (key, child) in obj.ToList())
            {
                yield return (parent, key, -1, child);
                if (child != null)
                {
                    foreach (var place in Places(child))
                    {
                        yield return place;
                    }
                }
            }
        }
        else if (parent is JsonArray array)
        {
            for (var i = 0; i < array.Count; i++)
            {
                yield return (parent, null, i, array[i]);
                if (array[i] is { } child)
                {
                    foreach (var place in Places(child))
                    {
                        yield return place;
                    }
                }
            }
        }
    }

    private static bool IsUnder(JsonNode? node, JsonObject root, string member)
    {
        for (; node != null && !ReferenceEquals(node, root); node = node.Parent)
        {
            if (ReferenceEquals(node.Parent, root))
            {
                return ReferenceEquals(root[member], node);
            }
        }
        return false;
    }

    private static void Put(JsonNode parent, string? key, int index, string marker)
    {
        if (key != null)
        {
            parent.AsObject()[key] = marker;
        }
        else
        {
            parent.AsArray()[index] = marker;
        }
    }

    private static void Remove(JsonNode parent, string? key, int index)
    {
        if (key != null)
        {
            parent.AsObject().Remove(key);
        }
        else
        {
            parent.AsArray().RemoveAt(index);
        }
    }
}
