using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Quiltora.Import.Photo;

/// <summary>
/// The photo smoothed and reduced to a few colours: edge-keeping smoothing, then k-means in Lab on
/// a sample of the pixels, then every pixel to its nearest colour.
/// </summary>
internal static class FlatColours
{
    public const int Colours = 24;
    public const int SampleSize = 30_000;

    /// <summary>What the regions are found from: each pixel's colour class and its smoothed Lab colour.</summary>
    public sealed record Classes(int[] OfPixel, float[] Lab);

    public static Classes Find(WorkingImage image, CancellationToken cancel)
    {
        var (w, h) = (image.Width, image.Height);
        var pixels = w * h;
        var lab = new float[pixels * 3];
        using (var bgr = Mat.FromPixelData(h, w, MatType.CV_8UC3, image.Bgr))
        using (var once = new Mat())
        using (var twice = new Mat())
        using (var unit = new Mat())
        using (var labMat = new Mat())
        {
            Cv2.BilateralFilter(bgr, once, 9, 40, 7);
            Cv2.BilateralFilter(once, twice, 9, 40, 7);
            cancel.ThrowIfCancellationRequested();
            // Float Lab: 8-bit Lab is rescaled per channel and skews colour distances.
            twice.ConvertTo(unit, MatType.CV_32FC3, 1.0 / 255);
            Cv2.CvtColor(unit, labMat, ColorConversionCodes.BGR2Lab);
            Marshal.Copy(labMat.Data, lab, 0, lab.Length);
        }
        cancel.ThrowIfCancellationRequested();

        var centres = Centres(lab, pixels);
        cancel.ThrowIfCancellationRequested();
        var k = centres.Length / 3;
        var classes = new int[pixels];
        Parallel.For(0, h, new ParallelOptions { CancellationToken = cancel }, y =>
        {
            for (var i = y * w; i < (y + 1) * w; i++)
            {
                var (l, a, b) = (lab[i * 3], lab[i * 3 + 1], lab[i * 3 + 2]);
                var best = 0;
                var bestDistance = float.MaxValue;
                for (var c = 0; c < k; c++)
                {
                    var dl = l - centres[c * 3];
                    var da = a - centres[c * 3 + 1];
                    var db = b - centres[c * 3 + 2];
                    var d = dl * dl + da * da + db * db;
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = c;
                    }
                }
                classes[i] = best;
            }
        });
        return new Classes(classes, lab);
    }

    private static float[] Centres(float[] lab, int pixels)
    {
        var count = Math.Min(SampleSize, pixels);
        var sample = new float[count * 3];
        // A fixed seed: the same photo always gives the same artwork.
        var random = new Random(20240601);
        for (var s = 0; s < count; s++)
        {
            var i = count == pixels ? s : random.Next(pixels);
            sample[s * 3] = lab[i * 3];
            sample[s * 3 + 1] = lab[i * 3 + 1];
            sample[s * 3 + 2] = lab[i * 3 + 2];
        }
        var k = Math.Min(Colours, count);
        Cv2.SetTheRNG(0x51u);
        using var samples = Mat.FromPixelData(count, 3, MatType.CV_32FC1, sample);
        using var labels = new Mat();
        using var centres = new Mat();
        Cv2.Kmeans(samples, k, labels, new TermCriteria(CriteriaTypes.Eps | CriteriaTypes.MaxIter, 12, 0.5), 1, KMeansFlags.PpCenters, centres);
        var result = new float[centres.Rows * 3];
        using var packed = centres.Clone();
        Marshal.Copy(packed.Data, result, 0, result.Length);
        return result;
    }
}
