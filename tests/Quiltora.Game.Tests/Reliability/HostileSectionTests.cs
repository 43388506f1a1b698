using System.Text.Json.Nodes;
using Quiltora.Game.Core;

namespace Quiltora.Game.Tests.Reliability;

/// <summary>
/// Every value an owner reads, and every section as a whole, replaced by each hostile form:
/// the game starts, the owner says so in one log line, the rest of the document loads as
/// stored, and the next start finds a clean save.
/// </summary>
public sealed class HostileSectionTests
{
    public enum Kind
    {
        Section,
        Array,
        Object,
        Int,
        Bool,
        Text,
    }

    /// <summary>What each owner reads, with the kind it expects there.</summary>
    private static readonly (string Path, Kind Kind)[] places =
    [
        ("ppc", Kind.Section), ("ppc.a", Kind.Array), ("ppc.a[0]", Kind.Object), ("ppc.a[0].id", Kind.Int),
        ("ppc.a[0].d", Kind.Bool), ("ppc.a[1].p", Kind.Array),
        ("pzlc", Kind.Section), ("pzlc.ls", Kind.Text),
        ("soundc", Kind.Section), ("soundc.rec", Kind.Array), ("soundc.rec[0]", Kind.Int), ("soundc.s", Kind.Int),
        ("soundc.itm", Kind.Array), ("soundc.itm[0]", Kind.Object), ("soundc.itm[0].id", Kind.Int), ("soundc.itm[0].c", Kind.Int),
        ("scrc", Kind.Section), ("scrc.a", Kind.Array), ("scrc.a[0]", Kind.Object), ("scrc.a[0].id", Kind.Int), ("scrc.a[0].d", Kind.Bool),
        ("thm", Kind.Section), ("thm.t", Kind.Int),
        ("sc", Kind.Section), ("sc.ma", Kind.Bool), ("sc.sa", Kind.Bool), ("sc.va", Kind.Bool),
        ("acc", Kind.Section), ("acc.hc", Kind.Bool), ("acc.rm", Kind.Bool), ("acc.us", Kind.Int),
        ("lclc", Kind.Section), ("lclc.l", Kind.Text),
        ("gac", Kind.Section), ("gac.rc", Kind.Int), ("gac.sr", Kind.Bool),
    ];

    public static TheoryData<string, Kind, string> Cases()
    {
        var data = new TheoryData<string, Kind, string>();
        foreach (var (path, kind) in places)
        {
            foreach (var form in HostileJson.Forms.Keys)
            {
                data.Add(path, kind, form);
            }
        }
        return data;
    }

    /// <summary>The document the real one becomes after a start with nothing hostile in it.</summary>
    private static readonly Lazy<JsonObject> baseline = new(() =>
    {
        using var owners = new SaveOwners(SaveOwners.RealDocument()).Start();
        Assert.Empty(owners.Log);
        return owners.Document();
    });

    /// <summary>Whether the owner can read this form where it expects this kind (then it says nothing).</summary>
    private static bool Readable(Kind kind, string form) => (kind, form) switch
    {
        (_, "null") => true,
        (Kind.Bool, "boolean") or (Kind.Array, "empty array") or (Kind.Object or Kind.Section, "empty object") => true,
        _ => false,
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_value_falls_back_says_so_once_and_the_rest_loads(string path, Kind kind, string form)
    {
        var section = path.Split('.')[0];
        var document = HostileJson.Replace(SaveOwners.RealDocument(), path, HostileJson.Forms[form]);

        string written;
        using (var owners = new SaveOwners(document).Start())
        {
            var saved = owners.Document();
            // The document reader cuts off what lies too deep, and says so.
            var cut = form == "nested 1000 deep" ? 1 : 0;
            Assert.Equal(cut, owners.Log.Count(l => l.StartsWith("The save document needed", StringComparison.Ordinal)));
            var expected = !Readable(kind, form) ? 1 : 0;
            Assert.Equal(expected, owners.LinesAbout(section).Count());
            Assert.All(SaveOwners.Sections.Where(s => s != section), other => Assert.True(
                JsonNode.DeepEquals(baseline.Value[other], saved[other]),
                $"section {other} changed: {saved[other]?.ToJsonString()}"));
            Assert.Equal(baseline.Value["zz"]!.ToJsonString(), saved["zz"]!.ToJsonString());
            Assert.IsType<JsonObject>(saved[section]);
            // The level never falls below the finished artworks, and untouched progress stays.
            Assert.True(owners.Profile.Level >= owners.DoneArtworks.Length);
            Assert.True(owners.Profile.Level >= 3);
            if (section == "ppc" && path is not ("ppc" or "ppc.a"))
            {
                Assert.Superset(new HashSet<int> { 3, 7 }, owners.DoneArtworks.ToHashSet());
            }
            written = owners.World.Store.GetString(Serializer.StoreKey);
        }

        // The owners wrote their sections afresh, so the next start reads everything cleanly.
        // The game flow alone keeps an unreadable time stamp until it has a time of its own to write.
        using var again = new SaveOwners(written).Start();
        Assert.Equal(path == "pzlc.ls" && !Readable(kind, form) ? 1 : 0, again.Log.Count);
    }

    private static string Real => SaveOwners.RealDocument();

    public static TheoryData<string, string, int[], int, int> Entries() => new()
    {
        // case, document, finished artworks, level, hints
        {
            "an artwork entry whose id is text",
            HostileJson.Replace(HostileJson.Replace(Real, "ppc.a[0]", """{"id":0,"d":false,"p":[]}"""), "ppc.a[12]", """{"id":"5","d":true}"""),
            [3, 7], 3, 5
        },
        { "a finished artwork listed again as not finished", HostileJson.Replace(Real, "ppc.a[12]", """{"id":3,"d":false,"p":[]}"""), [0, 3, 7], 3, 5 },
        { "an item entry whose id is beyond 32 bits", HostileJson.Replace(Real, "soundc.itm[2]", """{"id":4294967296,"c":99}"""), [0, 3, 7], 3, 5 },
        { "an item entry whose id is text", HostileJson.Replace(Real, "soundc.itm[2]", """{"id":"1","c":99}"""), [0, 3, 7], 3, 5 },
    };

    /// <summary>An id that can't be read reads as absent, 0, which would hand its entry to the first record.</summary>
    [Theory]
    [MemberData(nameof(Entries))]
    public void An_entry_is_applied_only_to_the_record_it_names(string name, string document, int[] done, int level, int hints)
    {
        using var owners = new SaveOwners(document).Start();

        Assert.Equal(done, owners.DoneArtworks);
        Assert.Equal(level, owners.Profile.Level);
        Assert.Equal(hints, owners.Profile.Items.Single(i => i.id == 1).count);
        Assert.Equal(name.Contains("listed again", StringComparison.Ordinal) ? 0 : 1, owners.Log.Count);
    }
}
