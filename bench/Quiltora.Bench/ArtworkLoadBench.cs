using System.Diagnostics;
using System.Globalization;
using Quiltora.Game.Authoring.Artworks;

namespace Quiltora.Bench;

/// <summary>
/// `artwork-load [FILE.svg | FOLDER]`: how long the largest artwork takes to load, drawn from
/// scratch (cold) and from the disk cache (cached). Reports figures; never fails on a time.
/// </summary>
public static class ArtworkLoadBench
{
    private const int ColdRuns = 5;
    private const int CachedRuns = 9;

    public static int Run(string[] args)
    {
        var path = FindArtwork(args.Length > 0 ? args[0] : null);
        if (path is null)
        {
            Console.Error.WriteLine("artwork-load: no artwork found (give FILE.svg or a folder; default content/artworks)");
            return 1;
        }
        // A fixed folder, kept after the run: the next run's first load then shows a cached
        // load in a fresh process, which is what a player's game start pays.
        var cacheDir = Path.Combine(Path.GetTempPath(), "quiltora-artwork-bench");
        try
        {
            var cache = new ArtworkCache(cacheDir);
            var firstCached = Time(() => cache.TryLoadCached(path, out _), out var wasCached);
            if (Directory.Exists(cacheDir))
            {
                Directory.Delete(cacheDir, recursive: true);
            }
            // First draw of the process: includes loading and JIT-compiling the SVG renderer.
            var first = Time(() => cache.Load(path), out var sheet);
            var cold = new double[ColdRuns];
            for (var i = 0; i < ColdRuns; i++)
            {
                Directory.Delete(cacheDir, recursive: true);
                cold[i] = Time(() => cache.Load(path), out _);
            }
            var cached = new double[CachedRuns];
            for (var i = 0; i < CachedRuns; i++)
            {
                cached[i] = Time(() => cache.Load(path), out _);
            }
            Array.Sort(cold);
            Array.Sort(cached);
            var details = sheet.Pieces.Sum(p => p.Details.Count);
            var pages = string.Join(",", sheet.Pages.Select(p => $"{p.Width}x{p.Height}"));
            var cacheBytes = Directory.EnumerateFiles(cacheDir).Sum(f => new FileInfo(f).Length);
            Console.WriteLine($"artwork_load file={Path.GetFileName(path)} bytes={new FileInfo(path).Length} picture={sheet.Width}x{sheet.Height} pieces={sheet.Pieces.Count} details={details} done={sheet.Done.Count} pages={pages} cache_bytes={cacheBytes}");
            var firstCachedText = wasCached ? firstCached.ToString("F1", CultureInfo.InvariantCulture) : "n/a(run again)";
            Console.WriteLine(FormattableString.Invariant(
                $"artwork_load_ms first_cold={first:F1} cold_median={cold[ColdRuns / 2]:F1} first_cached={firstCachedText} cached_median={cached[CachedRuns / 2]:F1} cached_min={cached[0]:F1}"));
            return 0;
        }
        catch (ArtworkException ex)
        {
            Console.Error.WriteLine($"artwork-load: {ex.Message}");
            return 1;
        }
    }

    private static double Time<T>(Func<T> load, out T result)
    {
        var watch = Stopwatch.StartNew();
        result = load();
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>The given file, or the largest .svg of the given folder or of content/artworks above the working folder.</summary>
    private static string? FindArtwork(string? given)
    {
        if (given is not null && File.Exists(given))
        {
            return given;
        }
        var folder = given is not null && Directory.Exists(given) ? given : FindContentFolder();
        return folder is null
            ? null
            : Directory.EnumerateFiles(folder, "*.svg").OrderByDescending(f => new FileInfo(f).Length).FirstOrDefault();
    }

    internal static string? FindContentFolder()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", "artworks");
                if (Directory.Exists(candidate))
                {
                    return candidate;
                }
            }
        }
        return null;
    }
}
