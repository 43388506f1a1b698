using System.Collections.Concurrent;
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring.Artworks;
using Quiltora.Game.Services;

namespace Quiltora.Game.Artworks;

/// <summary>
/// The game's artworks: one entry per file, read and hashed once, scanned by the guard, its
/// preview and picture loaded on worker threads (through the disk cache when there is a data
/// folder). Workers hand their results to a queue that <see cref="Drain"/> applies on the main
/// thread, once a frame, so entries, textures and scene objects are only touched there and the
/// frame never waits for a worker. Only one whole picture is kept: its pages take tens of MiB
/// in memory and as many on the GPU. The start draws previews only; a picture is drawn when it
/// is opened, or ahead into the disk cache when the gallery makes it current, and only one
/// picture is on a worker at a time, so memory does not grow with the cores.
/// </summary>
public sealed class ArtworkLibrary : IDisposable
{
    /// <summary>Artwork pixels per world unit unless the catalogue says otherwise (content/data/puzzles.json, "PixelsPerUnit").</summary>
    public const float DefaultPixelsPerUnit = 33.333f;

    private readonly IArtworkFileSource source;
    private readonly ArtworkWorkers workers;
    private readonly ArtworkCache? cache;
    private readonly Dictionary<string, ArtworkEntry> entries = new(StringComparer.Ordinal);
    private readonly List<ArtworkEntry> ordered = new();
    private readonly ConcurrentQueue<Action> posted = new();
    private string? wantedPicture;
    private string? aheadPicture;
    private bool pictureBusy;
    private bool galleryChanged;
    private Task drawPreviewsAfter = Task.CompletedTask;
    private volatile bool disposed;
    private bool started;
    // Continued off the main thread: what waits on it must not run inside a drain.
    private readonly TaskCompletionSource firstPhaseDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource firstPicturesDone = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="source">Where the files are read.</param>
    /// <param name="cacheFolder">The disk cache (&lt;dataDir&gt;/cache/artworks), or null to draw every time.</param>
    /// <param name="workers">Where the slow work runs.</param>
    public ArtworkLibrary(IArtworkFileSource source, string? cacheFolder, ArtworkWorkers workers)
    {
        this.source = source;
        this.workers = workers;
        cache = cacheFolder == null ? null : new ArtworkCache(cacheFolder, message => Post(() => PlatformLog.Warning(message)));
    }

    public float PixelsPerUnit { get; set; } = DefaultPixelsPerUnit;

    /// <summary>The size step pictures are drawn at (<see cref="ArtworkRasterizer.ScaleOf"/>); 0, the viewBox's size, until <see cref="ShowPicturesAt"/> says more.</summary>
    public int PictureStep { get; private set; }

    /// <summary>
    /// Raised on the main thread when the open game's picture came again, drawn at a larger step
    /// (a larger window, a zoom): with the sprites it replaces. The old ones' textures are freed
    /// as soon as the handlers return, so whoever shows them must take the new ones
    /// (<see cref="PictureTemplate.ReplaceSprites"/>).
    /// </summary>
    public event Action<string, IReadOnlyDictionary<Sprite, Sprite>>? PictureSharpened;

    /// <summary>
    /// Pictures are shown at <paramref name="windowPixelsPerUnit"/> window pixels per world unit
    /// (a zoomed view passes its zoomed figure): they are drawn from now on with that many pixels,
    /// rounded up to a step of √2. When that is a larger step than the open game's picture has,
    /// the picture is drawn again and <see cref="PictureSharpened"/> hands it over; a smaller
    /// step keeps the picture held (it is sharp enough) and applies to the next one.
    /// </summary>
    public void ShowPicturesAt(float windowPixelsPerUnit)
    {
        var step = ArtworkRasterizer.StepFor(windowPixelsPerUnit / PixelsPerUnit);
        if (step == PictureStep)
        {
            return;
        }
        PictureStep = step;
        if (wantedPicture != null && Find(wantedPicture) is { State: ArtworkState.PictureReady } open && open.PictureStep < step)
        {
            open.SharperWanted = true;
            PumpPictures();
        }
    }

    /// <summary>
    /// Raised on the main thread, from <see cref="Drain"/>, when what the gallery can show has
    /// changed since the last drain: a preview arrived, a file failed, or one was added or taken away.
    /// </summary>
    public event Action? GalleryChanged;

    public IReadOnlyList<ArtworkEntry> Entries => ordered;

    /// <summary>Some entry is still on its way to its first state (its preview or its failure).</summary>
    public bool HasPending
    {
        get
        {
            foreach (var entry in ordered)
            {
                if (entry.IsPending)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>
    /// Some entry is still being read, or its preview is on its way from the disk cache: the
    /// gallery waits for those, so a start with its previews stored shows them all at once. A
    /// preview being drawn is not waited for: its card shows without it until it comes.
    /// </summary>
    public bool GalleryPending
    {
        get
        {
            foreach (var entry in ordered)
            {
                if (entry.IsPending && !entry.PreviewDrawing)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>
    /// The first phase: every file of the source gets an entry and is read, scanned and given its
    /// preview. A preview the disk cache does not have is drawn once <paramref name="drawPreviewsAfter"/>
    /// is done (the start-up's UI art, which shares the SVG renderer's lock and which the window
    /// needs first).
    /// </summary>
    public void Start(Task? drawPreviewsAfter = null)
    {
        this.drawPreviewsAfter = drawPreviewsAfter ?? Task.CompletedTask;
        foreach (var file in source.List())
        {
            EntryFor(file);
        }
        started = true;
        NoteFirstPhase();
    }

    /// <summary>
    /// Done once the first phase of <see cref="Start"/> is over, every file given its preview or
    /// failed (on the main thread, at a <see cref="Drain"/>), or the library disposed. Other heavy
    /// start-up work can wait for it, rather than draw side by side with the previews.
    /// </summary>
    public Task FirstPhaseDone => firstPhaseDone.Task;

    /// <summary>
    /// Done once the first phase is over and then the pictures' worker has nothing to do (the
    /// gallery's current picture drawn ahead into the cache, or the one the player opened
    /// loaded), or the library disposed. The music's synthesis waits for it: a first start
    /// synthesized its track while it drew the current picture, and held both bursts at once.
    /// </summary>
    public Task FirstPicturesDone => firstPicturesDone.Task;

    private void NoteFirstPhase()
    {
        if (started && !firstPhaseDone.Task.IsCompleted && !HasPending)
        {
            firstPhaseDone.TrySetResult();
        }
        if (firstPhaseDone.Task.IsCompleted && !firstPicturesDone.Task.IsCompleted)
        {
            // Ahead work starts once the previews are in: give it the chance before calling it quiet.
            PumpPictures();
            if (!pictureBusy)
            {
                firstPicturesDone.TrySetResult();
            }
        }
    }

    /// <summary>
    /// Only reads and scans every file (piece counts, failures); a preview is then made when it
    /// is first asked for. For tools and tests that need no pictures.
    /// </summary>
    public void Scan()
    {
        foreach (var file in source.List())
        {
            EntryFor(file, withPreview: false);
        }
    }

    public ArtworkEntry? Find(string file) => entries.GetValueOrDefault(file);

    /// <summary>A file that came after the start (an imported picture, say): read, scanned and previewed like the others.</summary>
    public ArtworkEntry Add(string file)
    {
        if (entries.TryGetValue(file, out var known) && known.State != ArtworkState.Unavailable)
        {
            return known;
        }
        entries.Remove(file);
        ordered.RemoveAll(e => e.File == file);
        galleryChanged = true;
        return EntryFor(file);
    }

    /// <summary>Takes a file away: the gallery leaves it out and its picture's textures are freed.</summary>
    public void Remove(string file)
    {
        if (!entries.TryGetValue(file, out var entry) || entry.State == ArtworkState.Unavailable)
        {
            return;
        }
        FreeTextures(entry.ReleasePicture(), entry.Preview);
        entry.MakeUnavailable();
        if (wantedPicture == file)
        {
            wantedPicture = null;
        }
        galleryChanged = true;
    }

    /// <summary>The gallery's picture of a file; null while it is coming, or when the file cannot be used.</summary>
    public Sprite? Preview(string file)
    {
        var entry = EntryFor(file);
        if (entry.IsPending && entry.Bytes != null && !entry.PreviewLoading)
        {
            LoadPreview(entry);
        }
        return entry.Preview;
    }

    /// <summary>The number of pieces, from the guard's scan of the file; 0 until the file is read.</summary>
    public int PiecesCount(string file) => EntryFor(file).PiecesCount;

    /// <summary>
    /// Starts loading a file's whole picture, unless it is loaded or on its way. Games are played
    /// one at a time: the previous picture's pages go before this one's come.
    /// </summary>
    public void RequestPicture(string file)
    {
        var entry = EntryFor(file);
        if (!entry.IsUsable && !entry.IsPending)
        {
            return;
        }
        wantedPicture = file;
        ReleasePicturesOtherThan(file);
        if (entry.State == ArtworkState.PictureReady && entry.PictureStep < PictureStep)
        {
            // Held from a smaller window: shown as it is, and drawn again for this one.
            entry.SharperWanted = true;
            PumpPictures();
        }
        if (entry.State == ArtworkState.PictureReady || entry.PictureLoading)
        {
            return;
        }
        entry.PictureWanted = true;
        PumpPictures();
    }

    /// <summary>
    /// The gallery made this artwork current: draw its picture into the disk cache now, so that
    /// opening it only reads the cache. Only the latest such request counts; an open game's
    /// picture goes first. Without a disk cache it does nothing.
    /// </summary>
    public void PrepareAhead(string file)
    {
        // Inline work (tests, scripted runs) would draw on the frame: nothing ahead there.
        if (cache == null || workers.IsInline || Find(file) is { IsUsable: false, IsPending: false })
        {
            return;
        }
        aheadPicture = file;
        PumpPictures();
    }

    /// <summary>Whether a requested picture has come or cannot come (the caller waits a frame at a time until it is).</summary>
    public bool IsPictureSettled(string file) =>
        wantedPicture != file || Find(file) is not { } entry || entry.State is not (ArtworkState.Unknown or ArtworkState.PreviewReady)
        || !(entry.PictureLoading || entry.PictureWanted);

    /// <summary>The loaded picture of a file, or null (not requested, still loading, or failed).</summary>
    public PictureTemplate? Picture(string file) => Find(file)?.Picture;

    /// <summary>Applies what the workers have finished; the frame calls this once. Never waits.</summary>
    public void Drain()
    {
        while (posted.TryDequeue(out var apply))
        {
            apply();
        }
        NoteFirstPhase();
        if (galleryChanged)
        {
            galleryChanged = false;
            GalleryChanged?.Invoke();
        }
    }

    /// <summary>Stops taking results; work still on a worker finishes and is dropped (the cache writes atomically).</summary>
    public void Dispose()
    {
        disposed = true;
        posted.Clear();
        firstPhaseDone.TrySetResult();
        firstPicturesDone.TrySetResult();
    }

    private ArtworkEntry EntryFor(string file, bool withPreview = true)
    {
        if (entries.TryGetValue(file, out var entry))
        {
            return entry;
        }
        entry = new ArtworkEntry(file);
        entries[file] = entry;
        ordered.Add(entry);
        Prepare(entry, withPreview);
        return entry;
    }

    private sealed record Scanned(byte[] Bytes, string Hash, int Pieces);

    private sealed record PreviewPage(AtlasPage Page, SheetSprite Sprite);

    /// <summary>
    /// Reads the file once and scans it; then, on the same worker, finds its preview in the disk
    /// cache, or draws it, on a worker of its own once the start-up allows.
    /// </summary>
    private void Prepare(ArtworkEntry entry, bool withPreview)
    {
        var file = entry.File;
        Dispatch(entry, () =>
        {
            var bytes = source.Read(file);
            var problems = ArtworkGuard.Check(bytes, out var pieces);
            if (problems.Count > 0)
            {
                throw new ArtworkException($"{entry.Id}: {string.Join("; ", problems)}");
            }
            var scanned = new Scanned(bytes, ArtworkCache.HashOf(bytes), pieces);
            if (!withPreview)
            {
                return (Scan: scanned, Preview: null, Drawing: false);
            }
            if (CachedPreview(entry.Id, scanned.Hash) is { } cached)
            {
                return (Scan: scanned, Preview: cached, Drawing: false);
            }
            if (workers.IsInline || drawPreviewsAfter.IsCompleted)
            {
                return (Scan: scanned, Preview: DrawPreview(entry.Id, scanned.Bytes, scanned.Hash), Drawing: false);
            }
            drawPreviewsAfter.ContinueWith(_ => Dispatch(entry, () => DrawPreview(entry.Id, scanned.Bytes, scanned.Hash), PreviewDrawn), TaskScheduler.Default);
            return (Scan: scanned, Preview: (PreviewPage?)null, Drawing: true);
        }, found =>
        {
            // A drawn preview may come first: the scan still counts then.
            if (entry.State is ArtworkState.Failed or ArtworkState.Unavailable || entry.Bytes != null)
            {
                return;
            }
            entry.Scanned(found.Scan.Bytes, found.Scan.Hash, found.Scan.Pieces);
            if (found.Preview is { } preview)
            {
                PreviewFound(entry, preview);
            }
            else if (found.Drawing && entry.IsPending)
            {
                entry.PreviewLoading = entry.PreviewDrawing = true;
                // Its card shows from now on, without its preview.
                galleryChanged = true;
            }
            PumpPictures();
        });

        void PreviewDrawn(PreviewPage preview)
        {
            entry.PreviewLoading = entry.PreviewDrawing = false;
            if (entry.State == ArtworkState.Unknown)
            {
                PreviewFound(entry, preview);
            }
        }
    }

    private void LoadPreview(ArtworkEntry entry)
    {
        var (bytes, hash) = (entry.Bytes!, entry.Hash!);
        entry.PreviewLoading = true;
        Dispatch(entry, () => FindPreview(entry.Id, bytes, hash), preview =>
        {
            entry.PreviewLoading = false;
            if (entry.State == ArtworkState.Unknown)
            {
                PreviewFound(entry, preview);
            }
        });
    }

    /// <summary>The preview from the cache, or drawn alone (and stored) when there is none: never the pieces.</summary>
    private PreviewPage FindPreview(string id, byte[] bytes, string hash) => CachedPreview(id, hash) ?? DrawPreview(id, bytes, hash);

    /// <summary>
    /// Reads the file's preview back from the disk cache, for a worker: the pixels the gallery
    /// shows, without asking the GPU for them. Null without a disk cache or before the file is
    /// read; the reader gives null when nothing is stored.
    /// </summary>
    public Func<Texture?>? StoredPreview(string file)
    {
        if (cache == null || Find(file) is not { Hash: { } hash } entry)
        {
            return null;
        }
        var id = entry.Id;
        return () => CachedPreview(id, hash) is var (page, sprite)
            ? new Texture(page.Width, page.Height, page.Pixels, sprite.Name).GetTexture(new RectInt(sprite.X, sprite.Y, sprite.W, sprite.H))
            : null;
    }

    private PreviewPage? CachedPreview(string id, string hash) =>
        cache != null && cache.TryReadPreview(id, hash, out var page, out var sprite, PictureStep) ? new PreviewPage(page, sprite) : null;

    private PreviewPage DrawPreview(string id, byte[] bytes, string hash)
    {
        var (page, sprite) = cache != null ? cache.DrawPreview(id, bytes, hash) : ArtworkRasterizer.RasterizePreview(id, bytes);
        return new PreviewPage(page, sprite);
    }

    private void PreviewFound(ArtworkEntry entry, PreviewPage found)
    {
        var (page, sprite) = (found.Page, found.Sprite);
        // The same sprite as a built picture's preview (PictureTemplate), on a texture of its own.
        // Kept on the GPU only; sharing reads it back from there.
        var texture = new Texture(page.Width, page.Height, page.Pixels, $"{entry.Id}#{sprite.Page}") { ReleasePixelsAfterUpload = true };
        entry.PreviewArrived(new Sprite(texture, new RectInt(sprite.X, sprite.Y, Math.Max(1, sprite.W), Math.Max(1, sprite.H)), new Vector2(0.5f, 0.5f), 100f, sprite.Name));
        galleryChanged = true;
        PumpPictures();
    }

    /// <summary>Starts the next picture work when none is on a worker: the open game's picture first, then the gallery's current one.</summary>
    private void PumpPictures()
    {
        if (pictureBusy || disposed)
        {
            return;
        }
        if (wantedPicture != null && Find(wantedPicture) is { PictureWanted: true, Bytes: not null, PictureLoading: false } wanted
            && wanted.State is ArtworkState.PreviewReady or ArtworkState.Unknown)
        {
            wanted.PictureWanted = false;
            LoadPicture(wanted);
            return;
        }
        if (wantedPicture != null && Find(wantedPicture) is { SharperWanted: true, State: ArtworkState.PictureReady, Bytes: not null, PictureLoading: false } sharper)
        {
            sharper.SharperWanted = false;
            LoadPicture(sharper);
            return;
        }
        // Ahead work waits for the gallery's previews: they are what the player sees first.
        if (aheadPicture != null && cache != null && !HasPending && Find(aheadPicture) is { IsUsable: true, Bytes: not null, PictureLoading: false } ahead
            && ahead.State == ArtworkState.PreviewReady)
        {
            aheadPicture = null;
            var (bytes, hash, step) = (ahead.Bytes!, ahead.Hash!, PictureStep);
            pictureBusy = true;
            Dispatch(ahead, () =>
            {
                cache.EnsureStored(ahead.Id, bytes, hash, step);
                return true;
            }, _ => PictureWorkDone(), PictureWorkDone);
        }
    }

    private void PictureWorkDone()
    {
        pictureBusy = false;
        PumpPictures();
    }

    private void LoadPicture(ArtworkEntry entry)
    {
        var (bytes, hash, step) = (entry.Bytes!, entry.Hash!, PictureStep);
        entry.PictureLoading = true;
        pictureBusy = true;
        Dispatch(entry, () => cache != null ? cache.Load(entry.Id, bytes, hash, step) : ArtworkRasterizer.Rasterize(entry.Id, bytes, step), sheet =>
        {
            entry.PictureLoading = false;
            if (wantedPicture == entry.File && entry.State is not (ArtworkState.Failed or ArtworkState.Unavailable))
            {
                // Otherwise another game was opened meanwhile: this one's pages are not needed.
                var picture = PictureTemplate.Build(sheet, PixelsPerUnit);
                foreach (var texture in TexturesOf(picture.Root))
                {
                    // Only the GPU's copy is kept: the preview, saved for sharing, is read back from it.
                    texture.ReleasePixelsAfterUpload = true;
                }
                if (entry.State == ArtworkState.PictureReady && entry.Picture is { } older)
                {
                    Sharpened(entry, older, picture, step);
                }
                else
                {
                    entry.PictureStep = step;
                    entry.PictureArrived(picture);
                }
                // Shown larger meanwhile: once more.
                entry.SharperWanted |= entry.PictureStep < PictureStep;
            }
            PictureWorkDone();
        }, PictureWorkDone);
    }

    /// <summary>The open picture drawn at a larger step: the game takes its sprites, then the old pages go.</summary>
    private void Sharpened(ArtworkEntry entry, PictureTemplate older, PictureTemplate picture, int step)
    {
        var replaced = picture.SpritesReplacing(older);
        entry.ReleasePicture();
        entry.PictureStep = step;
        entry.PictureArrived(picture);
        PictureSharpened?.Invoke(entry.File, replaced);
        FreeTextures(older, entry.Preview);
    }

    /// <summary>Runs the work on a worker and its result (or its failure) on the main thread; <paramref name="failed"/> runs after a failure is recorded.</summary>
    private void Dispatch<T>(ArtworkEntry entry, Func<T> work, Action<T> apply, Action? failed = null)
    {
        workers.Run(() =>
        {
            Action done;
            try
            {
                var result = work();
                done = () => apply(result);
            }
            catch (Exception e)
            {
                // Whatever went wrong (a bad file, an unreadable one, the renderer), the file is left out and the game goes on.
                var reason = e is ArtworkException or IOException or UnauthorizedAccessException ? e.Message : $"{entry.Id}: {e.GetType().Name}: {e.Message}";
                done = () =>
                {
                    Fail(entry, reason);
                    failed?.Invoke();
                };
            }
            Post(done);
        });
    }

    private void Post(Action apply)
    {
        if (disposed)
        {
            return;
        }
        if (workers.IsInline)
        {
            apply();
            return;
        }
        posted.Enqueue(apply);
    }

    private void Fail(ArtworkEntry entry, string reason)
    {
        entry.PictureLoading = false;
        if (entry.State is ArtworkState.Failed or ArtworkState.Unavailable)
        {
            return;
        }
        PlatformLog.Error($"The artwork {entry.File} is left out: {reason}");
        FreeTextures(entry.ReleasePicture(), entry.Preview);
        entry.Fail(reason);
        galleryChanged = true;
    }

    private void ReleasePicturesOtherThan(string file)
    {
        foreach (var other in ordered)
        {
            if (other.File != file && other.State == ArtworkState.PictureReady)
            {
                FreeTextures(other.ReleasePicture(), other.Preview);
            }
        }
    }

    /// <summary>Frees a picture's textures on the GPU; the preview stays (cards and windows hold it).</summary>
    private static void FreeTextures(PictureTemplate? picture, Sprite? preview)
    {
        if (picture == null)
        {
            return;
        }
        foreach (var texture in TexturesOf(picture.Root))
        {
            if (!ReferenceEquals(texture, preview?.Texture))
            {
                texture.Dispose();
            }
        }
    }

    private static HashSet<Texture> TexturesOf(SceneObject root)
    {
        var textures = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        foreach (var renderer in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            foreach (var sprite in new[] { renderer.Sprite, renderer.OutlineFill, renderer.OutlineEdge })
            {
                if (sprite != null)
                {
                    textures.Add(sprite.Texture);
                }
            }
        }
        return textures;
    }
}
