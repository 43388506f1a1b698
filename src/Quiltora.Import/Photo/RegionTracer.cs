using System.Globalization;
using System.Text;
using OpenCvSharp;

namespace Quiltora.Import.Photo;

/// <summary>
/// Each region's outline, holes included, as SVG path data in working pixels: contours through
/// the centres of its edge pixels, straightened where they stay within 0.7 px.
/// </summary>
internal static class RegionTracer
{
    public const double Tolerance = 0.7;

    public static string[] Trace(RegionMap map, CancellationToken cancel)
    {
        var paths = new string[map.Count];
        Parallel.For(0, map.Count, new ParallelOptions { CancellationToken = cancel }, r => paths[r] = TraceOne(map, r));
        return paths;
    }

    private static string TraceOne(RegionMap map, int r)
    {
        var region = map.Regions[r];
        // A blank border keeps contours off the mask's edge.
        var (w, h) = (region.Right - region.Left + 2, region.Bottom - region.Top + 2);
        var mask = new byte[w * h];
        for (var y = region.Top; y < region.Bottom; y++)
        {
            var row = y * map.Width;
            var to = (y - region.Top + 1) * w + 1 - region.Left;
            for (var x = region.Left; x < region.Right; x++)
            {
                if (map.Labels[row + x] == r)
                {
                    mask[to + x] = 255;
                }
            }
        }
        using var image = Mat.FromPixelData(h, w, MatType.CV_8UC1, mask);
        Cv2.FindContours(image, out var contours, out _, RetrievalModes.CComp, ContourApproximationModes.ApproxNone,
            new Point(region.Left - 1, region.Top - 1));
        var path = new StringBuilder();
        foreach (var contour in contours)
        {
            var points = Cv2.ApproxPolyDP(contour, Tolerance, closed: true);
            if (points.Length == 0)
            {
                continue;
            }
            // Relative steps keep the file small; the first point carries the pixel-centre half.
            path.Append(CultureInfo.InvariantCulture, $"M{points[0].X}.5 {points[0].Y}.5");
            for (var i = 1; i < points.Length; i++)
            {
                var (dx, dy) = (points[i].X - points[i - 1].X, points[i].Y - points[i - 1].Y);
                path.Append(CultureInfo.InvariantCulture, $"l{dx} {dy}");
            }
            path.Append('z');
        }
        return path.ToString();
    }
}
