/*
 * Runs FileKeyValueStore against a real folder and checks how its temporary files are named,
 * flushed, renamed and cleaned up. xUnit builds the class anew for each test case, so the
 * constructor and Dispose give every case its own folder and its own list of log messages. Some
 * tests judge by the files left on disk; the two that look at the steps of a write pass in a
 * RecordingDisk and read its Calls.
 */
namespace Quiltora.Engine.Tests.Platform;

/// <summary>
/// Each write of the store goes through a temporary file of its own: a link planted where a
/// temporary file used to be is never followed, and two stores on one folder never rename each
/// other's files.
/// </summary>
public sealed class StoreTemporaryFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quiltora-store-").FullName;
    private readonly List<string> log = new();

    public StoreTemporaryFileTests()
    {
        PlatformLog.ConsoleLevel = LogLevel.Error + 1;
        PlatformLog.Written += OnLog;
    }

    private void OnLog(LogLevel level, string message)
    {
        // Messages can come from both threads of the parallel test, and List does not support
        // writes from two threads at once.
        lock (log)
        {
            log.Add(message);
        }
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this instance alive and feed it
        // messages from later tests.
        PlatformLog.Written -= OnLog;
        Directory.Delete(folder, recursive: true);
    }

    private string MainFile => Path.Combine(folder, FileKeyValueStore.FileName);

    [Theory]
    [InlineData(".tmp")]
    [InlineData(".bak.tmp")]
    public void A_link_standing_at_a_temporary_name_is_left_alone_and_its_target_untouched(string suffix)
    {
        var victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(victim, "someone else's file");
        File.CreateSymbolicLink(MainFile + suffix, victim);

        var store = new FileKeyValueStore(folder);
        store.SetString("k", "first");
        store.Flush();
        // The first flush finds no main file; the second finds one and so also writes a backup,
        // which brings the .bak.tmp case into play.
        store.SetString("k", "second");
        store.Flush();

        Assert.Equal("someone else's file", File.ReadAllText(victim));
        Assert.Equal("second", new FileKeyValueStore(folder).GetString("k"));
        Assert.Empty(log);
    }

    [Fact]
    public void Two_stores_writing_at_once_on_one_folder_never_take_each_other_s_temporary_file()
    {
        var a = new FileKeyValueStore(folder);
        var b = new FileKeyValueStore(folder);
        Parallel.For(0, 2, i =>
        {
            var store = i == 0 ? a : b;
            for (var n = 0; n < 60; n++)
            {
                store.SetString("k", $"{i}:{n}");
                store.Flush();
            }
        });

        Assert.False(a.LastWriteFailed || b.LastWriteFailed);
        Assert.Empty(log);
        // Either store may rename last, but the last write of each is n = 59, so the file must
        // hold 0:59 or 1:59.
        Assert.Matches("^[01]:59$", new FileKeyValueStore(folder).GetString("k"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void The_temporary_file_is_flushed_whole_before_it_is_renamed_and_the_folder_after()
    {
        var disk = new RecordingDisk();
        var store = new FileKeyValueStore(folder, disk: disk);
        store.SetString("k", "value");
        store.Flush();

        var length = new FileInfo(MainFile).Length;
        var create = Assert.Single(disk.Calls, c => c.StartsWith("create ", StringComparison.Ordinal));
        var temporary = create["create ".Length..];
        Assert.StartsWith(FileKeyValueStore.FileName + ".", temporary, StringComparison.Ordinal);
        // Flushing before the rename means the final name cannot point at bytes still unwritten;
        // syncing the folder afterwards makes the rename itself last. The flushed length equals
        // that of the finished file, so nothing was added after the flush.
        Assert.Equal(
            [create, $"flush {temporary} {length}", $"replace {temporary} {FileKeyValueStore.FileName}", "sync " + folder],
            disk.Calls);
    }

    [Fact]
    public void Every_write_gets_a_new_temporary_name_and_the_backup_is_written_the_same_way()
    {
        var disk = new RecordingDisk();
        var store = new FileKeyValueStore(folder, disk: disk);
        foreach (var value in new[] { "a", "b", "c" })
        {
            store.SetString("k", value);
            store.Flush();
        }

        var created = disk.Calls.Where(c => c.StartsWith("create ", StringComparison.Ordinal)).ToList();
        // One write with no file before it, then two with a backup each.
        Assert.Equal(5, created.Count);
        Assert.Equal(created.Count, created.Distinct().Count());
        // The leading space makes the whole last word match, so this counts the replaces whose
        // target is the backup: one each for b and c.
        Assert.Equal(2, disk.Calls.Count(c => c.EndsWith(" " + FileKeyValueStore.FileName + FileKeyValueStore.BackupSuffix, StringComparison.Ordinal)));
        Assert.Equal("b", System.Text.Json.JsonDocument.Parse(File.ReadAllText(MainFile + ".bak")).RootElement.GetProperty("k").GetString());
    }

    [Fact]
    public void Temporary_files_left_by_a_cut_off_write_go_at_start_unless_they_may_still_be_written()
    {
        string Leftover(string of, string hex, TimeSpan age)
        {
            var path = $"{of}.{hex}.tmp";
            File.WriteAllText(path, "{\"k\":\"cut");
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow - age);
            return path;
        }
        var stale = Leftover(MainFile, "0123456789abcdef", TimeSpan.FromHours(1));
        var staleBackup = Leftover(MainFile + ".bak", "fedcba9876543210", TimeSpan.FromHours(1));
        // Just written, so another store may still be busy with it; the same kind of name an hour
        // old is removed.
        var fresh = Leftover(MainFile, "00112233445566aa", TimeSpan.Zero);
        // Old enough to go, but its name does not begin with the store's file name, so age alone
        // must not decide.
        var notOurs = Path.Combine(folder, "notes.tmp");
        File.WriteAllText(notOurs, "");
        File.SetLastWriteTimeUtc(notOurs, DateTime.UtcNow - TimeSpan.FromHours(1));

        _ = new FileKeyValueStore(folder);

        Assert.False(File.Exists(stale) || File.Exists(staleBackup));
        Assert.True(File.Exists(fresh) && File.Exists(notOurs));
    }
}
