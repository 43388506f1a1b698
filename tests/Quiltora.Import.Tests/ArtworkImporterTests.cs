/*
 * Checks importing SVG files into a player's catalogue, and taking artworks out again, against
 * real folders on disk. A test writes its input into one temporary folder, runs the importer over
 * a catalogue rooted in another, then reads the result back through the catalogue or compares the
 * data folder's bytes before and after. The failure tests look at both the message and the refusal
 * code. The removal tests also edit a saved progress document held in memory, which is a separate
 * call from removing the artwork.
 */
using System.Text;
using Quiltora.Engine;
using Quiltora.Game.Artworks;
using Quiltora.Game.Core;

namespace Quiltora.Import.Tests;

public sealed class ArtworkImporterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share these
    /// folders and ids or hashes from one cannot reach another.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("quiltora-import-test-").FullName;
    private readonly string sources = Directory.CreateTempSubdirectory("quiltora-import-src-").FullName;

    public void Dispose()
    {
        Directory.Delete(dataDir, recursive: true);
        Directory.Delete(sources, recursive: true);
    }

    /// <summary>
    /// Makes a new catalogue object on each use. An assertion therefore looks through a different
    /// instance than the one the importer was given, and sees only what reached the folder.
    /// </summary>
    private PlayerCatalogue Catalogue => new(dataDir);

    private string Source(string name, string text)
    {
        var path = Path.Combine(sources, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Copies the fixture's text into the source folder first, so an importer that changed or
    /// deleted its input would spoil the copy and not the fixture other tests read.
    /// </summary>
    private string Fixture(string name) => Source(name, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", name)));

    /// <summary>Every file under the data folder with its bytes, to see that nothing changed.</summary>
    private Dictionary<string, string> Snapshot() => Directory.GetFiles(dataDir, "*", SearchOption.AllDirectories)
        .Where(f => !f.EndsWith(".lock", StringComparison.Ordinal))
        .ToDictionary(f => f, f => Convert.ToBase64String(File.ReadAllBytes(f)));

    [Fact]
    public void An_import_stores_the_artwork_under_its_hash_and_leaves_the_source_alone()
    {
        var path = Fixture("nested_transforms.svg");
        var before = File.ReadAllBytes(path);

        var (artwork, again) = new ArtworkImporter(Catalogue).ImportFile(path, 20);

        Assert.False(again);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.True(artwork.Id >= PlayerCatalogue.FirstId);
        Assert.Equal("Nested transforms", artwork.Name);
        // The stored name is 32 lowercase hex digits plus the extension, with nothing of the
        // source file's name in it.
        Assert.Matches("^[0-9a-f]{32}\\.svg$", artwork.File);
        Assert.True(File.Exists(Catalogue.PathOf(artwork)));
        Assert.Equal([artwork], Catalogue.Read());
    }

    [Fact]
    public void The_same_file_imported_again_is_found_not_copied()
    {
        var path = Fixture("use_and_symbols.svg");
        var first = new ArtworkImporter(Catalogue).ImportFile(path, 20, name: "Stars");
        // Same text under another file name, and imported below with 40 instead of 20 and without
        // a name. Only the content is left to match on, and the first artwork must come back
        // unchanged.
        var copy = Source("copy of it.svg", File.ReadAllText(path));

        var second = new ArtworkImporter(Catalogue).ImportFile(copy, 40);

        Assert.True(second.ImportedBefore);
        Assert.Equal(first.Artwork, second.Artwork);
        Assert.Single(Catalogue.Read());
    }

    [Fact]
    public void Ids_are_never_given_twice_even_after_a_removal()
    {
        var importer = new ArtworkImporter(Catalogue);
        var a = importer.ImportFile(Fixture("nested_transforms.svg"), 20).Artwork;
        var b = importer.ImportFile(Fixture("use_and_symbols.svg"), 20).Artwork;
        // Removes the newest artwork, which is the telling case: only a is left, so an id worked
        // out as "highest present plus one" would hand b's id out again. The third import must get
        // a + 2.
        Assert.True(Catalogue.Remove(b.Id));

        var c = importer.ImportFile(Fixture("gradients_and_clips.svg"), 20).Artwork;

        Assert.Equal([a.Id, a.Id + 1, a.Id + 2], new[] { a.Id, b.Id, c.Id });
        Assert.Equal([a.Id, c.Id], Catalogue.Read().Select(x => x.Id));
    }

    /// <summary>
    /// Each row gives a file name, its bytes, words the message must contain and the refusal code.
    /// The cut SVG stops inside a tag, so it is not well-formed XML; the one with a single rect is
    /// well formed and is refused for its content.
    /// </summary>
    public static TheoryData<string, byte[], string, RefusalReason> BadFiles => new()
    {
        { "empty.svg", [], "empty", RefusalReason.Empty },
        { "notes.txt", Encoding.UTF8.GetBytes("just some words"), "not a picture", RefusalReason.NotAPicture },
        { "cut.svg", Encoding.UTF8.GetBytes("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 9 9\"><rect width=\"4\" height=\"4\"/><rect x=\"5\""), "not a readable SVG", RefusalReason.DamagedSvg },
        { "one.svg", Encoding.UTF8.GetBytes("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 9 9\"><rect width=\"4\" height=\"4\"/></svg>"), "single shape", RefusalReason.OneShape },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_refused_file_leaves_the_data_folder_as_it_was(string name, byte[] bytes, string reason, RefusalReason code)
    {
        // A good import comes first so that the snapshot has files in it. With an empty folder the
        // comparison could not show that existing artworks survive a refusal.
        new ArtworkImporter(Catalogue).ImportFile(Fixture("nested_transforms.svg"), 20);
        var before = Snapshot();
        var path = Path.Combine(sources, name);
        File.WriteAllBytes(path, bytes);

        var refused = Assert.Throws<ImportException>(() => new ArtworkImporter(Catalogue).ImportFile(path, 20));

        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
        Assert.Equal(code, refused.Refusal.Reason);
        Assert.Equal(refused.Message, refused.Refusal.Detail);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void A_file_that_is_gone_or_a_folder_is_refused_by_name()
    {
        var importer = new ArtworkImporter(Catalogue);
        var gone = Assert.Throws<ImportException>(() => importer.ImportFile(Path.Combine(sources, "gone.svg"), 20));
        Assert.Contains("not there", gone.Message, StringComparison.Ordinal);
        Assert.Equal(RefusalReason.Missing, gone.Refusal.Reason);
        // Passes the source folder itself, which exists, so this must be told apart from the
        // missing path above.
        var folder = Assert.Throws<ImportException>(() => importer.ImportFile(sources, 20));
        Assert.Contains("folder", folder.Message, StringComparison.Ordinal);
        Assert.Equal(RefusalReason.Folder, folder.Refusal.Reason);
    }

    [Fact]
    public void An_artwork_folder_that_cannot_be_made_refuses_with_the_place_and_keeps_nothing()
    {
        // A file standing where the folder goes: the same failure a read-only data folder gives.
        File.WriteAllText(Path.Combine(dataDir, PlayerCatalogue.FolderName), "in the way");

        var refused = Assert.Throws<ImportException>(() => new ArtworkImporter(Catalogue).ImportFile(Fixture("nested_transforms.svg"), 20));

        Assert.Contains(PlayerCatalogue.FolderName, refused.Message, StringComparison.Ordinal);
        Assert.Equal("in the way", File.ReadAllText(Path.Combine(dataDir, PlayerCatalogue.FolderName)));
    }

    [Fact]
    public void Removing_an_artwork_takes_its_file_and_its_progress_and_nothing_else()
    {
        var artwork = new ArtworkImporter(Catalogue).ImportFile(Fixture("nested_transforms.svg"), 20).Artwork;
        var store = new MemoryKeyValueStore();
        // With three dollar signs only triple braces insert a value, so the JSON's own single and
        // double braces stay as text. The document holds another artwork's entry and an unrelated
        // section, both of which must survive.
        store.SetString(Serializer.StoreKey, $$$"""{"ppc":{"a":[{"id":0,"d":true},{"id":{{{artwork.Id}}},"d":false,"p":["001_piece_01"]}]},"sc":{"v":1}}""");

        Assert.True(Catalogue.Remove(artwork.Id));
        Assert.True(SavedProgress.Forget(store, artwork.Id));

        Assert.False(File.Exists(Catalogue.PathOf(artwork)));
        Assert.Empty(Catalogue.Read());
        // Compares the whole text, so a change in key order or spacing fails here as well as a
        // lost entry.
        Assert.Equal("""{"ppc":{"a":[{"id":0,"d":true}]},"sc":{"v":1}}""", store.GetString(Serializer.StoreKey));
        // A second removal of the same id finds nothing and reports false instead of throwing.
        Assert.False(Catalogue.Remove(artwork.Id));
    }

    [Fact]
    public void An_unreadable_save_document_is_never_rewritten_by_a_removal()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(Serializer.StoreKey, "{not json");

        // False means nothing was forgotten; the text must then still be there character for
        // character, since writing a fresh document would lose whatever the player had.
        Assert.False(SavedProgress.Forget(store, PlayerCatalogue.FirstId));
        Assert.Equal("{not json", store.GetString(Serializer.StoreKey));
    }
}
