using System.Text.Json.Nodes;

namespace Quiltora.Game.Tests.Reliability;

/// <summary>
/// JSON that parses but that the platform's nodes can't read back or write again: repeated keys,
/// half a surrogate pair, nesting beyond any limit. Such a document used to crash the start-up
/// or stop the save loop; now it loads, the log says once what was repaired, and saving goes on.
/// </summary>
public sealed class SaveDocumentRepairTests
{
    private static string Real => SaveOwners.RealDocument();

    /// <summary>The real document with raw text in place of its unclaimed member "zz".</summary>
    private static string WithZz(string raw) => HostileJson.Replace(Real, "zz", raw);

    public static TheoryData<string, string, int, string> Cases() => new()
    {
        // name, document, repairs logged, "zz" as written afterwards
        { "repeated key inside a section", HostileJson.Replace(Real, "sc", """{"ma":false,"ma":true,"sa":true,"va":true}"""), 1, """{"kept":[1,"two",null,3.5]}""" },
        { "repeated section, the real one last", """{"ppc":{"a":[]},""" + Real[1..], 1, """{"kept":[1,"two",null,3.5]}""" },
        { "repeated unclaimed member", WithZz("""{"k":1,"k":2}"""), 1, """{"k":2}""" },
        { "half a pair in an unclaimed text", WithZz("\"a\\ud800b\""), 1, "\"a\uFFFDb\"" },
        { "a lone low half in a key", WithZz("""{"\udc00":1}"""), 1, "{\"\uFFFD\":1}" },
        { "a whole pair stays as it is", WithZz("\"\\ud83e\\udd8a\""), 0, "\"\U0001F98A\"" },
        { "nested a thousand deep", WithZz(HostileJson.Nested(1000)), 1, new string('[', 255) + "null" + new string(']', 255) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_document_loads_the_repairs_are_logged_once_and_saving_goes_on(string name, string document, int repairs, string zz)
    {
        using var owners = new SaveOwners(document).Start();

        Assert.Equal(repairs, owners.Log.Count(l => l.StartsWith("The save document needed", StringComparison.Ordinal)));
        Assert.Equal([0, 3, 7], owners.DoneArtworks);
        Assert.Equal(3, owners.Profile.Level);
        // Music is off in the real document; the repeated key turns it on with its last value.
        Assert.Equal(name == "repeated key inside a section", owners.Sound.MusicActive);
        var saved = owners.Document();
        Assert.Equal(JsonNode.Parse(zz, documentOptions: new() { MaxDepth = 1024 })!.ToJsonString(), saved["zz"]!.ToJsonString());

        // The save loop is still running: a change reaches the store in the next frame.
        owners.Profile.LevelUp();
        owners.World.Step();
        Assert.Equal(4, owners.Document()["soundc"]!["itm"]![0]!["c"]!.GetValue<int>());
    }

    [Fact]
    public void Text_that_is_not_json_is_still_kept_aside_and_the_game_starts_afresh()
    {
        using var owners = new SaveOwners("{\"ppc\":").Start();

        Assert.Empty(owners.DoneArtworks);
        Assert.Contains(owners.Log, l => l.StartsWith("The save document could not be read", StringComparison.Ordinal));
        Assert.Equal(SaveOwners.Sections.Order(), owners.Document().Select(m => m.Key).Order());
    }
}
