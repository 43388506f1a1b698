using Quiltora.Game.Localisation;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Reliability;

/// <summary>
/// A store the game can't read at start, with no backup to fall back on: the player is told in
/// the game (not only in a log they never see) and where the old data went, and nothing of it
/// is lost; the new progress is written as usual.
/// </summary>
public sealed class UnreadableStoreTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("quiltora-test-").FullName;

    public void Dispose() => ScratchFolder.Delete(dataDir);

    private string StorePath => Path.Combine(dataDir, Engine.FileKeyValueStore.FileName);

    private static string? Banner
    {
        get
        {
            var text = Quiltora.Game.Hints.HintsController.Instance!.textHint!;
            return text.SceneObject.ActiveInHierarchy ? text.textField!.Text : null;
        }
    }

    public static TheoryData<string> Obstacles => new() { "folder", "damaged file" };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void The_player_is_told_at_start_and_the_old_data_is_kept(string obstacle)
    {
        if (obstacle == "folder")
        {
            Directory.CreateDirectory(StorePath);
            File.WriteAllText(Path.Combine(StorePath, "note.txt"), "mine");
        }
        else
        {
            File.WriteAllText(StorePath, "{\"Controllers\": \"{\\\"ppc\\\":");
        }

        string aside;
        using (var game = new GameHarness(dataDir, deleteOnDispose: false))
        {
            game.Driver.Step(10);

            aside = game.Store.SetAsideAtStart!;
            Assert.Equal("store_unreadable".Locale().Replace("{0}", aside, StringComparison.Ordinal), Banner);
            Assert.Contains(game.Log, l => l.StartsWith(StorePath + " could not be read", StringComparison.Ordinal));
            game.Store.Flush();
            Assert.False(game.Store.LastWriteFailed);
        }

        Assert.True(File.Exists(StorePath));
        if (obstacle == "folder")
        {
            Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "note.txt")));
        }
        else
        {
            Assert.StartsWith("{\"Controllers\"", File.ReadAllText(aside), StringComparison.Ordinal);
        }

        // Told once: the next start reads the new store and says nothing.
        using var again = new GameHarness(dataDir, deleteOnDispose: false);
        again.Driver.Step(10);
        Assert.Null(again.Store.SetAsideAtStart);
        Assert.Null(Banner);
    }
}
