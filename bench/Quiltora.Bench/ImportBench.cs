/*
 * Measures what an import costs by starting this same assembly again as a child process for each
 * measurement, so a peak-memory figure belongs to that child alone. Run writes generated sources
 * to a folder, then Child starts `import-one` for each of them, and Program routes that command to
 * RunOne. The two processes talk through standard output: RunOne prints key=value pairs or a line
 * starting with "refused ", and Child parses them, so a changed key must change on both sides.
 * Peak memory is read from /proc/self/status, which ties the bench to Linux.
 */
using System.Diagnostics;
using System.Globalization;
using Quiltora.Game.Artworks;
using Quiltora.Import;

namespace Quiltora.Bench;

/// <summary>
/// `import-table [--keep DIR]`: import time and peak memory for clip-art SVGs of 20 kB to 1 MB and
/// photos of 1 to 12 megapixels, each imported in a process of its own (what `quiltora import`
/// and a first import in the game pay), beside a process that imports nothing (the floor).
/// `import-one FILE [PIECES]` is that child. Reports figures; never fails on a time.
/// </summary>
public static class ImportBench
{
    private static readonly int[] svgSizes = [20_000, 100_000, 300_000, 1_000_000];
    private static readonly double[] photoSizes = [1, 3, 6, 12];
    /// <summary>
    /// Odd, so that the sorted figures have a true middle one.
    /// </summary>
    private const int Runs = 3;

    public static int Run(string[] args)
    {
        // Either folder stays on disk after the run, and its path is printed last. `--keep`
        // without a DIR falls back to a temporary folder.
        var folder = args.Length > 1 && args[0] == "--keep" ? Directory.CreateDirectory(args[1]).FullName : Directory.CreateTempSubdirectory("quiltora-import-bench-").FullName;
        var sources = new List<(string Label, string Path)>();
        foreach (var size in svgSizes)
        {
            var path = Path.Combine(folder, $"clipart_{size / 1000}kB.svg");
            File.WriteAllBytes(path, ImportSources.Svg(size));
            sources.Add(($"SVG {new FileInfo(path).Length / 1000} kB", path));
        }
        foreach (var mp in photoSizes)
        {
            var path = Path.Combine(folder, $"photo_{mp}MP.jpg");
            File.WriteAllBytes(path, ImportSources.Photo(mp));
            sources.Add(($"JPEG {mp} MP ({new FileInfo(path).Length / 1000} kB)", path));
        }
        // A 12-megapixel PNG: it cannot be scale-decoded, so it pays the full decode.
        var png = Path.Combine(folder, "photo_12MP.png");
        // Takes the source added last, which is the 12-megapixel JPEG only while 12 ends
        // photoSizes.
        using (var jpeg = SkiaSharp.SKBitmap.Decode(sources[^1].Path))
        using (var image = SkiaSharp.SKImage.FromBitmap(jpeg))
        using (var data = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100))
        {
            File.WriteAllBytes(png, data.ToArray());
        }
        sources.Add(($"PNG 12 MP ({new FileInfo(png).Length / 1000} kB)", png));

        // The floor child prints nothing but peak_kb, so its other figures come out as 0. Its peak
        // is taken off each source's below.
        var floor = Median(Enumerable.Range(0, Runs).Select(_ => Child("--floor")).ToList());
        Console.WriteLine(FormattableString.Invariant($"import_floor peak_mb={floor.PeakMb:F0} (a process of this bench that imports nothing)"));
        Console.WriteLine($"{"source",-28} {"pieces",6} {"layers",6} {"first ms",9} {"warm ms",8} {"peak MB",8} {"above floor",11}");
        foreach (var (label, path) in sources)
        {
            var result = Median(Enumerable.Range(0, Runs).Select(_ => Child(path)).ToList());
            if (result.Refused is { } reason)
            {
                Console.WriteLine($"{label,-28} refused: {reason}");
                continue;
            }
            Console.WriteLine(FormattableString.Invariant(
                $"{label,-28} {result.Pieces,6} {result.Layers,6} {result.FirstMs,9:F0} {result.WarmMs,8:F0} {result.PeakMb,8:F0} {result.PeakMb - floor.PeakMb,11:F0}"));
        }
        Console.WriteLine("targets: an SVG <= 1000 ms, a 12-megapixel photo <= 2000 ms, peak memory of the import <= 400 MB");
        Console.WriteLine($"sources: {folder}");
        return 0;
    }

    private sealed record Result(int Pieces, int Layers, double FirstMs, double WarmMs, double PeakMb, string? Refused = null);

    private static Result Median(List<Result> runs)
    {
        // Each figure gets its own median, so one row can combine times and memory from different
        // runs. With three runs, ElementAt(1) is the middle value. The counts and the refusal come
        // from the first run.
        double Mid(Func<Result, double> f) => runs.Select(f).OrderBy(v => v).ElementAt(runs.Count / 2);
        return new Result(runs[0].Pieces, runs[0].Layers, Mid(r => r.FirstMs), Mid(r => r.WarmMs), Mid(r => r.PeakMb), runs[0].Refused);
    }

    private static Result Child(string file)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(ImportBench).Assembly.Location);
        start.ArgumentList.Add("import-one");
        start.ArgumentList.Add(file);
        using var process = Process.Start(start)!;
        // Read to the end before waiting: a child that fills the pipe would block on its write
        // while this process waited for its exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // A source the importer refuses is a finding to show in the table, not a failed bench.
        if (output.Split('\n').FirstOrDefault(l => l.StartsWith("refused ", StringComparison.Ordinal)) is { } refused)
        {
            return new Result(0, 0, 0, 0, 0, refused["refused ".Length..]);
        }
        // Turns "pieces=40 layers=3\npeak_kb=51200" into three pairs; words without "=" are
        // dropped.
        var fields = output.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries)
            .Select(f => f.Split('=', 2)).Where(f => f.Length == 2).ToDictionary(f => f[0], f => f[1]);
        // peak_kb is the last thing a child prints, so its absence means the child did not reach
        // its end.
        if (process.ExitCode != 0 || !fields.ContainsKey("peak_kb"))
        {
            throw new InvalidOperationException($"import-one {file} failed: {output}");
        }
        double Number(string key) => fields.TryGetValue(key, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : 0;
        return new Result((int)Number("pieces"), (int)Number("layers"), Number("first_ms"), Number("warm_ms"), Number("peak_kb") / 1024);
    }

    /// <summary>The child: imports the file twice (a new data folder each time) and prints the first and second time and the peak resident memory.</summary>
    public static int RunOne(string[] args)
    {
        if (args.Length > 0 && args[0] != "--floor")
        {
            var pieces = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 40;
            var times = new double[2];
            PlayerArtwork? artwork = null;
            for (var i = 0; i < times.Length; i++)
            {
                // A new folder for each pass keeps the second import from finding what the first
                // one stored; only the process itself is warm by then.
                var data = Directory.CreateTempSubdirectory("quiltora-import-one-");
                try
                {
                    var clock = Stopwatch.StartNew();
                    artwork = new ArtworkImporter(new PlayerCatalogue(data.FullName)).ImportFile(args[0], pieces).Artwork;
                    times[i] = clock.Elapsed.TotalMilliseconds;
                }
                catch (ImportException e)
                {
                    // Exits with 0 and without a peak_kb line, which works because Child looks for
                    // the refusal before it checks the other output. The finally block still
                    // removes the data folder.
                    Console.WriteLine($"refused {e.Message}");
                    return 0;
                }
                finally
                {
                    data.Delete(recursive: true);
                }
            }
            Console.WriteLine(FormattableString.Invariant($"pieces={artwork!.Pieces} layers={artwork.Layers} first_ms={times[0]:F1} warm_ms={times[1]:F1}"));
        }
        // The high-water mark of the whole process, so it covers both imports, not the second
        // alone.
        Console.WriteLine($"peak_kb={PeakKb()}");
        return 0;
    }

    private static long PeakKb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                // "VmHWM:   51200 kB" gives 51200; the 6 skips the label and its colon.
                return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }
        return 0;
    }
}
