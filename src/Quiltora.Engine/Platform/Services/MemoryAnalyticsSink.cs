/*
 * Each call appends one record to a public list before it returns, on the caller's thread and
 * without a lock, so calls must not overlap.
 */
namespace Quiltora.Engine;

/// <summary>Keeps events in memory, in the order sent: for tests and tools that read them back.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private static readonly IReadOnlyDictionary<string, string> none = new Dictionary<string, string>();

    public List<RecordedAnalyticsEvent> Events { get; } = new();

    public void CustomEvent(string name, IReadOnlyDictionary<string, string>? parameters) =>
        Events.Add(new RecordedAnalyticsEvent(AnalyticsEventKind.Custom, name, Copy(parameters)));

    public void LevelStart(string levelName) =>
        Events.Add(new RecordedAnalyticsEvent(AnalyticsEventKind.LevelStart, levelName, none));

    public void LevelComplete(string levelName, IReadOnlyDictionary<string, string>? parameters) =>
        Events.Add(new RecordedAnalyticsEvent(AnalyticsEventKind.LevelComplete, levelName, Copy(parameters)));

    /// <summary>
    /// A level-up has no name, so Name is empty and the number goes in Level, which stays null for
    /// other kinds.
    /// </summary>
    public void LevelUp(int level) =>
        Events.Add(new RecordedAnalyticsEvent(AnalyticsEventKind.LevelUp, "", none, level));

    public void Flush() { }

    /// <summary>
    /// Null and empty both give the shared empty dictionary; otherwise a snapshot, so a caller may
    /// reuse its dictionary without changing recorded events.
    /// </summary>
    private static IReadOnlyDictionary<string, string> Copy(IReadOnlyDictionary<string, string>? parameters) =>
        parameters == null || parameters.Count == 0 ? none : new Dictionary<string, string>(parameters);
}
