namespace Quiltora.Engine;

/// <summary>The four kinds of analytics event, with the names written to the event file.</summary>
public static class AnalyticsEventKind
{
    public const string Custom = "custom";
    public const string LevelStart = "level_start";
    public const string LevelComplete = "level_complete";
    public const string LevelUp = "level_up";
}
