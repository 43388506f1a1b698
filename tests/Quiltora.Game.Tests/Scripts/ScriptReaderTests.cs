/*
 * Checks how scripts.json text turns into templates with typed steps through DBManager.LoadAsset,
 * and how PlayerScriptTemplateConverter writes a template back. One test walks the shipped file
 * beside the loaded database; the others hand their own JSON to Read, which loads it from a
 * temporary content folder. Input that breaks the format has to end in a DataAssetException whose
 * message points at the problem. DataAssets.ContentRoot is static, so a test that changes it must
 * put it back.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Database;
using Quiltora.Game.Scripts;

namespace Quiltora.Game.Tests.Scripts;

public sealed class ScriptReaderTests
{
    /// <summary>
    /// Goes through a real file, so a test meets the same path lookup and parsing as a normal load.
    /// An exception from the load reaches the caller only after the finally block has cleaned up,
    /// which lets the failure tests catch it with Assert.Throws.
    /// </summary>
    private static ScriptsDatabase Read(string json)
    {
        var root = Directory.CreateTempSubdirectory("quiltora-reader-").FullName;
        var previous = DataAssets.ContentRoot;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "data"));
            File.WriteAllText(Path.Combine(root, "data", "scripts.json"), json);
            DataAssets.ContentRoot = root;
            return (ScriptsDatabase)DBManager.LoadAsset(typeof(ScriptsDatabase), "scripts");
        }
        finally
        {
            // Restored before the delete, so a delete that throws can't leave the static root on
            // the temporary folder.
            DataAssets.ContentRoot = previous;
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_scripts_read_into_templates_whose_steps_follow_the_file()
    {
        var path = Path.Combine(DataAssets.ContentRoot, "data", "scripts.json");
        var file = JsonNode.Parse(File.ReadAllText(path))!["Items"]!.AsArray();
        var db = (ScriptsDatabase)DBManager.LoadAsset(typeof(ScriptsDatabase), "scripts");
        // Zip stops at the shorter sequence, so without this count a record lost from the end
        // would go unnoticed.
        Assert.Equal(file.Count, db.Items.Count);
        foreach (var (record, authored) in db.Items.Cast<SriptDBItem>().Zip(file))
        {
            var template = record.PlayerScriptTemplate!;
            Assert.Same(record, template.Info);
            // A loaded template stands in no world; what runs later is a copy of it.
            Assert.Null(template.SceneObject.World);
            Assert.Equal(authored!["Level"]!.GetValue<int>(), record.Level);
            var steps = authored["PlayerScriptTemplate"]!["actions"]!.AsArray();
            // The file's $type is the bare class name of a step, so this one comparison covers the
            // kind, number and order of the steps.
            Assert.Equal(steps.Select(a => a!["$type"]!.GetValue<string>()), template.Actions.Select(a => a.GetType().Name));
            Assert.All(template.Actions, a => Assert.Same(template, a.Owner));
            Assert.All(template.Actions, a => Assert.Same(template.SceneObject, a.SceneObject));
        }
    }

    [Fact]
    public void Step_fields_read_from_the_file_and_write_back_the_same()
    {
        // Compact, with keys in the order the writer uses, because the end of the test compares
        // text exactly.
        const string template = """{"name":"T","actions":[{"$type":"SA_ShowDragHint","From":[1.5,-2,0],"To":[300,400,5]},{"$type":"SA_Wait","Time":0.6},{"$type":"SA_Wait"},{"$type":"SA_ShowClickHint","Target":[7,8,9]},{"$type":"SA_ShowText","Key":"soon"},{"$type":"SA_HideClickHint"}]}""";
        var db = Read("""{ "Items": [ { "id": 4, "name": "S", "Level": 2, "PlayerScriptTemplate": """ + template + " } ] }");
        var record = db.GetById(4)!;
        Assert.Equal(2, record.Level);
        var steps = record.PlayerScriptTemplate!.Actions;
        var drag = Assert.IsType<SA_ShowDragHint>(steps[0]);
        Assert.Equal((new Vector3(1.5f, -2, 0), new Vector3(300, 400, 5)), (drag.From, drag.To));
        Assert.Equal(0.6f, Assert.IsType<SA_Wait>(steps[1]).Time);
        // The file gives this wait no Time, so the step keeps its default of 1 second.
        Assert.Equal(1f, Assert.IsType<SA_Wait>(steps[2]).Time);
        Assert.Equal(new Vector3(7, 8, 9), Assert.IsType<SA_ShowClickHint>(steps[3]).Target);
        Assert.Equal("soon", Assert.IsType<SA_ShowText>(steps[4]).Key);

        var written = JsonSerializer.Serialize(record.PlayerScriptTemplate, new JsonSerializerOptions { Converters = { new PlayerScriptTemplateConverter() } });
        // The writer puts out Time even where the file left it out, so only the bare SA_Wait comes
        // back longer. The rest must match to the character: 0.6, for one, may not return with
        // extra float digits.
        Assert.Equal(template.Replace("{\"$type\":\"SA_Wait\"}", "{\"$type\":\"SA_Wait\",\"Time\":1}"), written);
    }

    /// <summary>
    /// A step is known only by its exact short name: base types, namespace-qualified names and
    /// types from elsewhere are refused. Keys a step doesn't take from the file, such as the run
    /// state IsStarted or Owner, are errors rather than ignored, and a vector must be an array of
    /// exactly three numbers.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "SA_Nope" }""", "unknown step type 'SA_Nope'")]
    [InlineData("""{ "$type": "PlayerScript" }""", "unknown step type 'PlayerScript'")]
    [InlineData("""{ "$type": "ScriptAction" }""", "unknown step type 'ScriptAction'")]
    [InlineData("""{ "$type": "Quiltora.Game.Scripts.SA_Wait" }""", "unknown step type 'Quiltora.Game.Scripts.SA_Wait'")]
    [InlineData("""{ "$type": "System.IO.FileInfo, System.IO" }""", "unknown step type")]
    [InlineData("""{ "Time": 1 }""", "unknown step type ''")]
    [InlineData("""{ "$type": 5 }""", "unknown step type")]
    [InlineData("""{ "$type": "SA_Wait", "Seconds": 1 }""", "Seconds")]
    [InlineData("""{ "$type": "SA_Wait", "Enabled": false }""", "Enabled")]
    [InlineData("""{ "$type": "SA_Wait", "IsStarted": true }""", "IsStarted")]
    [InlineData("""{ "$type": "SA_Wait", "Owner": {} }""", "Owner")]
    [InlineData("""{ "$type": "SA_ShowDragHint", "From": [1, 2], "To": [0, 0, 0] }""", "three numbers")]
    [InlineData("""{ "$type": "SA_ShowDragHint", "From": { "X": 1, "Y": 2, "Z": 0 } }""", "[x, y, z]")]
    [InlineData("7", "must be an object")]
    public void A_step_the_game_does_not_know_is_an_authoring_error_naming_the_file(string step, string problem)
    {
        // The step text is spliced in raw as the only array element, so the case 7 yields an
        // element that is no object.
        var json = """{ "Items": [ { "id": 0, "name": "S", "Level": 0, "PlayerScriptTemplate": { "name": "T", "actions": [ """ + step + " ] } } ] }";
        var error = Assert.Throws<DataAssetException>(() => Read(json));
        Assert.Contains("scripts.json", error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Theory]
    [InlineData("""{ "name": "T", "actions": [] }""", "at least one step")]
    [InlineData("""{ "name": "T" }""", "at least one step")]
    [InlineData("""{ "name": "T", "steps": [], "actions": [ { "$type": "SA_Wait" } ] }""", "no key 'steps'")]
    [InlineData("null", "no PlayerScriptTemplate")]
    public void A_template_without_steps_or_with_unknown_keys_is_an_authoring_error(string template, string problem)
    {
        var json = """{ "Items": [ { "id": 0, "name": "S", "Level": 0, "PlayerScriptTemplate": """ + template + " } ] }";
        var error = Assert.Throws<DataAssetException>(() => Read(json));
        Assert.Contains(problem, error.Message);
    }

    /// <summary>
    /// Here the key is missing, where the case above has it as null; both are refused, and the
    /// message carries name and id to find the record by.
    /// </summary>
    [Fact]
    public void A_record_without_a_template_is_an_authoring_error()
    {
        var error = Assert.Throws<DataAssetException>(() => Read("""{ "Items": [ { "id": 3, "name": "S", "Level": 0 } ] }"""));
        Assert.Contains("'S' (id 3) has no PlayerScriptTemplate", error.Message);
    }
}
