namespace Quiltora.Game.Scripts;

/// <summary>The step classes a script file may name: concrete steps of this game's assembly, by class name.</summary>
public static class ScriptActionTypes
{
    private static readonly Lazy<Dictionary<string, Type>> byName = new(() =>
        typeof(ScriptAction).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(ScriptAction)) && !t.IsAbstract && !t.ContainsGenericParameters)
            .ToDictionary(t => t.Name, StringComparer.Ordinal));

    public static Type? Resolve(string name) => byName.Value.GetValueOrDefault(name);
}
