namespace Quiltora.Engine;

/// <summary>
/// Where analytics events go: named custom events, the start and completion of a level and a
/// level-up. Calls must return at once and never throw; what happens to an event afterwards is
/// the sink's own business.
/// </summary>
public interface IAnalyticsSink
{
    void CustomEvent(string name, IReadOnlyDictionary<string, string>? parameters);

    void LevelStart(string levelName);

    void LevelComplete(string levelName, IReadOnlyDictionary<string, string>? parameters);

    void LevelUp(int level);

    /// <summary>Waits until every event sent so far has been handed on (at exit, and in tests).</summary>
    void Flush();
}
