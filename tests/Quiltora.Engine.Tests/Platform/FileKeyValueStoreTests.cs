/*
 * Exercises the file-backed store against a real temporary folder, with a clock the tests move by
 * hand and a list that collects its log lines. Most tests write or damage the files first, open a
 * store on them, then check the values, the files left in the folder and what was logged. A second
 * Open on the same folder shows what reached the disk, since it shares no memory with the first
 * store.
 */
using System.Text.Json;

namespace Quiltora.Engine.Tests.Platform;

public sealed class FileKeyValueStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quiltora-store-").FullName;
    private readonly List<string> log = new();
    /// <summary>
    /// The stores' clock, starting at zero. Open passes a lambda that reads this field, so moving
    /// it also moves time for stores already open.
    /// </summary>
    private TimeSpan now;

    public FileKeyValueStoreTests()
    {
        // One above Error keeps messages of every level up to Error off the console; the tests
        // read them from the log list instead.
        PlatformLog.ConsoleLevel = LogLevel.Error + 1;
        PlatformLog.Written += OnLog;
    }

    private void OnLog(LogLevel level, string message) => log.Add(message);

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this instance alive and go on
        // collecting other tests' messages.
        PlatformLog.Written -= OnLog;
        Directory.Delete(folder, recursive: true);
    }

    private FileKeyValueStore Open() => new(folder, () => now);

    private string MainFile => Path.Combine(folder, FileKeyValueStore.FileName);

    private static void Settle(FileKeyValueStore store)
    {
        // Let a background write finish without changing the store's clock.
        store.Tick();
        // The write runs in the background, so this waits in real time, at most two seconds. It
        // looks for a count above zero, which makes it fit only for a store's first write; on a
        // timeout it returns quietly and the caller's assertion fails.
        SpinWait.SpinUntil(() => store.WriteCount > 0, 2000);
    }

    [Fact]
    public void A_change_is_persisted_within_half_a_second_and_nothing_is_written_while_unchanged()
    {
        var store = Open();
        store.SetString("Controllers", "{\"a\":1}");
        // No time has passed since the change, so this tick must not write yet.
        store.Tick();
        Assert.False(File.Exists(MainFile));

        now += TimeSpan.FromMilliseconds(300);
        Settle(store);
        Assert.Equal(1, store.WriteCount);
        Assert.Equal("{\"a\":1}", Open().GetString("Controllers"));

        // Setting the value it already has is no change: neither five more seconds nor an explicit
        // flush may raise the count above 1.
        store.SetString("Controllers", "{\"a\":1}");
        now += TimeSpan.FromSeconds(5);
        store.Tick();
        store.Flush();
        Assert.Equal(1, store.WriteCount);
    }

    [Fact]
    public void Flush_writes_at_once_and_keeps_the_previous_file_as_backup()
    {
        var store = Open();
        store.SetString("k", "first");
        store.Flush();
        store.SetString("k", "second");
        store.Flush();

        Assert.Equal("second", Open().GetString("k"));
        // The second flush is the one that leaves a backup: "first" moves to the .bak file as
        // "second" takes the main name.
        var backup = JsonDocument.Parse(File.ReadAllText(MainFile + ".bak")).RootElement;
        Assert.Equal("first", backup.GetProperty("k").GetString());
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Theory]
    [InlineData("{\"k\": \"trunc")]
    [InlineData("[1,2]")]
    [InlineData("{\"k\": \"\\ud800\"}")]
    [InlineData("")]
    [InlineData("{\"k\": \"newer\"} and more")]
    [InlineData("\uFEFF")]
    public void A_damaged_file_is_moved_aside_and_the_backup_is_used(string damaged)
    {
        // Two flushes leave "newer" in the main file and "good" in the backup, so reading "good"
        // later proves the value came from the backup.
        var store = Open();
        store.SetString("k", "good");
        store.Flush();
        store.SetString("k", "newer");
        store.Flush();
        File.WriteAllText(MainFile, damaged);

        var reopened = Open();

        Assert.Equal("good", reopened.GetString("k"));
        var aside = Assert.Single(Directory.GetFiles(folder, "store.json.unreadable-*"));
        // Compared as bytes, because reading as text would swallow a byte-order mark and hide a
        // difference in that row.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(damaged), File.ReadAllBytes(aside));
        Assert.Contains(log, l => l.Contains("could not be read", StringComparison.Ordinal));
        reopened.Flush();
        Assert.Equal("good", Open().GetString("k"));
    }

    [Fact]
    public void With_both_files_damaged_the_game_starts_empty_and_nothing_is_deleted()
    {
        File.WriteAllText(MainFile, "{");
        File.WriteAllText(MainFile + ".bak", "nope");
        var store = Open();
        Assert.False(store.HasKey("k"));
        Assert.Equal(2, Directory.GetFiles(folder, "*.unreadable-*").Length);
        // Both files are set aside, but the path reported is the main file's: its content is "{",
        // not the backup's "nope".
        Assert.Equal("{", File.ReadAllText(store.SetAsideAtStart!));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_folder_standing_at_the_store_s_name_is_moved_aside_whole_and_said_at_start(bool withBackup)
    {
        // A directory takes the exact path of the store file, with a note inside to show that the
        // move keeps its contents.
        Directory.CreateDirectory(Path.Combine(MainFile, "inside"));
        File.WriteAllText(Path.Combine(MainFile, "inside", "note.txt"), "mine");
        if (withBackup)
        {
            File.WriteAllText(MainFile + ".bak", "{\"k\":\"good\"}");
        }

        var store = Open();

        Assert.Equal(withBackup ? "good" : "", store.GetString("k"));
        var aside = Assert.Single(Directory.GetDirectories(folder, "store.json.unreadable-*"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "inside", "note.txt")));
        Assert.Single(log, l => l.StartsWith(MainFile + " could not be read (it is a folder", StringComparison.Ordinal));
        // Only a start without the player's values is worth telling them about.
        Assert.Equal(withBackup ? null : aside, store.SetAsideAtStart);

        // With the folder gone from the name, an ordinary write must succeed again.
        store.SetString("k", "next");
        store.Flush();
        Assert.False(store.LastWriteFailed);
        Assert.Equal("next", Open().GetString("k"));
    }

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory_and_says_so_once()
    {
        // A file stands where a parent folder is needed, so creating the data folder fails
        // whatever rights the user has. Both flushes fail, yet only one line is logged and the
        // latest value is still served from memory.
        var blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new FileKeyValueStore(Path.Combine(blocked, "data"), () => now);
        store.SetString("k", "v1");
        store.Flush();
        store.SetString("k", "v2");
        store.Flush();

        Assert.True(store.LastWriteFailed);
        Assert.Equal("v2", store.GetString("k"));
        Assert.Single(log, l => l.StartsWith("Could not write", StringComparison.Ordinal));
    }

    /// <summary>
    /// Escaped for embedding inside a JSON string. Its only backslashes are those escapes, so
    /// removing them gives the value the store should return.
    /// </summary>
    private const string Progress = "{\\\"ppc\\\":{\\\"a\\\":[{\\\"id\\\":0,\\\"d\\\":true}]}}";

    /// <summary>
    /// In the repeated-key rows the value with content wins in either order; a later "{}" or empty
    /// text does not replace it.
    /// </summary>
    public static TheoryData<string, string, string, string?> ValidStores() => new()
    {
        // what, file, the value read under "Controllers", a member kept as raw text
        { "a byte-order mark", "\uFEFF{\"Controllers\":\"" + Progress + "\"}", Progress.Replace("\\", ""), null },
        { "an unrelated key nested nine deep", "{\"Controllers\":\"" + Progress + "\",\"deep\":[[[[[[[[[1]]]]]]]]]}", Progress.Replace("\\", ""), "deep" },
        { "an unrelated key nested a thousand deep", "{\"deep\":" + new string('[', 1000) + new string(']', 1000) + ",\"Controllers\":\"" + Progress + "\"}", Progress.Replace("\\", ""), "deep" },
        { "the progress, then an empty document", "{\"Controllers\":\"" + Progress + "\",\"Controllers\":\"{}\"}", Progress.Replace("\\", ""), null },
        { "an empty document, then the progress", "{\"Controllers\":\"{}\",\"Controllers\":\"" + Progress + "\"}", Progress.Replace("\\", ""), null },
        { "the progress, then nothing", "{\"Controllers\":\"" + Progress + "\",\"Controllers\":\"\"}", Progress.Replace("\\", ""), null },
    };

    [Theory]
    [MemberData(nameof(ValidStores))]
    public void Valid_json_is_read_with_the_player_s_progress_and_kept_through_the_next_write(string what, string file, string controllers, string? raw)
    {
        // The encoding adds no byte-order mark of its own, so only the row that spells one out has
        // it.
        File.WriteAllText(MainFile, file, new System.Text.UTF8Encoding(false));
        var original = File.ReadAllText(MainFile);

        var store = Open();

        Assert.Equal(controllers, store.GetString("Controllers"));
        Assert.False(Directory.GetFiles(folder, "*.unreadable-*").Length > 0, $"{what}: the store was set aside");
        store.SetString("other", "x");
        store.Flush();
        // This parse has the default limit of 64 levels, so the thousand-deep row passes only if
        // the rewritten file no longer nests that member as arrays.
        var written = JsonDocument.Parse(File.ReadAllText(MainFile)).RootElement;
        Assert.Equal(controllers, written.GetProperty("Controllers").GetString());
        // The original text is parsed with a raised depth limit, since one row nests a thousand
        // arrays.
        if (raw != null)
        {
            // A member the game only keeps is written back as it was stored.
            var stored = JsonDocument.Parse(original, new JsonDocumentOptions { MaxDepth = 2000 }).RootElement.GetProperty(raw).GetRawText();
            Assert.Equal(stored, new FileKeyValueStore(folder).GetString(raw));
        }
    }

    [Fact]
    public void A_repeated_key_is_noted_and_a_value_not_kept_that_holds_content_is_set_aside()
    {
        // Both keys repeat, which accounts for the two log lines. For "k" both values hold
        // content, so the later one wins and the older moves to a new key; for "Controllers" the
        // loser is an empty document and gets no such key.
        File.WriteAllText(MainFile, "{\"k\":\"older\",\"Controllers\":\"{}\",\"k\":\"newer\",\"Controllers\":\"" + Progress + "\"}");

        var store = Open();

        Assert.Equal("newer", store.GetString("k"));
        Assert.Equal(Progress.Replace("\\", ""), store.GetString("Controllers"));
        Assert.Equal(2, log.Count(l => l.Contains("more than once", StringComparison.Ordinal)));
        // The empty document is worth nothing; the older text is set aside, not dropped.
        var aside = Assert.Single(store.Keys, k => k.StartsWith("k.repeated-", StringComparison.Ordinal));
        Assert.Equal("older", store.GetString(aside));
        Assert.DoesNotContain(store.Keys, k => k.StartsWith("Controllers.repeated-", StringComparison.Ordinal));
    }
}
