namespace Quiltora.Game.UI;

/// <summary>
/// Where the UI framework's analytics events go. The analytics service plugs itself in at
/// start-up; until then events are dropped, as they are when nobody listens.
/// </summary>
public static class UIAnalytics
{
    public static Action<string>? Sink;

    public static void LogEvent(string eventName) => Sink?.Invoke(eventName);
}
