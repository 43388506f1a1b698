using System.Text.Json.Nodes;
using Quiltora.Game.Profile;
using Quiltora.Game.Tests.Progress;

namespace Quiltora.Game.Tests.Profile;

/// <summary>The profile writes its section in every save pass: what it writes must follow every change and nothing else.</summary>
public sealed class ProfileSavePassTests : IDisposable
{
    private readonly ProgressContent game = new();

    public void Dispose() => game.Dispose();

    public static TheoryData<string> Sections() =>
    [
        // Already in the written form.
        """{"rec":[30,20],"itm":[{"id":0,"c":4},{"id":1,"c":3}],"s":7}""",
        // Texts, fractions, extra or reordered keys, a missing part: all written anew in that form.
        """{"rec":[30,20],"itm":[{"id":0,"c":4,"x":1},{"id":1,"c":3}],"s":"7"}""",
        """{"rec":[30,20.5],"itm":[{"c":4,"id":0},{"id":1,"c":3}],"s":7.0}""",
        """{"itm":[{"id":0,"c":4}],"s":7}""",
    ];

    [Theory]
    [MemberData(nameof(Sections))]
    public void Each_pass_writes_the_profile_as_it_is(string stored)
    {
        game.Store($$"""{"soundc":{{stored}}}""");
        game.Start();
        game.Step(3);
        AssertWritten(game.Section("soundc"));

        game.Profile.AddItems(1, 2);
        game.Step();
        AssertWritten(game.Section("soundc"));

        game.Profile.Save(9);
        PlayerInfoController.AddScore(55);
        game.Step(2);
        var section = game.Section("soundc");
        AssertWritten(section);
        Assert.Equal(9, section["s"]!.GetValue<int>());
        Assert.Contains(55, section["rec"]!.AsArray().Select(v => v!.GetValue<int>()));
    }

    /// <summary>The section holds exactly the profile: its scores, each item's id and count, the last score.</summary>
    private void AssertWritten(JsonObject section)
    {
        var profile = game.Profile;
        var expected = new JsonObject
        {
            ["rec"] = new JsonArray([.. profile.Scores.Where(v => v != 0).Select(v => (JsonNode)v)]),
            ["itm"] = new JsonArray([.. profile.Items.Select(i => (JsonNode)new JsonObject { ["id"] = i.Id, ["c"] = i.Count })]),
            ["s"] = profile.LastScore,
        };
        Assert.True(JsonNode.DeepEquals(expected, section), $"{section.ToJsonString()} is not {expected.ToJsonString()}");
        Assert.All(section["itm"]!.AsArray(), item => Assert.Equal(["id", "c"], item!.AsObject().Select(kv => kv.Key)));
    }
}
