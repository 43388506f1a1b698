using System.Globalization;

namespace Quiltora.Game.Tests.Scripts;

/// <summary>scripts.json texts for tests, in the shipped file's form.</summary>
public static class ScriptJson
{
    /// <summary>A database of scripts, each given as (id, level, steps as JSON objects).</summary>
    public static string Database(params (int Id, int Level, string[] Steps)[] scripts) =>
        "{ \"Items\": [" + string.Join(",", scripts.Select(s => string.Format(CultureInfo.InvariantCulture,
            """{{ "id": {0}, "name": "Script{0}", "Level": {1}, "PlayerScriptTemplate": {{ "name": "Script{0}Template", "actions": [{2}] }} }}""",
            s.Id, s.Level, string.Join(",", s.Steps)))) + "] }";

    public static string Wait(float seconds) => string.Create(CultureInfo.InvariantCulture, $$"""{ "$type": "SA_Wait", "Time": {{seconds}} }""");

    /// <summary>Scripts of one wait step each.</summary>
    public static string Waits(float seconds, params (int Id, int Level)[] scripts) =>
        Database(scripts.Select(s => (s.Id, s.Level, new[] { Wait(seconds) })).ToArray());
}
