using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quiltora.Engine;

/// <summary>
/// The desktop's analytics service: every event becomes one line of <c>analytics.jsonl</c> in the
/// data folder, a JSON object with "time" (UTC, ISO 8601), "kind" (custom, level_start,
/// level_complete, level_up), "name" (the event or level name; a level-up carries "level"
/// instead) and "parameters" (name → text). The line is built on the caller's thread and
/// appended by a worker, so a slow disk never holds up a frame. A failed write is logged once,
/// its lines are dropped, and the game goes on; the next good write logs that it works again.
/// </summary>
public sealed class JsonlAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";

    // Beyond this many unwritten lines (a disk that stopped answering) new events are dropped.
    private const int MaxPending = 10_000;

    private static readonly JsonWriterOptions writerOptions = new()
    {
        // A local file for people to read: keep non-ASCII names legible.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly object gate = new();
    private readonly Queue<byte[]> pending = new();
    private readonly Func<DateTime> utcNow;
    private Task worker = Task.CompletedTask;
    private bool draining;
    private bool overflowReported;
    private bool encodeFailureReported;
    private volatile bool lastWriteFailed;
    private bool writeFailureReported;
    private int writtenLines;

    public JsonlAnalyticsSink(string folder, Func<DateTime>? utcNow = null)
    {
        FilePath = Path.Combine(folder, FileName);
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string FilePath { get; }

    /// <summary>Lines that reached the file.</summary>
    public int WrittenLines => Volatile.Read(ref writtenLines);

    /// <summary>True after a write failed and before one succeeds again.</summary>
    public bool LastWriteFailed => lastWriteFailed;

    public void CustomEvent(string name, IReadOnlyDictionary<string, string>? parameters) =>
        Enqueue(AnalyticsEventKind.Custom, name, null, parameters);

    public void LevelStart(string levelName) => Enqueue(AnalyticsEventKind.LevelStart, levelName, null, null);

    public void LevelComplete(string levelName, IReadOnlyDictionary<string, string>? parameters) =>
        Enqueue(AnalyticsEventKind.LevelComplete, levelName, null, parameters);

    public void LevelUp(int level) => Enqueue(AnalyticsEventKind.LevelUp, null, level, null);

    public void Flush()
    {
        while (true)
        {
            Task running;
            lock (gate)
            {
                if (!draining && pending.Count == 0)
                {
                    return;
                }
                running = worker;
            }
            running.Wait();
        }
    }

    private void Enqueue(string kind, string? name, int? level, IReadOnlyDictionary<string, string>? parameters)
    {
        byte[] line;
        try
        {
            line = Encode(utcNow(), kind, name, level, parameters);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            lock (gate)
            {
                if (!encodeFailureReported)
                {
                    encodeFailureReported = true;
                    PlatformLog.Warning($"An analytics event could not be written as JSON and was dropped: {e.Message}");
                }
            }
            return;
        }
        lock (gate)
        {
            if (pending.Count >= MaxPending)
            {
                if (!overflowReported)
                {
                    overflowReported = true;
                    PlatformLog.Warning($"{FilePath} is not being written; further analytics events are dropped.");
                }
                return;
            }
            pending.Enqueue(line);
            if (!draining)
            {
                draining = true;
                worker = Task.Run(Drain);
            }
        }
    }

    private static byte[] Encode(DateTime time, string kind, string? name, int? level, IReadOnlyDictionary<string, string>? parameters)
    {
        using var buffer = new MemoryStream(160);
        using (var writer = new Utf8JsonWriter(buffer, writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("time", time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteString("kind", kind);
            if (name != null)
            {
                writer.WriteString("name", name);
            }
            if (level is { } value)
            {
                writer.WriteNumber("level", value);
            }
            writer.WriteStartObject("parameters");
            if (parameters != null)
            {
                foreach (var (key, text) in parameters)
                {
                    writer.WriteString(key, text);
                }
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Drain()
    {
        while (true)
        {
            byte[][] batch;
            lock (gate)
            {
                if (pending.Count == 0)
                {
                    draining = false;
                    return;
                }
                batch = pending.ToArray();
                pending.Clear();
            }
            Write(batch);
        }
    }

    private void Write(byte[][] batch)
    {
        try
        {
            using (var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete))
            {
                if (lastWriteFailed)
                {
                    // A failed write may have left half a line: end it so the next line stands alone.
                    stream.WriteByte((byte)'\n');
                }
                foreach (var line in batch)
                {
                    stream.Write(line);
                }
            }
            Interlocked.Add(ref writtenLines, batch.Length);
            if (lastWriteFailed)
            {
                PlatformLog.Info($"{FilePath} is written again.");
            }
            lastWriteFailed = false;
            writeFailureReported = false;
        }
        catch (Exception e)
        {
            // Analytics never stop the game: note the first failure of a run of them and go on.
            lastWriteFailed = true;
            if (!writeFailureReported)
            {
                writeFailureReported = true;
                PlatformLog.Warning($"Could not write analytics to {FilePath}: {e.Message}. Events are dropped until it works again.");
            }
        }
    }
}
