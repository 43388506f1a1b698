using System.Diagnostics;
using Quiltora.Game.Artworks;
using Quiltora.Game.Authoring.Artworks;

namespace Quiltora.Bench;

/// <summary>
/// `artwork-table [FOLDER]`: every artwork of the folder (default content/artworks), one line
/// each: drawn from scratch (cold), read back from the disk cache (cached), its preview page
/// alone (what the gallery reads), its preview drawn alone (what a first start draws), and building the picture's scene objects from the sheet
/// (what opening a game adds). Medians in milliseconds; reports figures, never fails on a time.
/// </summary>
public static class ArtworkTableBench
{
    private const int ColdRuns = 3;
    private const int CachedRuns = 5;

    public static int Run(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : ArtworkLoadBench.FindContentFolder();
        if (folder is null || !Directory.Exists(folder))
        {
            Console.Error.WriteLine("artwork-table: no artworks folder (give one; default content/artworks)");
            return 1;
        }
        var files = Directory.GetFiles(folder, "*.svg");
        Array.Sort(files, StringComparer.Ordinal);
        var root = Path.Combine(Path.GetTempPath(), $"quiltora-artwork-table-{Environment.ProcessId}");
        try
        {
            // The first drawing of a process pays for loading and compiling the renderer; keep it out.
            new ArtworkCache(Path.Combine(root, "warm-up")).Load(files[0]);
            foreach (var file in files)
            {
                var cache = new ArtworkCache(Path.Combine(root, Path.GetFileNameWithoutExtension(file)));
                ArtworkSheet sheet = null!;
                var cold = Median(ColdRuns, () =>
                {
                    if (Directory.Exists(cache.Folder))
                    {
                        Directory.Delete(cache.Folder, recursive: true);
                    }
                    sheet = cache.Load(file);
                });
                var cached = Median(CachedRuns, () => sheet = cache.Load(file));
                var preview = Median(CachedRuns, () =>
                {
                    if (!cache.TryLoadPreview(file, out _, out _))
                    {
                        throw new InvalidOperationException($"no cached preview of {file}");
                    }
                });
                var bytes = File.ReadAllBytes(file);
                var previewDrawn = Median(ColdRuns, () => ArtworkRasterizer.RasterizePreview(Path.GetFileNameWithoutExtension(file), bytes));
                var template = Median(CachedRuns, () => PictureTemplate.Build(sheet, ArtworkLibrary.DefaultPixelsPerUnit));
                var megabytes = sheet.Pages.Sum(p => (long)p.Width * p.Height * 4) / (1024.0 * 1024.0);
                Console.WriteLine(FormattableString.Invariant(
                    $"artwork file={Path.GetFileName(file)} pieces={sheet.Pieces.Count} pixels_mib={megabytes:0.#} cold_ms={cold:0.#} cached_ms={cached:0.#} preview_ms={preview:0.##} preview_drawn_ms={previewDrawn:0.#} template_ms={template:0.#}"));
            }
            return 0;
        }
        catch (ArtworkException ex)
        {
            Console.Error.WriteLine($"artwork-table: {ex.Message}");
            return 1;
        }
        finally
        {
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    private static double Median(int runs, Action work)
    {
        var times = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var watch = Stopwatch.StartNew();
            work();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[runs / 2];
    }
}
