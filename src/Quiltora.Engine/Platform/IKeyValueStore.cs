namespace Quiltora.Engine;

/// <summary>The persistent key-value store of texts. It keeps values in memory and persists them itself.</summary>
public interface IKeyValueStore
{
    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Called by the host once per frame; persists when its own moment has come.</summary>
    void Tick();

    /// <summary>Persists now if anything changed and waits until it is on disk.</summary>
    void Flush();

    /// <summary>
    /// Where a stored file that could not be read was moved at start when nothing good was left
    /// to read instead (the game starts without the player's values); null otherwise.
    /// </summary>
    string? SetAsideAtStart => null;
}

/// <summary>A store that keeps values in memory only (tests, and a fallback).</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);

    public IReadOnlyCollection<string> Keys => values.Keys;

    public void DeleteKey(string key) => values.Remove(key);

    public void Tick() { }

    public void Flush() { }
}
