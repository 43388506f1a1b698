/*
 * Runs an artwork library through start-up, picture requests and changes of its files, and checks
 * the entries, the cache files and the log it leaves. With inline workers the work is done when
 * the call returns; with bounded workers its results wait until Drain is called. The worker tests
 * therefore poll through DrainUntil, StepUntil or a loop of their own, with a time limit, before
 * they assert. SVG texts go into a temporary folder made per test, and log messages arrive through
 * a static event that the constructor joins and Dispose leaves.
 */
using System.Collections.Concurrent;
using Quiltora.Engine;
using Quiltora.Game.Artworks;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Tests.Authoring.Artworks;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Artworks;

/// <summary>
/// xUnit builds a new instance for each test case, so the folder and the log start empty, and
/// Dispose runs even when an assertion fails.
/// </summary>
public sealed class ArtworkLibraryTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Messages can come from worker threads, so OnLog and the test that reads the list both lock
    /// the list itself.
    /// </summary>
    private readonly List<string> log = [];

    public ArtworkLibraryTests()
    {
        PlatformLog.ConsoleLevel = LogLevel.Error + 1;
        // The event is static: without the matching removal in Dispose it would keep this instance
        // alive and add later tests' messages to its list.
        PlatformLog.Written += OnLog;
    }

    public void Dispose()
    {
        PlatformLog.Written -= OnLog;
        folder.Dispose();
    }

    private void OnLog(LogLevel level, string message)
    {
        lock (log)
        {
            log.Add(message);
        }
    }

    /// <summary>The content folder, counting each open of each file.</summary>
    private sealed class CountingSource(IArtworkFileSource inner) : IArtworkFileSource
    {
        /// <summary>
        /// Two workers may read at once, hence the concurrent dictionary. Names compare ordinally,
        /// so two spellings that differ in case would count as two files.
        /// </summary>
        public ConcurrentDictionary<string, int> Opens { get; } = new(StringComparer.Ordinal);

        public IReadOnlyList<string> List() => inner.List();

        public byte[] Read(string file)
        {
            // Counted before the inner read, so an attempt that throws is counted too.
            Opens.AddOrUpdate(file, 1, (_, n) => n + 1);
            return inner.Read(file);
        }
    }

    /// <summary>
    /// Covers both ways of running the work. A count of 0 for a listed file means nothing read it;
    /// a count of 2 means some step of the start, the game or the share opened it again instead of
    /// reusing what was read.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_artwork_file_is_opened_once_per_start_cold_or_warm(bool onWorkers)
    {
        // Shared by both starts and kept by deleteOnDispose: false; otherwise the warm start would
        // find no cache and run as a second cold one.
        var dataDir = Directory.CreateTempSubdirectory("quiltora-test-").FullName;
        try
        {
            // The first start draws and caches everything; the second finds the cache. Each plays a game and shares it.
            foreach (var start in new[] { "cold", "warm" })
            {
                // A fresh counter per start, so the opens of the cold start do not add to those of
                // the warm one.
                var source = new CountingSource(new ArtworkFolder(ArtworkFolder.ContentFolder));
                using (var game = new GameHarness(dataDir, deleteOnDispose: false, artworks: dir => Started(source, dir, onWorkers)))
                {
                    Assert.True(StepUntil(game, () => UIMain.Instance is { IsOpen: true, InGamePuzzles.Count: > 0 }), start);
                    var loaded = false;
                    // Subscribed before OpenGame, so a load that finishes inside that call is not
                    // missed.
                    PuzzleGameController.OnLoaded += () => loaded = true;
                    PuzzleGameController.Instance!.OpenGame(PlayersPuzzleController.Instance!.Puzzles[0]);
                    Assert.True(StepUntil(game, () => loaded), start);
                    UIGame.Instance!._UI_Share();
                }
                var files = source.List();
                Assert.NotEmpty(files);
                // The start and the file name sit in both tuples only so that a failure prints
                // them. A file that was never opened has no key and yields 0.
                Assert.All(files, file => Assert.Equal((start, file, 1), (start, file, source.Opens.GetValueOrDefault(file))));
            }
        }
        finally
        {
            ScratchFolder.Delete(dataDir);
        }
    }

    /// <summary>Frames until the condition holds, giving the workers real time between them.</summary>
    private static bool StepUntil(GameHarness game, Func<bool> condition)
    {
        // Real time, not frames, bounds the wait, since the workers run on real time. The
        // condition is tested first, so one that already holds costs no frame, and a timeout
        // returns false so that the caller's assert can name the start.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }
            game.Driver.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// The cache lies under the harness's data folder, which is how the second start finds what the
    /// first stored. The library is already started when the harness receives it.
    /// </summary>
    private static ArtworkLibrary Started(IArtworkFileSource source, string dataDir, bool onWorkers)
    {
        var library = new ArtworkLibrary(source, Path.Combine(dataDir, "cache", "artworks"), onWorkers ? ArtworkWorkers.Bounded(2) : ArtworkWorkers.Inline);
        library.Start();
        return library;
    }

    [Fact]
    public void Worker_results_reach_the_entries_only_through_the_drain_on_the_main_thread()
    {
        folder.Write("a_sample.svg", ArtworkFixtures.Sample);
        folder.Write("b_doctype.svg", "<?xml version=\"1.0\"?><!DOCTYPE svg [<!ENTITY x \"y\">]>" + ArtworkFixtures.SvgText(ArtworkFixtures.GoodPiece));
        folder.Write("c_empty.svg", "");
        using var library = new ArtworkLibrary(new ArtworkFolder(folder.Path), Path.Combine(folder.Path, "cache"), ArtworkWorkers.Bounded(2));
        var changedOn = new List<int>();
        // Notes the thread of each raise, to be compared with the test's own thread after the
        // loop.
        library.GalleryChanged += () => changedOn.Add(Environment.CurrentManagedThreadId);

        library.Start();
        // Holds even if a worker has already finished, because no drain has run yet.
        Assert.All(library.Entries, e => Assert.Equal(ArtworkState.Unknown, e.State));
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (library.HasPending && DateTime.UtcNow < deadline)
        {
            // Gives the workers time to finish something before the check below; a result written
            // straight into an entry would then show up ahead of the drain.
            Thread.Sleep(5);
            // On the first pass no change has been raised, so one entry that has left Unknown is
            // enough to fail here.
            Assert.All(library.Entries.Where(e => e.State != ArtworkState.Unknown), e => Assert.NotEmpty(changedOn));
            library.Drain();
        }

        // The loop also ends at its deadline, and this line tells the two endings apart.
        Assert.False(library.HasPending);
        Assert.NotEmpty(changedOn);
        Assert.All(changedOn, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
        var states = library.Entries.ToDictionary(e => e.File);
        Assert.Equal(ArtworkState.PreviewReady, states["a_sample.svg"].State);
        // The sample's 001_block and 002_moved; its done group is not counted.
        Assert.Equal(2, states["a_sample.svg"].PiecesCount);
        Assert.NotNull(library.Preview("a_sample.svg"));
        foreach (var (file, reason) in new[] { ("b_doctype.svg", "DTD"), ("c_empty.svg", "empty") })
        {
            Assert.Equal(ArtworkState.Failed, states[file].State);
            Assert.Contains(reason, states[file].FailureReason);
            Assert.Null(library.Preview(file));
            lock (log)
            {
                // Exactly one line per unusable file: silence and a repeated report both fail.
                Assert.Single(log, line => line.Contains($"The artwork {file} is left out", StringComparison.Ordinal));
            }
        }
    }

    /// <summary>
    /// Inline workers let the states be asserted without waiting, yet GalleryChanged is still
    /// raised by Drain and not by the call that made the change.
    /// </summary>
    [Fact]
    public void One_picture_is_kept_and_files_can_come_and_go_while_the_game_runs()
    {
        folder.Write("a.svg", ArtworkFixtures.Sample);
        folder.Write("b.svg", ArtworkFixtures.Sample.Replace("#ff8000", "#00ffff", StringComparison.Ordinal));
        using var library = new ArtworkLibrary(new ArtworkFolder(folder.Path), Path.Combine(folder.Path, "cache"), ArtworkWorkers.Inline);
        var changes = 0;
        library.GalleryChanged += () => changes++;
        library.Start();
        // Kept so that the same object, not merely an equal one, can be demanded after the picture
        // is freed.
        var previewA = library.Preview("a.svg");
        Assert.NotNull(previewA);

        library.RequestPicture("a.svg");
        Assert.True(library.IsPictureSettled("a.svg"));
        Assert.Equal(ArtworkState.PictureReady, library.Find("a.svg")!.State);
        Assert.Equal(2, Puzzle.Of(library.Picture("a.svg")!).PiecesCount);

        // Opening another game frees the first picture; its preview stays the one the cards hold.
        library.RequestPicture("b.svg");
        Assert.Equal(ArtworkState.PreviewReady, library.Find("a.svg")!.State);
        Assert.Null(library.Picture("a.svg"));
        Assert.Same(previewA, library.Preview("a.svg"));
        Assert.Equal(ArtworkState.PictureReady, library.Find("b.svg")!.State);

        // A file taken away leaves the gallery; one added later joins it. The gallery hears of each at the next drain.
        library.Drain();
        // Drained and reset first, so that the count covers the removal and the addition alone.
        changes = 0;
        library.Remove("b.svg");
        // The entry of a removed file is not dropped: Find still returns it, and Entries still
        // lists it at the end of the test.
        Assert.Equal(ArtworkState.Unavailable, library.Find("b.svg")!.State);
        Assert.Null(library.Preview("b.svg"));
        Assert.Null(library.Picture("b.svg"));
        folder.Write("c.svg", ArtworkFixtures.Sample);
        Assert.Equal(ArtworkState.PreviewReady, library.Add("c.svg").State);
        Assert.Equal(0, changes);
        library.Drain();
        // One removal and one addition before the drain are merged into a single event.
        Assert.Equal(1, changes);
        Assert.Equal(["a.svg", "b.svg", "c.svg"], library.Entries.Select(e => e.File));
    }

    [Fact]
    public void A_first_start_draws_the_previews_only_and_a_picture_when_it_is_opened_or_made_current()
    {
        folder.Write("a.svg", ArtworkFixtures.Sample);
        folder.Write("b.svg", ArtworkFixtures.Sample.Replace("#ff8000", "#00ffff", StringComparison.Ordinal));
        folder.Write("c.svg", ArtworkFixtures.Sample.Replace("#ff8000", "#ff00ff", StringComparison.Ordinal));
        var cacheFolder = Path.Combine(folder.Path, "cache");
        // The cache folder is the evidence of what was drawn. Each name is cut at its first dot,
        // so one that begins with "b." yields "b"; repeats are kept, so a second stored picture of
        // the same artwork would fail the comparison. Sorting hides the order of drawing.
        string[] Pictures() => Directory.GetFiles(cacheFolder, "*.json").Select(Path.GetFileName).Where(n => !n!.EndsWith(".preview.json", StringComparison.Ordinal)).Select(n => n![..n!.IndexOf('.')]).Order().ToArray();
        string[] Previews() => Directory.GetFiles(cacheFolder, "*.preview.json").Select(n => Path.GetFileName(n)[..Path.GetFileName(n).IndexOf('.')]).Order().ToArray();
        using var library = new ArtworkLibrary(new ArtworkFolder(folder.Path), cacheFolder, ArtworkWorkers.Bounded(2));

        library.Start();
        Assert.True(DrainUntil(library, () => !library.HasPending));
        Assert.All(library.Entries, e => Assert.Equal(ArtworkState.PreviewReady, e.State));
        Assert.Equal(["a", "b", "c"], Previews());
        Assert.Empty(Pictures());

        // The gallery makes one current and the player opens another at once: the open one
        // comes first, the current one is drawn into the cache after it, and no other.
        library.PrepareAhead("b.svg");
        library.RequestPicture("a.svg");
        Assert.True(DrainUntil(library, () => library.IsPictureSettled("a.svg")));
        Assert.Equal(ArtworkState.PictureReady, library.Find("a.svg")!.State);
        // No entry state tells that a picture was drawn ahead, so the wait looks for its file in
        // the cache.
        Assert.True(DrainUntil(library, () => Pictures().Contains("b")));
        Assert.Equal(["a", "b"], Pictures());
        // Drawing ahead fills only the cache; the entry does not turn PictureReady until its
        // picture is requested.
        Assert.Equal(ArtworkState.PreviewReady, library.Find("b.svg")!.State);
    }

    [Fact]
    public void A_preview_to_draw_waits_for_the_start_up_and_holds_the_gallery_back_only_while_stored_ones_load()
    {
        var cacheFolder = Path.Combine(folder.Path, "cache");
        folder.Write("a.svg", ArtworkFixtures.Sample);
        // Disposed before b and c are written, so a alone has a stored preview.
        using (var before = new ArtworkLibrary(new ArtworkFolder(folder.Path), cacheFolder, ArtworkWorkers.Inline))
        {
            // A start before this one stored a's preview.
            before.Start();
        }
        folder.Write("b.svg", ArtworkFixtures.Sample.Replace("#ff8000", "#00ffff", StringComparison.Ordinal));
        // Read and scanned like the others; only its drawing fails (it has no viewBox).
        folder.Write("c.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\"><g id=\"001_a\"/></svg>");
        // Stands for the end of the start-up. It completes only at SetResult below, so the test
        // decides when drawing may begin.
        var startUp = new TaskCompletionSource();
        using var library = new ArtworkLibrary(new ArtworkFolder(folder.Path), cacheFolder, ArtworkWorkers.Bounded(2));
        var changes = 0;
        library.GalleryChanged += () => changes++;

        library.Start(drawPreviewsAfter: startUp.Task);
        // GalleryPending clears while HasPending stays true: the stored preview has loaded and the
        // two drawings still wait.
        Assert.True(DrainUntil(library, () => !library.GalleryPending));
        var (a, b, c) = (library.Find("a.svg")!, library.Find("b.svg")!, library.Find("c.svg")!);
        Assert.Equal(ArtworkState.PreviewReady, a.State);
        Assert.All(new[] { b, c }, e => Assert.Equal((ArtworkState.Unknown, true), (e.State, e.PreviewDrawing)));
        // The piece count comes from scanning the file, so it is known before anything is drawn.
        Assert.True(b.PiecesCount > 0);
        // Time enough for a drawing that ignored the gate to finish; the drain after it would then
        // publish the preview and fail the next assertion.
        Thread.Sleep(200);
        library.Drain();
        Assert.Null(b.Preview);
        Assert.True(library.HasPending);
        // What waits for the first phase (the music's synthesis) still waits.
        Assert.False(library.FirstPhaseDone.IsCompleted);
        var shown = changes;

        startUp.SetResult();
        Assert.True(DrainUntil(library, () => !library.HasPending));
        Assert.Equal(ArtworkState.PreviewReady, b.State);
        Assert.NotNull(b.Preview);
        Assert.Equal(ArtworkState.Failed, c.State);
        // Neither is coming any more: the gallery shows the one and leaves out the other.
        Assert.All(new[] { b, c }, e => Assert.False(e.PreviewDrawing));
        // The gallery hears of each: the preview that came and the file that turned out unusable.
        Assert.True(changes > shown);
        Assert.True(library.FirstPhaseDone.IsCompleted);
    }

    [Fact]
    public void What_waits_for_the_start_up_pictures_waits_for_the_current_one_drawn_ahead()
    {
        folder.Write("a.svg", ArtworkFixtures.Sample);
        folder.Write("b.svg", ArtworkFixtures.Sample.Replace("#ff8000", "#00ffff", StringComparison.Ordinal));
        var cacheFolder = Path.Combine(folder.Path, "cache");
        // True once a stored file of this artwork other than its preview exists.
        bool Drawn(string id) => Directory.GetFiles(cacheFolder, id + ".*.json").Any(n => !n.EndsWith(".preview.json", StringComparison.Ordinal));
        using var library = new ArtworkLibrary(new ArtworkFolder(folder.Path), cacheFolder, ArtworkWorkers.Bounded(2));
        library.Start();
        // The gallery makes b current while the previews are still being drawn.
        library.PrepareAhead("b.svg");

        // b was requested ahead during the first phase, so this task must outlast that phase and
        // end only when b's picture is stored.
        Assert.True(DrainUntil(library, () => library.FirstPicturesDone.IsCompleted));
        Assert.True(library.FirstPhaseDone.IsCompleted);
        Assert.True(Drawn("b"), "the music would start while b is drawn");
        Assert.False(Drawn("a"));

        // With nothing ahead it is the first phase; a library disposed early lets it go.
        using var quiet = new ArtworkLibrary(new ArtworkFolder(folder.Path), cacheFolder, ArtworkWorkers.Bounded(2));
        quiet.Start();
        Assert.True(DrainUntil(quiet, () => quiet.FirstPhaseDone.IsCompleted));
        quiet.Drain();
        Assert.True(quiet.FirstPicturesDone.IsCompleted);
        var early = new ArtworkLibrary(new ArtworkFolder(folder.Path), Path.Combine(folder.Path, "other"), ArtworkWorkers.Bounded(2));
        // This gate never completes and the cache folder is new, so only Dispose can end the wait.
        early.Start(drawPreviewsAfter: new TaskCompletionSource().Task);
        early.Dispose();
        Assert.True(early.FirstPicturesDone.IsCompleted);
    }

    /// <summary>
    /// Drawing the preview alone must take no shortcut that shows: sizes are compared first, then
    /// the page byte for byte, without a tolerance.
    /// </summary>
    [Fact]
    public void A_preview_drawn_alone_is_the_preview_of_the_whole_drawing()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(ArtworkFixtures.Sample);
        var sheet = Quiltora.Game.Authoring.Artworks.ArtworkRasterizer.Rasterize("sample", bytes);
        var (page, sprite) = Quiltora.Game.Authoring.Artworks.ArtworkRasterizer.RasterizePreview("sample", bytes);
        var whole = sheet.Pages[sheet.Preview.Page];
        Assert.Equal((sheet.Preview.W, sheet.Preview.H), (sprite.W, sprite.H));
        Assert.Equal((whole.Width, whole.Height), (page.Width, page.Height));
        Assert.Equal(whole.Pixels, page.Pixels);
    }

    /// <summary>
    /// Call it on the test's thread, because Drain raises GalleryChanged on its caller's thread.
    /// The condition is checked again after each drain, and a timeout returns false.
    /// </summary>
    private static bool DrainUntil(ArtworkLibrary library, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }
            Thread.Sleep(2);
            library.Drain();
        }
        return true;
    }
}
