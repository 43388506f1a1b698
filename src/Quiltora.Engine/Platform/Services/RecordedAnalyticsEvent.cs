namespace Quiltora.Engine;

/// <summary>One analytics event as a sink received it; <see cref="Level"/> is set for level-ups only.</summary>
public sealed record RecordedAnalyticsEvent(string Kind, string Name, IReadOnlyDictionary<string, string> Parameters, int? Level = null);
