using Quiltora.Game.Artworks;
using Quiltora.Import.Pieces;

namespace Quiltora.Import.Photo;

/// <summary>
/// Turns a photo (PNG, JPEG or WebP) into an artwork: flat colour regions traced into shapes,
/// grouped by place and colour into about the asked number of pieces, large areas in the first
/// layers; the photo itself appears when the picture is complete.
/// </summary>
public static class PhotoImporter
{
    /// <summary>The long side the photo is simplified at, in pixels.</summary>
    public const int WorkingSide = 1000;

    /// <summary>The artwork's long side, the scale of the shipped artworks.</summary>
    public const int LongSide = 1250;

    public static ImportedArtwork Import(byte[] bytes, int pieces, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pieces, 2);
        // OpenCV is reached only from here down, so the game loads it on its first photo, never at start-up.
        WorkingImage image;
        using (var decoded = PhotoDecoder.Decode(bytes, WorkingSide))
        {
            progress?.Report(0.1f);
            cancel.ThrowIfCancellationRequested();
            image = WorkingImage.From(decoded, WorkingSide);
        }
        progress?.Report(0.15f);
        cancel.ThrowIfCancellationRequested();
        var classes = FlatColours.Find(image, cancel);
        progress?.Report(0.45f);
        var map = RegionBuilder.Build(image.Width, image.Height, classes.OfPixel, classes.Lab, image.Bgr, cancel);
        if (IsOneColour(map))
        {
            throw new ImportException(RefusalReason.OneColour, "the picture is a single flat area; a puzzle needs at least two");
        }
        progress?.Report(0.6f);
        var paths = RegionTracer.Trace(map, cancel);
        progress?.Report(0.7f);
        cancel.ThrowIfCancellationRequested();
        var groups = RegionGrouper.Group(map, pieces);
        if (groups.Count < 2)
        {
            throw new ImportException(RefusalReason.OneColour, "the picture is a single flat area; a puzzle needs at least two");
        }
        progress?.Report(0.8f);
        var layers = LayerPlanner.Plan(groups.Count);
        var scale = (float)LongSide / Math.Max(image.Width, image.Height);
        var (width, height) = (Math.Max(1, (int)MathF.Round(image.Width * scale)), Math.Max(1, (int)MathF.Round(image.Height * scale)));
        var svg = PhotoArtworkWriter.Write(map, paths, groups, layers, width, height, image.Jpeg);
        progress?.Report(1f);
        return new ImportedArtwork(svg, width, height, groups.Count, layers.Max(), MeanColour(map));
    }

    /// <summary>Below this Lab distance from the picture's mean, no region can be told from the rest.</summary>
    public const float PlainDistance = 4f;

    /// <summary>A plain wall or sheet of paper cut on a grid is still many regions, all of one colour.</summary>
    private static bool IsOneColour(RegionMap map)
    {
        double l = 0, a = 0, b = 0, area = 0;
        foreach (var region in map.Regions)
        {
            (l, a, b, area) = (l + region.L * (double)region.Area, a + region.A * (double)region.Area, b + region.LabB * (double)region.Area, area + region.Area);
        }
        var (ml, ma, mb) = (l / area, a / area, b / area);
        return map.Regions.All(r => Math.Sqrt(Math.Pow(r.L - ml, 2) + Math.Pow(r.A - ma, 2) + Math.Pow(r.LabB - mb, 2)) < PlainDistance);
    }

    /// <summary>The mean colour of the flat picture, each region weighed by its area.</summary>
    private static (float R, float G, float B) MeanColour(RegionMap map)
    {
        double r = 0, g = 0, b = 0, area = 0;
        foreach (var region in map.Regions)
        {
            r += region.R * (double)region.Area;
            g += region.G * (double)region.Area;
            b += region.B * (double)region.Area;
            area += region.Area;
        }
        return ((float)(r / area / 255), (float)(g / area / 255), (float)(b / area / 255));
    }

    /// <summary>The flat-colour regions of a photo, as the artwork will be painted (before tracing).</summary>
    internal static RegionMap Regions(WorkingImage image, CancellationToken cancel = default)
    {
        var classes = FlatColours.Find(image, cancel);
        return RegionBuilder.Build(image.Width, image.Height, classes.OfPixel, classes.Lab, image.Bgr, cancel);
    }
}
