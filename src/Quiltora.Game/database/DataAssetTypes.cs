namespace Quiltora.Game.Database;

/// <summary>The data asset classes a data file may name: those of this assembly only.</summary>
public static class DataAssetTypes
{
    private static readonly Lazy<Dictionary<string, Type>> byName = new(() =>
        typeof(DataAsset).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(DataAsset).IsAssignableFrom(t) && t != typeof(DBManager))
            .ToDictionary(t => t.Name, StringComparer.Ordinal));

    public static Type? Resolve(string name) => byName.Value.GetValueOrDefault(name);
}
