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
        Assert.Equal(DataFolderLockState.HeldByAnother, DataFolderLock.TryTake(scratch, out var second, out var problem));
        Assert.Null(second);
        Assert.Contains($"process {Environment.ProcessId}", problem, StringComparison.Ordinal);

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
        var before = File.ReadAllBytes(store);
        // This test process plays the first game: it holds the folder.
        Assert.Equal(DataFolderLockState.Taken, DataFolderLock.TryTake(data, out var first, out _));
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
}
