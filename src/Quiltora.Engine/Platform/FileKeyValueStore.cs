using System.Diagnostics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quiltora.Engine;

/// <summary>
/// The store as one JSON object of key → text in <c>store.json</c>. Changes are persisted within
/// half a second and on <see cref="Flush"/>, never when nothing changed, always atomically
/// (<see cref="AtomicFile"/>: a temporary file of the write's own, flushed to disk, renamed over
/// the old file, the folder flushed). The previous good file is kept as <c>store.json.bak</c>. The disk work runs
/// on a worker thread so a frame never waits for it.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    public const string FileName = "store.json";
    public const string BackupSuffix = ".bak";

    /// <summary>How long a change may wait so that bursts of changes make one write.</summary>
    private static readonly TimeSpan coalesce = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan retryAfterFailure = TimeSpan.FromSeconds(2);

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly string folder;
    private readonly Func<TimeSpan> clock;
    private readonly object writeGate = new();
    private Task writing = Task.CompletedTask;
    private long version;
    private long persistedVersion;
    private TimeSpan? dirtySince;
    private volatile bool failureReported;

    private readonly DiskOperations? ownDisk;

    /// <param name="disk">The file-system calls of its writes; by default <see cref="AtomicFile.Disk"/> at the moment of each write.</param>
    public FileKeyValueStore(string folder, Func<TimeSpan>? clock = null, DiskOperations? disk = null)
    {
        this.folder = folder;
        ownDisk = disk;
        var watch = Stopwatch.StartNew();
        this.clock = clock ?? (() => watch.Elapsed);
        Load();
    }

    public string FilePath => Path.Combine(folder, FileName);

    public string BackupPath => FilePath + BackupSuffix;

    /// <summary>Completed writes; tests and the crash check read it.</summary>
    public int WriteCount => writeCount;

    private int writeCount;

    /// <summary>True after a write failed (full disk, read-only folder) and before one succeeds again.</summary>
    public bool LastWriteFailed => lastWriteFailed;

    private volatile bool lastWriteFailed;

    public string? SetAsideAtStart { get; private set; }

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        if (values.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal))
        {
            return;
        }
        values[key] = value;
        MarkChanged();
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public IReadOnlyCollection<string> Keys => values.Keys;

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            MarkChanged();
        }
    }

    private void MarkChanged()
    {
        version++;
        dirtySince ??= clock();
    }

    public void Tick()
    {
        if (!writing.IsCompleted || version == Interlocked.Read(ref persistedVersion))
        {
            return;
        }
        // A failed write leaves the change unpersisted; it is retried, more slowly.
        var now = clock();
        dirtySince ??= now;
        if (now - dirtySince.Value >= (LastWriteFailed ? retryAfterFailure : coalesce))
        {
            StartWrite();
        }
    }

    public void Flush()
    {
        writing.Wait();
        if (version != Interlocked.Read(ref persistedVersion))
        {
            StartWrite();
            writing.Wait();
        }
    }

    private void StartWrite()
    {
        // The snapshot is taken on the caller's thread; only bytes cross to the worker.
        var bytes = Encode(values);
        var snapshotVersion = version;
        dirtySince = null;
        writing = Task.Run(() => WriteFile(bytes, snapshotVersion));
    }

    private static byte[] Encode(Dictionary<string, string> map)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var (k, v) in map)
            {
                writer.WriteString(k, v);
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void WriteFile(byte[] bytes, long snapshotVersion)
    {
        lock (writeGate)
        {
            var disk = ownDisk ?? AtomicFile.Disk;
            try
            {
                Directory.CreateDirectory(folder);
                KeepBackup(disk);
                AtomicFile.Write(FilePath, bytes, disk);
                Interlocked.Exchange(ref persistedVersion, snapshotVersion);
                Interlocked.Increment(ref writeCount);
                if (LastWriteFailed)
                {
                    PlatformLog.Info("The store is written again.");
                }
                lastWriteFailed = false;
                failureReported = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lastWriteFailed = true;
                if (!failureReported)
                {
                    failureReported = true;
                    PlatformLog.Error($"Could not write {FilePath}: {e.Message.TrimEnd('.')}. The last good store is kept; progress stays in memory.");
                }
            }
        }
    }

    /// <summary>Copies the current good file to the backup, atomically, before it is replaced.</summary>
    private void KeepBackup(DiskOperations disk)
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        AtomicFile.Write(BackupPath, File.ReadAllBytes(FilePath), disk);
    }

    private void Load()
    {
        RemoveLeftoverTemporaryFiles();
        if (TryRead(FilePath, out var problem))
        {
            return;
        }
        string? mainAside = null;
        if (problem != null)
        {
            mainAside = MoveAside(FilePath);
            PlatformLog.Error($"{FilePath} could not be read ({problem}); it was moved to {mainAside}. Trying the backup.");
        }
        if (TryRead(BackupPath, out var backupProblem))
        {
            PlatformLog.Warning($"The store was restored from {BackupPath}.");
            // Make the restored state the main file again soon.
            MarkChanged();
            return;
        }
        if (backupProblem != null)
        {
            var aside = MoveAside(BackupPath);
            PlatformLog.Error($"{BackupPath} could not be read either ({backupProblem}); it was moved to {aside}. Starting with an empty store.");
        }
        else if (mainAside != null)
        {
            PlatformLog.Error("There is no backup to read; starting with an empty store.");
        }
        SetAsideAtStart = mainAside;
    }

    /// <summary>True when the file was read; false with a problem text when it exists but is bad.</summary>
    private bool TryRead(string path, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            if (Directory.Exists(path))
            {
                // Moved aside like a damaged file, so the store can be written and the folder's contents stay.
                problem = "it is a folder, not a file";
                return false;
            }
            if (!File.Exists(path))
            {
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
        try
        {
            if (!TryParse(bytes, out var read, out problem))
            {
                return false;
            }
            values.Clear();
            foreach (var (key, candidates) in read)
            {
                values[key] = candidates.Count == 1 ? candidates[0] : Choose(key, candidates);
            }
            return true;
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return false;
        }
        catch (DecoderFallbackException e)
        {
            problem = "not UTF-8: " + e.Message;
            return false;
        }
        catch (InvalidOperationException e)
        {
            // A text holding half a surrogate pair parses but cannot be read as a string.
            problem = "not valid text: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// Temporary files left by a write that was cut off (a crash, a kill). One younger than a
    /// minute may be another writer's, still working: it stays.
    /// </summary>
    private void RemoveLeftoverTemporaryFiles()
    {
        try
        {
            if (!Directory.Exists(folder))
            {
                return;
            }
            var old = DateTime.UtcNow - TimeSpan.FromMinutes(1);
            foreach (var file in Directory.EnumerateFiles(folder, FileName + ".*" + AtomicFile.TemporarySuffix))
            {
                if ((AtomicFile.IsTemporaryOf(file, FilePath) || AtomicFile.IsTemporaryOf(file, BackupPath))
                    && File.GetLastWriteTimeUtc(file) < old)
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start; no reader looks at them.
        }
    }

    /// <summary>
    /// The members of the top-level object, each with every value it was given, in file order.
    /// Texts are what the store holds; any other value is kept as its JSON text, however deep:
    /// the store only keeps it, and depth limits belong to whoever reads it.
    /// </summary>
    private static bool TryParse(byte[] bytes, out List<(string Key, List<string> Values)> members, out string? problem)
    {
        members = new();
        problem = null;
        ReadOnlySpan<byte> text = bytes;
        // Some editors save a byte-order mark; it is not part of the JSON.
        if (text.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { MaxDepth = int.MaxValue });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            problem = "not a JSON object";
            return false;
        }
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            string value;
            if (reader.TokenType == JsonTokenType.String)
            {
                value = reader.GetString()!;
            }
            else
            {
                var start = (int)reader.TokenStartIndex;
                reader.Skip();
                value = Encoding.UTF8.GetString(text[start..(int)reader.BytesConsumed]);
            }
            if (index.TryGetValue(key, out var at))
            {
                members[at].Values.Add(value);
            }
            else
            {
                index[key] = members.Count;
                members.Add((key, [value]));
            }
        }
        // Anything after the object's end makes the reader throw.
        _ = reader.Read();
        return true;
    }

    /// <summary>
    /// A key written more than once (by hand, or by a tool that merged two files) keeps the value
    /// that holds the most (a JSON object or array with members over plain text, plain text over
    /// nothing or an empty object), the last of equals; any other value with content is kept
    /// under "KEY.repeated-TIME", so nothing the player made is lost.
    /// </summary>
    private string Choose(string key, List<string> candidates)
    {
        var best = 0;
        for (var i = 1; i < candidates.Count; i++)
        {
            if (Weight(candidates[i]) >= Weight(candidates[best]))
            {
                best = i;
            }
        }
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var setAside = new List<string>();
        for (var i = 0; i < candidates.Count; i++)
        {
            if (i == best || Weight(candidates[i]) == 0 || candidates[i] == candidates[best])
            {
                continue;
            }
            var asideKey = $"{key}.repeated-{stamp}-{i + 1}";
            values[asideKey] = candidates[i];
            setAside.Add(asideKey);
        }
        var kept = setAside.Count > 0 ? $"; the others are kept under {string.Join(", ", setAside.Select(k => $"\"{k}\""))}" : "";
        PlatformLog.Warning($"{FilePath}: the key \"{key}\" appeared more than once ({candidates.Count} times); value {best + 1}, the one holding the most, is used{kept}.");
        MarkChanged();
        return candidates[best];
    }

    /// <summary>2 for a JSON object or array with members, 0 for nothing or an empty one, 1 for any other text.</summary>
    private static int Weight(string value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return 0;
        }
        try
        {
            using var doc = JsonDocument.Parse(value);
            return doc.RootElement.ValueKind switch
            {
                JsonValueKind.Object => doc.RootElement.EnumerateObject().Any() ? 2 : 0,
                JsonValueKind.Array => doc.RootElement.GetArrayLength() > 0 ? 2 : 0,
                JsonValueKind.Null => 0,
                _ => 1,
            };
        }
        catch (JsonException)
        {
            return 1;
        }
    }

    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.unreadable-{stamp}";
        for (var n = 1; Path.Exists(target); n++)
        {
            target = $"{path}.unreadable-{stamp}-{n}";
        }
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, target);
            }
            else
            {
                File.Move(path, target);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"Could not move {path} aside: {e.Message}");
            return path;
        }
        return target;
    }
}
