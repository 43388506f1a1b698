using System.Numerics;
using System.Xml;
using Quiltora.Engine;
using Quiltora.Game.Authoring.Artworks;
using Quiltora.Game.Game;

namespace Quiltora.Game.Authoring;

/// <summary>
/// Turns the catalogue's artwork files into picture templates: rasterised once (through the disk
/// cache in the data folder), then copied for each game. A file that cannot be loaded is logged
/// and yields nothing, so the gallery can leave it out. The gallery needs only previews, which
/// come from the cache's small preview page; a whole picture's pages take tens of MiB in memory
/// and as many on the GPU, so only the template of the last opened artwork is kept.
/// </summary>
public static class PictureLibrary
{
    private static readonly Dictionary<string, Puzzle?> templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite?> previews = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> pieceCounts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Task> warming = new(StringComparer.Ordinal);
    private static bool warmingStarted;
    private static Dictionary<string, (AtlasPage Page, SheetSprite Sprite)>? prefetchedPreviews;

    /// <summary>
    /// On the first preview missing from the cache, draw every missing artwork of the folder on
    /// worker threads, side by side, instead of one after another as the gallery asks (the game
    /// turns this on; tests stay single-threaded).
    /// </summary>
    public static bool WarmInBackground { get; set; }

    /// <summary>Artwork pixels per world unit (content/data/puzzles.json, "PixelsPerUnit").</summary>
    public static float PixelsPerUnit { get; set; } = 33.333f;

    public static string ArtworksFolder => Path.Combine(DataAssets.ContentRoot, "artworks");

    public static void Reset()
    {
        templates.Clear();
        previews.Clear();
        pieceCounts.Clear();
        warming.Clear();
        warmingStarted = false;
        prefetchedPreviews = null;
    }

    /// <summary>The template of an artwork file, or null when the file is bad (logged once).</summary>
    public static Puzzle? Template(string file)
    {
        if (!templates.TryGetValue(file, out var puzzle))
        {
            // Games are played one at a time: the previous picture's pages go before this one's come.
            ReleaseTemplatesOtherThan(file);
            puzzle = Load(file);
            templates[file] = puzzle;
        }
        return puzzle;
    }

    public static Sprite? Preview(string file)
    {
        if (previews.TryGetValue(file, out var known))
        {
            return known;
        }
        if (!templates.ContainsKey(file))
        {
            LoadPreview(file);
        }
        if (!previews.ContainsKey(file))
        {
            Template(file);
        }
        return previews.GetValueOrDefault(file);
    }

    /// <summary>The number of pieces, read from the file without rasterising it.</summary>
    public static int PiecesCount(string file)
    {
        if (pieceCounts.TryGetValue(file, out var n))
        {
            return n;
        }
        if (templates.TryGetValue(file, out var loaded) && loaded != null)
        {
            return pieceCounts[file] = loaded.PiecesCount;
        }
        return pieceCounts[file] = CountPieces(PathOf(file));
    }

    private static string PathOf(string file)
    {
        // Only a plain file name of the artworks folder: no separators, no climbing out.
        if (file != Path.GetFileName(file) || file.StartsWith('.'))
        {
            throw new ArtworkException($"'{file}' is not an artwork file name");
        }
        return Path.Combine(ArtworksFolder, file);
    }

    private static ArtworkCache? Cache()
    {
        var dataPath = World.Current?.Platform.DataPath;
        return dataPath != null ? new ArtworkCache(Path.Combine(dataPath, "cache", "artworks"), PlatformLog.Warning) : null;
    }

    private static Puzzle? Load(string file)
    {
        try
        {
            var path = PathOf(file);
            var cache = Cache();
            WaitForWarming(file);
            var sheet = cache != null ? cache.Load(path) : ArtworkRasterizer.Rasterize(path);
            var picture = PictureTemplate.Build(sheet, PixelsPerUnit);
            foreach (var texture in TexturesOf(picture.Root))
            {
                // The pieces' pages are only ever drawn; the preview keeps its pixels for sharing.
                texture.ReleasePixelsAfterUpload = !ReferenceEquals(texture, picture.Preview.Texture);
            }
            // A preview handed out earlier stays the one in use: cards and windows hold it.
            previews.TryAdd(file, picture.Preview);
            return Assemble(picture);
        }
        catch (Exception e) when (e is ArtworkException or IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"The artwork {file} is left out: {e.Message}");
            previews[file] = null;
            return null;
        }
    }

    /// <summary>
    /// The preview alone: from the cache's preview page, or, when the entry is missing, drawn
    /// and stored (the whole sheet is dropped again). Without a data folder the template path
    /// loads it. Sets the preview, or null and a null template for a bad file (logged once).
    /// </summary>
    private static void LoadPreview(string file)
    {
        var cache = Cache();
        if (cache == null)
        {
            return;
        }
        try
        {
            var path = PathOf(file);
            var id = ArtworkRasterizer.IdOf(path);
            WaitForWarming(file);
            PrefetchPreviews(cache);
            AtlasPage? page;
            SheetSprite? sprite;
            if (prefetchedPreviews != null && prefetchedPreviews.Remove(file, out var prefetched))
            {
                (page, sprite) = prefetched;
            }
            else if (!cache.TryLoadPreview(path, out page, out sprite))
            {
                StartWarming(cache);
                WaitForWarming(file);
                if (!cache.TryLoadPreview(path, out page, out sprite))
                {
                    var sheet = cache.Load(path);
                    (page, sprite) = (sheet.Pages[sheet.Preview.Page], sheet.Preview);
                }
            }
            // The same sprite as a built template's preview (PictureTemplate), on a texture of its own.
            var texture = new Texture(page.Width, page.Height, page.Rgba, $"{id}#{sprite.Page}");
            previews[file] = new Sprite(texture, new RectInt(sprite.X, sprite.Y, Math.Max(1, sprite.W), Math.Max(1, sprite.H)), new Vector2(0.5f, 0.5f), 100f, sprite.Name);
        }
        catch (Exception e) when (e is ArtworkException or IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"The artwork {file} is left out: {e.Message}");
            previews[file] = null;
            templates[file] = null;
        }
    }

    /// <summary>
    /// The gallery asks for every preview in one frame: read all cached ones of the folder side
    /// by side at the first request (the game only; tests read what they ask for).
    /// </summary>
    private static void PrefetchPreviews(ArtworkCache cache)
    {
        if (!WarmInBackground || prefetchedPreviews != null)
        {
            return;
        }
        prefetchedPreviews = new Dictionary<string, (AtlasPage, SheetSprite)>(StringComparer.Ordinal);
        string[] paths;
        try
        {
            paths = Directory.GetFiles(ArtworksFolder, "*.svg");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        var found = new (AtlasPage? Page, SheetSprite? Sprite)[paths.Length];
        Parallel.For(0, paths.Length, i =>
        {
            try
            {
                if (cache.TryLoadPreview(paths[i], out var page, out var sprite))
                {
                    found[i] = (page, sprite);
                }
            }
            catch (ArtworkException)
            {
                // Asked for, the file is loaded again and its fault logged.
            }
        });
        for (var i = 0; i < paths.Length; i++)
        {
            if (found[i] is ({ } page, { } sprite))
            {
                prefetchedPreviews[Path.GetFileName(paths[i])] = (page, sprite);
            }
        }
    }

    /// <summary>Draws the folder's artworks that have no cache entry yet, a few at a time, on worker threads.</summary>
    private static void StartWarming(ArtworkCache cache)
    {
        if (!WarmInBackground || warmingStarted)
        {
            return;
        }
        warmingStarted = true;
        string[] paths;
        try
        {
            paths = Directory.GetFiles(ArtworksFolder, "*.svg");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        Array.Sort(paths, StringComparer.Ordinal);
        // Each drawing already plays back on many cores; a few side by side fill the gaps.
        var gate = new SemaphoreSlim(Math.Clamp(Environment.ProcessorCount / 4, 1, 4));
        var worker = new ArtworkCache(cache.Folder);
        foreach (var path in paths)
        {
            warming[Path.GetFileName(path)] = Task.Run(async () =>
            {
                await gate.WaitAsync().ConfigureAwait(false);
                try
                {
                    if (!worker.HasEntry(path))
                    {
                        worker.Load(path);
                    }
                }
                catch (Exception e) when (e is ArtworkException or IOException or UnauthorizedAccessException)
                {
                    // The game's own load of this file meets the same fault and says so.
                }
                finally
                {
                    gate.Release();
                }
            });
        }
    }

    private static void WaitForWarming(string file)
    {
        if (warming.Remove(file, out var task))
        {
            task.Wait();
        }
    }

    /// <summary>Forgets other loaded pictures and frees their textures on the GPU (previews stay).</summary>
    private static void ReleaseTemplatesOtherThan(string file)
    {
        List<string>? release = null;
        foreach (var (other, puzzle) in templates)
        {
            if (puzzle != null && other != file)
            {
                (release ??= new List<string>()).Add(other);
            }
        }
        if (release == null)
        {
            return;
        }
        var kept = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        foreach (var preview in previews.Values)
        {
            if (preview != null)
            {
                kept.Add(preview.Texture);
            }
        }
        foreach (var other in release)
        {
            var root = templates[other]!.SceneObject;
            templates.Remove(other);
            foreach (var texture in TexturesOf(root))
            {
                if (!kept.Contains(texture))
                {
                    texture.Dispose();
                }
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

    /// <summary>Gives the built picture its game components: the puzzle, its pieces and done pieces.</summary>
    private static Puzzle Assemble(PictureTemplate picture)
    {
        var puzzle = picture.Root.AddComponent<Puzzle>();
        foreach (var p in picture.Pieces)
        {
            var piece = p.Object.AddComponent<PuzzlePiece>();
            piece.sprite = p.Sprite;
            piece.childs = p.Details.ToArray();
            puzzle.puzzlePieces.Add(piece);
        }
        puzzle.donePuzzlePieces.AddRange(picture.Done);
        return puzzle;
    }

    private static int CountPieces(string path)
    {
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = 16 * 1024 * 1024 };
            using var reader = XmlReader.Create(path, settings);
            var count = 0;
            reader.MoveToContent();
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Element && reader.Depth == 1 && reader.LocalName == "g" && reader.GetAttribute("id") != "done")
                {
                    count++;
                }
            }
            return count;
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }
}
