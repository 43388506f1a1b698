namespace Quiltora.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The platform log: errors and warnings go to stderr (and to any attached listener).</summary>
public static class PlatformLog
{
    private static readonly object gate = new();

    /// <summary>Lowest level written to stderr; tests raise it to keep output quiet.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>Called for every line; tests collect lines here.</summary>
    public static event Action<LogLevel, string>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        // The store writes from a worker thread; keep lines whole.
        lock (gate)
        {
            if (level >= ConsoleLevel)
            {
#pragma warning disable RS0030 // the one line the engine writes to stderr
                Console.Error.WriteLine($"[{level.ToString().ToLowerInvariant()}] {message}");
#pragma warning restore RS0030
            }
            Written?.Invoke(level, message);
        }
    }
}
