/*
 * Tests the two rules about the data folder: who may hold it and where it is. The lock tests take
 * DataFolderLock in this process and then try again, either here or from a real second game
 * started through GameProcess. The location tests call DataFolder.Resolve with made-up variables,
 * and one starts the game with a relative home to see the refusal from outside. All files live in
 * a scratch folder that is deleted after each test.
 */
using Quiltora.Engine;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.CommandLineParsing;

/// <summary>
/// One game to a data folder, and the folder always an absolute one: a second game on the same
/// folder says so and leaves, and a home that can't be found is said, not guessed.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string scratch = Directory.CreateTempSubdirectory("quiltora-test-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [Fact]
    public void A_second_lock_on_the_folder_is_refused_while_the_first_is_held_and_taken_once_it_is_gone()
    {
        Assert.Equal(DataFolderLockState.Taken, DataFolderLock.TryTake(scratch, out var first, out _));
        // The second attempt comes from the same process, so the lock must refuse that too and not
        // only other processes.
        Assert.Equal(DataFolderLockState.HeldByAnother, DataFolderLock.TryTake(scratch, out var second, out var problem));
        Assert.Null(second);
        // The message names the holder, which here is this very process.
        Assert.Contains($"process {Environment.ProcessId}", problem, StringComparison.Ordinal);

        // The lock lasts as long as the object, and disposing it is what frees the folder.
        first!.Dispose();
        Assert.Equal(DataFolderLockState.Taken, DataFolderLock.TryTake(scratch, out var third, out _));
        third!.Dispose();
    }

    [Fact]
    public void A_link_standing_at_the_lock_s_name_is_not_followed()
    {
        var victim = Path.Combine(scratch, "victim.txt");
        File.WriteAllText(victim, "someone else's file");
        File.CreateSymbolicLink(Path.Combine(scratch, DataFolderLock.FileName), victim);

        // Unavailable is a different answer from HeldByAnother: no game holds the folder, the lock
        // just can't be made there. Opening through the link would have put the victim's content
        // at risk, so it is compared afterwards.
        Assert.Equal(DataFolderLockState.Unavailable, DataFolderLock.TryTake(scratch, out var held, out _));
        Assert.Null(held);
        Assert.Equal("someone else's file", File.ReadAllText(victim));
    }

    [Fact]
    public void A_second_game_on_a_folder_in_use_says_so_exits_1_and_leaves_the_store_alone()
    {
        var data = Path.Combine(scratch, "data");
        Directory.CreateDirectory(data);
        var store = Path.Combine(data, FileKeyValueStore.FileName);
        File.WriteAllText(store, """{"Controllers":"{\"ppc\":{\"a\":[{\"id\":0,\"d\":true}]}}"}""");
        // Bytes are compared instead of parsed JSON, so even a rewrite with the same meaning would
        // fail the test.
        var before = File.ReadAllBytes(store);
        // This test process plays the first game: it holds the folder.
        Assert.Equal(DataFolderLockState.Taken, DataFolderLock.TryTake(data, out var first, out _));
        // Listed while the lock is held and compared after its release, so neither the second game
        // nor the release may add or remove an entry.
        var files = Directory.GetFileSystemEntries(data).Order().ToList();
        using (first)
        {
            var second = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", data], scratch);

            Assert.Equal(1, second.ExitCode);
            Assert.Contains("already", second.Errors, StringComparison.Ordinal);
            Assert.Contains(data, second.Errors, StringComparison.Ordinal);
        }
        Assert.Equal(before, File.ReadAllBytes(store));
        Assert.Equal(files, Directory.GetFileSystemEntries(data).Order());
    }

    [Fact]
    public void A_relative_home_is_refused_with_exit_1_and_nothing_is_made_under_the_current_folder()
    {
        var outcome = GameProcess.Run(["--headless", "--frames", "30"], scratch, new Dictionary<string, string?>
        {
            ["HOME"] = "relative/home",
            ["XDG_DATA_HOME"] = null,
        });

        Assert.Equal(1, outcome.ExitCode);
        Assert.Contains("--data-dir", outcome.Errors, StringComparison.Ordinal);
        // A relative home resolves against the current folder, so using it would have left a
        // "relative" folder here.
        Assert.Empty(Directory.GetFileSystemEntries(scratch));
    }

    /// <summary>
    /// An absolute XDG_DATA_HOME wins whatever HOME is; a relative or empty one is passed over.
    /// HOME comes next, and a relative HOME ends the search without trying the account's home. That
    /// one counts only when HOME is unset or empty, and must be absolute as well.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?> Homes() => new()
    {
        // XDG_DATA_HOME, HOME, the account's home, the data folder (null: none, exit 1)
        { "/data/xdg", "/home/ana", null, "/data/xdg/quiltora" },
        { "/data/xdg", "relative", null, "/data/xdg/quiltora" },
        { "relative/xdg", "/home/ana", null, "/home/ana/.local/share/quiltora" },
        { "", "/home/ana", null, "/home/ana/.local/share/quiltora" },
        { null, "/home/ana", "/home/other", "/home/ana/.local/share/quiltora" },
        { null, "relative/home", "/home/ana", null },
        { null, ".", "/home/ana", null },
        { "relative/xdg", "relative/home", null, null },
        { null, null, "/home/ana", "/home/ana/.local/share/quiltora" },
        { null, "", "/home/ana", "/home/ana/.local/share/quiltora" },
        { null, null, null, null },
        { null, null, "relative", null },
    };

    [Theory]
    [MemberData(nameof(Homes))]
    public void The_data_folder_is_absolute_or_there_is_none(string? xdg, string? home, string? account, string? expected)
    {
        // Lookups go to this dictionary, so the process's real environment plays no part. A null
        // value reads the same as a missing variable.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        var found = DataFolder.Resolve(n => environment.GetValueOrDefault(n), account, out var problem);

        Assert.Equal(expected, found);
        // A folder and a problem exclude each other: each row gives exactly one of them.
        Assert.Equal(expected == null, problem != null);
    }
}
