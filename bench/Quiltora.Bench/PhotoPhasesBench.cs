/*
 * Runs the steps of a photo import one after another, each fed by the results before it, and times
 * them separately. Mark closes a phase: it notes the time since the last mark along with the
 * process's peak memory, then restarts the clock, so work placed between two marks counts towards
 * the later one. The chain runs twice in one process to show cold and warm times. A third argument
 * names a folder where the first run leaves its SVG and three PNG views.
 */
using System.Diagnostics;
using System.Globalization;
using Quiltora.Game.Authoring.Artworks;
using Quiltora.Import;
using Quiltora.Import.Photo;
using Quiltora.Import.Pieces;

namespace Quiltora.Bench;

/// <summary>`photo-phases FILE [PIECES]`: where a photo import spends its time, phase by phase, twice (the second run warm).</summary>
public static class PhotoPhasesBench
{
    public static int Run(string[] args)
    {
        // The first argument is required; the word `noise` stands in for a file and selects the
        // generated picture.
        var bytes = args[0] == "noise" ? Noise() : File.ReadAllBytes(args[0]);
        var pieces = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 40;
        for (var run = 0; run < 2; run++)
        {
            var phases = new List<(string, double)>();
            var clock = Stopwatch.StartNew();
            void Mark(string name)
            {
                // The peak never falls within a process, so a phase that shows a higher number
                // than the one before it is a phase that raised it. The read of /proc happens
                // before the clock is read and is part of the phase's time.
                phases.Add(($"{name}({Peak()}MB)", clock.Elapsed.TotalMilliseconds));
                clock.Restart();
            }
            WorkingImage image;
            using (var decoded = PhotoDecoder.Decode(bytes, PhotoImporter.WorkingSide))
            {
                Mark("decode");
                image = WorkingImage.From(decoded, PhotoImporter.WorkingSide);
            }
            // Includes disposing the decoded bitmap at the end of the using block.
            Mark("working");
            var classes = FlatColours.Find(image, default);
            Mark("colours");
            var map = RegionBuilder.Build(image.Width, image.Height, classes.OfPixel, classes.Lab, image.Bgr);
            Mark("regions");
            var paths = RegionTracer.Trace(map, default);
            Mark("trace");
            var groups = RegionGrouper.Group(map, pieces);
            Mark("group");
            var layers = LayerPlanner.Plan(groups.Count);
            // Brings the longer side to LongSide and keeps the proportions: a working image half
            // that long gets a scale of 2.
            var scale = (float)PhotoImporter.LongSide / Math.Max(image.Width, image.Height);
            var (width, height) = ((int)MathF.Round(image.Width * scale), (int)MathF.Round(image.Height * scale));
            var artwork = new ImportedArtwork(PhotoArtworkWriter.Write(map, paths, groups, layers, width, height, image.Jpeg), width, height, groups.Count, layers.Max());
            Mark("write");
            // The validator takes a path, so writing and deleting this temporary file count
            // towards "validate".
            var folder = Directory.CreateTempSubdirectory("quiltora-phases-");
            var path = Path.Combine(folder.FullName, "a.svg");
            File.WriteAllBytes(path, artwork.Svg);
            var problems = ArtworkValidator.Check(path).Problems;
            folder.Delete(recursive: true);
            Mark("validate");
            // Comes after the last mark, so the views add nothing to the printed times. Their
            // memory can still raise the peaks shown for the second run.
            if (run == 0 && args.Length > 2)
            {
                Directory.CreateDirectory(args[2]);
                File.WriteAllBytes(Path.Combine(args[2], "artwork.svg"), artwork.Svg);
                var text = System.Text.Encoding.UTF8.GetString(artwork.Svg);
                // Cuts the text where the "done" group starts and closes the svg element again, so
                // only what precedes that group is rendered. The group must be present, since an
                // index of -1 would make the range throw.
                var pieceOnly = text[..text.IndexOf("<g id=\"done\"", StringComparison.Ordinal)] + "</svg>";
                Png(Path.Combine(args[2], "pieces.png"), SvgImage.Render(pieceOnly, artwork.Width, artwork.Height), artwork.Width, artwork.Height);
                var flat = new byte[map.Width * map.Height * 4];
                var tint = new byte[map.Width * map.Height * 4];
                // Inverts the groups into a lookup from region to piece, so each pixel goes from
                // label to region to piece without a search.
                var pieceOf = new int[map.Count];
                for (var g = 0; g < groups.Count; g++)
                {
                    foreach (var r in groups[g])
                    {
                        pieceOf[r] = g;
                    }
                }
                for (var i = 0; i < map.Labels.Length; i++)
                {
                    var region = map.Regions[map.Labels[i]];
                    (flat[i * 4], flat[i * 4 + 1], flat[i * 4 + 2], flat[i * 4 + 3]) = (region.R, region.G, region.B, 255);
                    // The multiplication wraps around and scatters neighbouring numbers, so
                    // adjacent pieces get clearly different colours: piece 0 is black and piece 1
                    // is (121, 55, 158).
                    var h = (uint)pieceOf[map.Labels[i]] * 2654435761u;
                    (tint[i * 4], tint[i * 4 + 1], tint[i * 4 + 2], tint[i * 4 + 3]) = ((byte)(h >> 8), (byte)(h >> 16), (byte)(h >> 24), 255);
                }
                Png(Path.Combine(args[2], "flat.png"), flat, map.Width, map.Height);
                Png(Path.Combine(args[2], "pieces-map.png"), tint, map.Width, map.Height);
            }
            Console.WriteLine($"run {run + 1}: {image.Width}x{image.Height} regions={map.Count} pieces={groups.Count} layers={layers.Max()} svg_kb={artwork.Svg.Length / 1024} problems={problems.Count}");
            Console.WriteLine("  " + string.Join("  ", phases.Select(p => FormattableString.Invariant($"{p.Item1}={p.Item2:F0}"))));
        }
        return 0;
    }

    /// <summary>Every pixel a random colour: the worst case for region finding.</summary>
    private static byte[] Noise()
    {
        using var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(200, 160, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Premul));
        var pixels = new byte[bitmap.ByteCount];
        new Random(5).NextBytes(pixels);
        for (var i = 3; i < pixels.Length; i += 4)
        {
            // Full alpha keeps the bytes valid as premultiplied colours, where no channel may
            // exceed alpha.
            pixels[i] = 255;
        }
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
        // PNG is lossless, so the noise reaches the importer pixel for pixel.
        using var data = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static long Peak() => long.Parse(File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal))[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;

    /// <summary>
    /// The array must hold exactly width * height * 4 bytes: the copy goes by the array's length,
    /// not by the bitmap's size.
    /// </summary>
    private static void Png(string path, byte[] rgba, int width, int height)
    {
        using var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(width, height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Premul));
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
