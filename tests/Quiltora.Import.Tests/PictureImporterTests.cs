/*
 * Drives the picture importer through its interface, as a caller that wants a preview before
 * deciding would. Preparing reads a source file and returns a result that carries either a
 * preview, the id of an artwork imported before, or an error; storing takes that same result and
 * is the step that writes. The tests list the data folder after each stage to show that preparing,
 * failing and cancelling leave it empty.
 */
using Quiltora.Game.Artworks;

namespace Quiltora.Import.Tests;

/// <summary>The two steps the import window takes: prepare on a worker and look, then keep or leave.</summary>
public sealed class PictureImporterTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("quiltora-importer-test-").FullName;
    private readonly string sources = Directory.CreateTempSubdirectory("quiltora-importer-src-").FullName;

    public void Dispose()
    {
        Directory.Delete(dataDir, recursive: true);
        Directory.Delete(sources, recursive: true);
    }

    private string Source(string name, byte[] bytes)
    {
        var path = Path.Combine(sources, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// A data folder that does not exist counts as empty, and lock files do not count as stored
    /// data.
    /// </summary>
    private string[] DataFiles() => Directory.Exists(dataDir) ? Directory.GetFiles(dataDir, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)).ToArray() : [];

    [Fact]
    public void A_prepared_picture_is_shown_before_anything_is_written_and_kept_under_the_chosen_name()
    {
        IPictureImporter importer = new PictureImporter(dataDir);
        var path = Source("beach_day.png", TestPictures.Png(TestPictures.FlatShapes));
        var seen = new List<float>();

        var prepared = importer.Prepare(path, 20, new Inline(seen.Add), CancellationToken.None);

        Assert.Null(prepared.Error);
        Assert.Equal("Beach day", prepared.Name);
        Assert.InRange(prepared.Pieces, 18, 20);
        var preview = Assert.IsType<PicturePreview>(prepared.Preview);
        // 320 × 240 fitted into 512: the preview keeps the picture's shape.
        Assert.Equal((512, 384), (preview.Width, preview.Height));
        Assert.Equal(preview.Width * preview.Height * 4, preview.Rgba.Length);
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(1f, seen[^1]);
        // The heart of the two steps: with a full preview in hand, nothing has been written yet.
        Assert.Empty(DataFiles());

        // A blank name falls back to the one suggested from the file name, so the artwork is still
        // called "Beach day".
        var stored = importer.Store(prepared, "  ");
        var kept = Assert.Single(new PlayerCatalogue(dataDir).Read());
        Assert.Equal(new StoredPicture(kept.Id, false, null), stored);
        Assert.Equal("Beach day", kept.Name);

        // The same bytes under another name and piece count are recognised while preparing, so
        // there is no preview, and storing returns the existing id without adding an entry.
        var again = importer.Prepare(Source("same again.png", File.ReadAllBytes(path)), 40, null, CancellationToken.None);
        Assert.Equal(kept.Id, again.ImportedBefore);
        Assert.Null(again.Preview);
        Assert.Equal(new StoredPicture(kept.Id, true, null), importer.Store(again, "Another name"));
        Assert.Single(new PlayerCatalogue(dataDir).Read());
    }

    [Fact]
    public void A_file_that_cannot_be_used_says_why_and_cannot_be_stored()
    {
        IPictureImporter importer = new PictureImporter(dataDir);
        // The first 300 bytes of a PNG under a JPEG ending. The reason must be the missing data,
        // not the wrong ending.
        var path = Source("holiday.jpg", TestPictures.Png(TestPictures.Gradient)[..300]);

        var prepared = importer.Prepare(path, 40, null, CancellationToken.None);
        // Storing a failed preparation does not throw; it hands the same error back with no id.
        var stored = importer.Store(prepared, "Holiday");

        Assert.Contains("cut short", prepared.Error, StringComparison.Ordinal);
        Assert.Equal(RefusalReason.CutShort, prepared.Refusal!.Reason);
        Assert.True(prepared.Failed);
        Assert.Null(stored.ArtworkId);
        Assert.Equal(prepared.Error, stored.Error);
        Assert.Empty(DataFiles());
    }

    [Fact]
    public void A_cancelled_preparation_throws_and_writes_nothing()
    {
        IPictureImporter importer = new PictureImporter(dataDir);
        var path = Source("sky.png", TestPictures.Png(TestPictures.Gradient));
        using var cancel = new CancellationTokenSource();
        // Cancelled before the call starts, so preparing must throw by itself and not return a
        // result marked as failed.
        cancel.Cancel();

        Assert.ThrowsAny<OperationCanceledException>(() => importer.Prepare(path, 40, null, cancel.Token));
        Assert.Empty(DataFiles());
    }

    private sealed class Inline(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }
}
