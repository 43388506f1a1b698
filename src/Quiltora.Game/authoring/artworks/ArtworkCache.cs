using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Quiltora.Engine;

namespace Quiltora.Game.Authoring.Artworks;

/// <summary>
/// Keeps drawn artworks on disk, keyed by the SHA-256 of the file's bytes and the format
/// version, so an unchanged artwork loads without the SVG renderer. An entry is
/// "ID.HASH.vN.json" (sprites and page list) plus "ID.HASH.vN.K.page" files (premultiplied RGBA
/// in zlib-compressed bands: exact bytes with no premultiply round trip, and the bands inflate
/// in parallel, which a PNG cannot).
/// Files are written to a temporary name and renamed; the JSON goes last and lists each page's
/// length and hash, so a partial or damaged entry is noticed and drawn again.
/// </summary>
public sealed class ArtworkCache
{
    /// <summary>Bump when the drawing or the files change: old entries are then left unread and replaced.</summary>
    public const int FormatVersion = 2;

    /// <summary>Rows per separately compressed band of a page: a few MiB, so a page inflates on many cores.</summary>
    private const int RowsPerChunk = 256;

    private readonly Action<string>? log;

    /// <param name="folder">The cache folder, created when first written (the game passes &lt;dataDir&gt;/cache/artworks).</param>
    /// <param name="log">Told why an entry was redrawn or could not be written; the load goes on either way.</param>
    public ArtworkCache(string folder, Action<string>? log = null)
    {
        Folder = folder;
        this.log = log;
    }

    public string Folder { get; }

    /// <summary>The artwork from the cache, or drawn and stored. Throws <see cref="ArtworkException"/> for a bad file.</summary>
    public ArtworkSheet Load(string path) => Load(ArtworkRasterizer.IdOf(path), ArtworkRasterizer.ReadFile(path));

    public ArtworkSheet Load(string id, byte[] svgBytes) => Load(id, svgBytes, HashOf(svgBytes));

    /// <summary>As <see cref="Load(string, byte[])"/>, for bytes whose hash is already known (read once, hashed once).</summary>
    /// <param name="step">The size step to draw at (<see cref="ArtworkRasterizer.ScaleOf"/>); each step is an entry of its own.</param>
    public ArtworkSheet Load(string id, byte[] svgBytes, string hash, int step = 0)
    {
        if (TryRead(id, hash, step, out var cached))
        {
            return cached;
        }
        var sheet = ArtworkRasterizer.Rasterize(id, svgBytes, step);
        Store(sheet, hash, step);
        return sheet;
    }

    /// <summary>The cached sheet of this exact file, if a whole, undamaged entry exists. Throws <see cref="ArtworkException"/> when the file cannot be read.</summary>
    public bool TryLoadCached(string path, [NotNullWhen(true)] out ArtworkSheet? sheet) =>
        TryRead(ArtworkRasterizer.IdOf(path), HashOf(ArtworkRasterizer.ReadFile(path)), 0, out sheet);

    /// <summary>
    /// Only the preview page of this exact file's cached sheet, for the gallery: the pieces'
    /// pages (tens of MiB) stay on disk. False when there is no whole entry; the caller then
    /// loads the sheet, which draws and stores it. Throws <see cref="ArtworkException"/> when the file cannot be read.
    /// </summary>
    public bool TryLoadPreview(string path, [NotNullWhen(true)] out AtlasPage? page, [NotNullWhen(true)] out SheetSprite? preview) =>
        TryLoadPreview(ArtworkRasterizer.IdOf(path), HashOf(ArtworkRasterizer.ReadFile(path)), out page, out preview);

    /// <summary>As <see cref="TryLoadPreview(string, out AtlasPage?, out SheetSprite?)"/>, by the artwork's id and the hash of its bytes.</summary>
    public bool TryLoadPreview(string id, string hash, [NotNullWhen(true)] out AtlasPage? page, [NotNullWhen(true)] out SheetSprite? preview, int step = 0)
    {
        page = null;
        preview = null;
        var manifestPath = EntryPrefix(id, hash, step) + ".json";
        if (!File.Exists(manifestPath))
        {
            return false;
        }
        try
        {
            var manifest = JsonSerializer.Deserialize(File.ReadAllBytes(manifestPath), CacheJsonContext.Default.CacheManifest)
                ?? throw new InvalidDataException("empty metadata");
            if (manifest.Version != FormatVersion || manifest.Hash != hash || manifest.Preview is not { } sprite || manifest.Pages.Count == 0
                || sprite.Page != manifest.Pages.Count - 1)
            {
                throw new InvalidDataException("metadata of another file or version");
            }
            var loaded = ReadPage(manifest.Pages[^1]);
            RequireInside(sprite, loaded);
            page = loaded;
            preview = sprite;
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The full load that follows notices the same damage, says so and draws the entry again.
            return false;
        }
    }

    /// <summary>The gallery's preview of a file from the whole entry or a preview entry of its own, without drawing; false when neither is stored.</summary>
    public bool TryReadPreview(string id, string hash, [NotNullWhen(true)] out AtlasPage? page, [NotNullWhen(true)] out SheetSprite? preview, int step = 0) =>
        TryLoadPreview(id, hash, out page, out preview, step) || TryLoadPreviewOnly(id, hash, out page, out preview);

    /// <summary>
    /// Draws the preview alone (none of the pieces) and stores it as a preview entry: a first start
    /// draws previews only; pictures are drawn when they are wanted.
    /// </summary>
    public (AtlasPage Page, SheetSprite Sprite) DrawPreview(string id, byte[] svgBytes, string hash)
    {
        var drawn = ArtworkRasterizer.RasterizePreview(id, svgBytes);
        StorePreview(id, hash, drawn.Page, drawn.Sprite);
        return drawn;
    }

    /// <summary>Draws and stores the whole picture unless it is stored already; the pages are not kept.</summary>
    public void EnsureStored(string id, byte[] svgBytes, string hash, int step = 0)
    {
        if (!HasPicture(id, hash, step))
        {
            Store(ArtworkRasterizer.Rasterize(id, svgBytes, step), hash, step);
        }
    }

    /// <summary>Whether the whole picture of this exact file is stored at the step (its pages may still be damaged: loading then draws it again).</summary>
    public bool HasPicture(string id, string hash, int step = 0) => File.Exists(EntryPrefix(id, hash, step) + ".json");

    private bool TryLoadPreviewOnly(string id, string hash, [NotNullWhen(true)] out AtlasPage? page, [NotNullWhen(true)] out SheetSprite? preview)
    {
        page = null;
        preview = null;
        var manifestPath = PreviewPrefix(id, hash) + ".json";
        if (!File.Exists(manifestPath))
        {
            return false;
        }
        try
        {
            var manifest = JsonSerializer.Deserialize(File.ReadAllBytes(manifestPath), CacheJsonContext.Default.CacheManifest)
                ?? throw new InvalidDataException("empty metadata");
            if (manifest.Version != FormatVersion || manifest.Hash != hash || manifest.Preview is not { } sprite || manifest.Pages.Count != 1 || sprite.Page != 0)
            {
                throw new InvalidDataException("metadata of another file or version");
            }
            var loaded = ReadPage(manifest.Pages[0]);
            RequireInside(sprite, loaded);
            page = loaded;
            preview = sprite;
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            log?.Invoke($"artwork cache: preview {Path.GetFileName(manifestPath)} is damaged ({Inner(ex).Message}); drawing {id}'s preview again");
            return false;
        }
    }

    private void StorePreview(string id, string hash, AtlasPage page, SheetSprite sprite)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var prefix = PreviewPrefix(id, hash);
            var manifest = new CacheManifest
            {
                Version = FormatVersion,
                Hash = hash,
                Id = id,
                Width = page.Width,
                Height = page.Height,
                Pages = [WritePage(page, $"{prefix}.page")],
                Preview = sprite,
            };
            WriteAtomically(prefix + ".json", JsonSerializer.SerializeToUtf8Bytes(manifest, CacheJsonContext.Default.CacheManifest));
            RemoveStaleEntries(id, Path.GetFileName(KeyPrefix(id, hash)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or AggregateException)
        {
            log?.Invoke($"artwork cache: could not store {id}'s preview in {Folder}: {Inner(ex).Message}");
        }
    }

    /// <summary>Whether a committed entry for this exact file exists (not whether it is whole).</summary>
    public bool HasEntry(string path) =>
        File.Exists(EntryPrefix(ArtworkRasterizer.IdOf(path), HashOf(ArtworkRasterizer.ReadFile(path))) + ".json");

    /// <summary>The lower-case hex SHA-256 of an artwork file's bytes.</summary>
    public static string HashOf(ReadOnlySpan<byte> svgBytes) => Convert.ToHexStringLower(SHA256.HashData(svgBytes));

    /// <summary>What every file of one artwork's drawings starts with: its id, its bytes' hash and the format.</summary>
    private string KeyPrefix(string id, string hash) => Path.Combine(Folder, $"{SafeName(id)}.{hash}.v{FormatVersion}");

    /// <summary>The picture at a size step: step 0 (the viewBox's size) keeps the key alone, others add ".s{step}".</summary>
    private string EntryPrefix(string id, string hash, int step = 0) => KeyPrefix(id, hash) + (step == 0 ? "" : FormattableString.Invariant($".s{step}"));

    /// <summary>A preview drawn alone; it shares the entry's key, so a changed file or format drops both.</summary>
    private string PreviewPrefix(string id, string hash) => KeyPrefix(id, hash) + ".preview";

    private bool TryRead(string id, string hash, int step, [NotNullWhen(true)] out ArtworkSheet? sheet)
    {
        sheet = null;
        var prefix = EntryPrefix(id, hash, step);
        var manifestPath = prefix + ".json";
        if (!File.Exists(manifestPath))
        {
            return false;
        }
        try
        {
            var manifest = JsonSerializer.Deserialize(File.ReadAllBytes(manifestPath), CacheJsonContext.Default.CacheManifest)
                ?? throw new InvalidDataException("empty metadata");
            var scale = ArtworkRasterizer.ScaleOf(step);
            if (manifest.Version != FormatVersion || manifest.Hash != hash || manifest.Preview is null || manifest.Pages.Count == 0
                || MathF.Abs((manifest.Scale > 0 ? manifest.Scale : 1f) - scale) > 1e-4f)
            {
                throw new InvalidDataException("metadata of another file or version");
            }
            var pages = new AtlasPage[manifest.Pages.Count];
            Parallel.For(0, pages.Length, i => pages[i] = ReadPage(manifest.Pages[i]));
            var loaded = new ArtworkSheet
            {
                Id = id,
                Width = manifest.Width,
                Height = manifest.Height,
                Pages = pages,
                Background = manifest.Background,
                Pieces = manifest.Pieces,
                Done = manifest.Done,
                Preview = manifest.Preview,
                Scale = scale,
            };
            CheckSprites(loaded);
            sheet = loaded;
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever is wrong with the entry (bad JSON, nulls, short pages), drawing again fixes it.
            log?.Invoke($"artwork cache: entry {Path.GetFileName(manifestPath)} is damaged ({Inner(ex).Message}); drawing {id} again");
            return false;
        }
    }

    private static void RequireInside(SheetSprite sprite, AtlasPage page)
    {
        if (sprite.X < 0 || sprite.Y < 0 || sprite.X + sprite.W > page.Width || sprite.Y + sprite.H > page.Height)
        {
            throw new InvalidDataException($"sprite {sprite.Name} lies outside its page");
        }
    }

    private AtlasPage ReadPage(CachePage page)
    {
        if (page.File.Contains('/') || page.File.Contains('\\') || page.Width <= 0 || page.Height <= 0
            || (long)page.Width * page.Height > 64L * 1024 * 1024 || page.RowsPerChunk <= 0 || page.Channels is not (1 or 4)
            || page.Chunks.Count != (page.Height + page.RowsPerChunk - 1) / page.RowsPerChunk)
        {
            throw new InvalidDataException($"bad page entry {page.File}");
        }
        var compressed = File.ReadAllBytes(Path.Combine(Folder, page.File));
        if (compressed.Length != page.Length || page.Chunks.Sum(c => (long)c) != page.Length
            || Convert.ToHexStringLower(SHA256.HashData(compressed)) != page.Sha256)
        {
            throw new InvalidDataException($"page {page.File} is short or changed");
        }
        var rgba = new byte[page.Width * page.Height * page.Channels];
        var starts = new int[page.Chunks.Count];
        for (var c = 1; c < starts.Length; c++)
        {
            starts[c] = starts[c - 1] + page.Chunks[c - 1];
        }
        var bandBytes = page.RowsPerChunk * page.Width * page.Channels;
        Parallel.For(0, starts.Length, c =>
        {
            var target = rgba.AsSpan(c * bandBytes, Math.Min(bandBytes, rgba.Length - c * bandBytes));
            using var inflater = new ZLibStream(new MemoryStream(compressed, starts[c], page.Chunks[c], writable: false), CompressionMode.Decompress);
            inflater.ReadExactly(target);
            if (inflater.ReadByte() >= 0)
            {
                throw new InvalidDataException($"page {page.File} holds more than {page.Width} × {page.Height} pixels");
            }
        });
        return new AtlasPage(page.Width, page.Height, rgba, page.Channels == 1 ? TextureFormat.Alpha : TextureFormat.Rgba);
    }

    /// <summary>Every sprite must lie on its page, or the game would read outside a texture.</summary>
    private static void CheckSprites(ArtworkSheet sheet)
    {
        if (sheet.Width is <= 0 or > ArtworkRasterizer.MaxPictureSide || sheet.Height is <= 0 or > ArtworkRasterizer.MaxPictureSide
            || sheet.Preview.Page != sheet.Pages.Count - 1)
        {
            throw new InvalidDataException("picture size or preview page out of range");
        }
        IEnumerable<SheetSprite> all = sheet.Pieces.SelectMany(p => new[] { p.Sprite, p.Fill, p.Edge }.Concat(p.Details))
            .Concat(sheet.Done)
            .Append(sheet.Preview);
        if (sheet.Background is { } background)
        {
            all = all.Append(background);
        }
        foreach (var sprite in all)
        {
            if (sprite is null || sprite.Name is null)
            {
                throw new InvalidDataException("a sprite is missing");
            }
            if (sprite.IsEmpty)
            {
                continue;
            }
            if (sprite.Page < 0 || sprite.Page >= sheet.Pages.Count || sprite.X < 0 || sprite.Y < 0 || sprite.W < 0 || sprite.H < 0
                || sprite.X + sprite.W > sheet.Pages[sprite.Page].Width || sprite.Y + sprite.H > sheet.Pages[sprite.Page].Height)
            {
                throw new InvalidDataException($"sprite {sprite.Name} lies outside its page");
            }
        }
    }

    private void Store(ArtworkSheet sheet, string hash, int step)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var prefix = EntryPrefix(sheet.Id, hash, step);
            var pages = new CachePage[sheet.Pages.Count];
            Parallel.For(0, pages.Length, i => pages[i] = WritePage(sheet.Pages[i], $"{prefix}.{i}.page"));
            var manifest = new CacheManifest
            {
                Version = FormatVersion,
                Hash = hash,
                Id = sheet.Id,
                Width = sheet.Width,
                Height = sheet.Height,
                Pages = [.. pages],
                Background = sheet.Background,
                Pieces = [.. sheet.Pieces],
                Done = [.. sheet.Done],
                Preview = sheet.Preview,
                Scale = sheet.Scale,
            };
            WriteAtomically(prefix + ".json", JsonSerializer.SerializeToUtf8Bytes(manifest, CacheJsonContext.Default.CacheManifest));
            // Other steps stay: a player who moves between a small and a large window reads both.
            RemoveStaleEntries(sheet.Id, Path.GetFileName(KeyPrefix(sheet.Id, hash)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or AggregateException)
        {
            log?.Invoke($"artwork cache: could not store {sheet.Id} in {Folder}: {Inner(ex).Message}");
        }
    }

    /// <summary>
    /// Compresses the page band by band, side by side, and writes the bands as they are: each
    /// worker compresses into one buffer of its own and the file is never put together in memory
    /// (growing streams and the joined copy cost the largest artwork's store 130 MB of garbage; 9 MB now).
    /// </summary>
    private static CachePage WritePage(AtlasPage page, string path)
    {
        var rowBytes = page.Width * page.BytesPerPixel;
        var chunks = new byte[(page.Height + RowsPerChunk - 1) / RowsPerChunk][];
        // Row by row from the page's sprites: a drawn page is never put together whole.
        Parallel.For(0, chunks.Length, () => (Buffer: new MemoryStream(), Row: new byte[rowBytes]), (c, _, local) =>
        {
            local.Buffer.SetLength(0);
            using (var deflater = new ZLibStream(local.Buffer, CompressionLevel.Fastest, leaveOpen: true))
            {
                for (var y = c * RowsPerChunk; y < Math.Min(page.Height, (c + 1) * RowsPerChunk); y++)
                {
                    page.CopyRows(y, 1, local.Row);
                    deflater.Write(local.Row);
                }
            }
            chunks[c] = local.Buffer.ToArray();
            return local;
        }, local => local.Buffer.Dispose());
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var length = 0;
        foreach (var chunk in chunks)
        {
            sha.AppendData(chunk);
            length += chunk.Length;
        }
        Quiltora.Engine.AtomicFile.Write(path, chunks);
        return new CachePage
        {
            File = Path.GetFileName(path),
            Width = page.Width,
            Height = page.Height,
            RowsPerChunk = RowsPerChunk,
            Channels = page.BytesPerPixel,
            Chunks = [.. chunks.Select(c => c.Length)],
            Length = length,
            Sha256 = Convert.ToHexStringLower(sha.GetHashAndReset()),
        };
    }

    private static void WriteAtomically(string path, byte[] bytes) => Quiltora.Engine.AtomicFile.Write(path, bytes);

    /// <summary>Older drawings of the same artwork (its file changed, or the format did) and left-over temporary files.</summary>
    private void RemoveStaleEntries(string id, string key)
    {
        var currentPrefix = key + ".";
        var stale = DateTime.UtcNow - TimeSpan.FromMinutes(10);
        foreach (var file in Directory.EnumerateFiles(Folder, SafeName(id) + ".*"))
        {
            var name = Path.GetFileName(file);
            var isTemporary = name.EndsWith(".tmp", StringComparison.Ordinal);
            // A temporary file may belong to another process writing right now; only old ones go.
            if (isTemporary ? File.GetLastWriteTimeUtc(file) < stale : !name.StartsWith(currentPrefix, StringComparison.Ordinal))
            {
                TryDelete(file);
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the next store to remove.
        }
    }

    /// <summary>Ids become file names: keep letters, digits, '-' and '_' (no '.', which separates the key).</summary>
    private static string SafeName(string id)
    {
        var chars = id.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray();
        return chars.Length == 0 ? "_" : new string(chars);
    }

    private static Exception Inner(Exception ex) => ex is AggregateException { InnerException: { } inner } ? inner : ex;
}
