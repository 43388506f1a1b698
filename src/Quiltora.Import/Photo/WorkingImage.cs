using System.Runtime.InteropServices;
using OpenCvSharp;
using SkiaSharp;

namespace Quiltora.Import.Photo;

/// <summary>The photo upright, at the working size, over white, as 8-bit BGR with no row padding.</summary>
internal sealed class WorkingImage
{
    public required int Width { get; init; }

    public required int Height { get; init; }

    /// <summary>Three bytes a pixel, blue first.</summary>
    public required byte[] Bgr { get; init; }

    /// <summary>The same pixels as a JPEG, for the photo shown when the picture is complete.</summary>
    public required byte[] Jpeg { get; init; }

    public const int JpegQuality = 85;

    public static WorkingImage From(PhotoDecoder.Decoded decoded, int longSide)
    {
        var bitmap = decoded.Bitmap;
        var upright = decoded.Origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom
            ? (bitmap.Height, bitmap.Width)
            : (bitmap.Width, bitmap.Height);
        var scale = (double)longSide / Math.Max(upright.Item1, upright.Item2);
        // Stored orientation, scaled: sides swap back for the rotated origins.
        var (storedW, storedH) = (Math.Max(1, (int)Math.Round(bitmap.Width * scale)), Math.Max(1, (int)Math.Round(bitmap.Height * scale)));

        using var source = Mat.FromPixelData(bitmap.Height, bitmap.Width, MatType.CV_8UC4, bitmap.GetPixels(), bitmap.RowBytes);
        using var scaled = new Mat();
        // Area averaging shrinks without aliasing; premultiplied pixels average correctly at edges.
        Cv2.Resize(source, scaled, new Size(storedW, storedH), 0, 0, scale < 1 ? InterpolationFlags.Area : InterpolationFlags.Linear);
        using var turned = Orient(scaled, decoded.Origin);
        // Transparent parts read as white paper.
        using var premultiplied = new Mat();
        Cv2.CvtColor(turned, premultiplied, ColorConversionCodes.BGRA2BGR);
        using var alpha = new Mat();
        Cv2.ExtractChannel(turned, alpha, 3);
        using var paper = new Mat();
        Cv2.BitwiseNot(alpha, alpha);
        Cv2.Merge([alpha, alpha, alpha], paper);
        using var bgr = new Mat();
        Cv2.Add(premultiplied, paper, bgr);

        var bytes = new byte[bgr.Rows * bgr.Cols * 3];
        // A new matrix is continuous: its rows follow each other with no padding.
        Marshal.Copy(bgr.Data, bytes, 0, bytes.Length);
        Cv2.ImEncode(".jpg", bgr, out var jpeg, [(int)ImwriteFlags.JpegQuality, JpegQuality]);
        return new WorkingImage { Width = bgr.Cols, Height = bgr.Rows, Bgr = bytes, Jpeg = jpeg };
    }

    /// <summary>Turns stored pixels upright as the camera's orientation tag says; the decoder does not.</summary>
    private static Mat Orient(Mat stored, SKEncodedOrigin origin)
    {
        var result = new Mat();
        switch (origin)
        {
            case SKEncodedOrigin.TopRight:
                Cv2.Flip(stored, result, FlipMode.Y);
                break;
            case SKEncodedOrigin.BottomRight:
                Cv2.Rotate(stored, result, RotateFlags.Rotate180);
                break;
            case SKEncodedOrigin.BottomLeft:
                Cv2.Flip(stored, result, FlipMode.X);
                break;
            case SKEncodedOrigin.LeftTop:
                Cv2.Transpose(stored, result);
                break;
            case SKEncodedOrigin.RightTop:
                Cv2.Rotate(stored, result, RotateFlags.Rotate90Clockwise);
                break;
            case SKEncodedOrigin.RightBottom:
                using (var turned = new Mat())
                {
                    Cv2.Rotate(stored, turned, RotateFlags.Rotate90Clockwise);
                    Cv2.Flip(turned, result, FlipMode.X);
                }
                break;
            case SKEncodedOrigin.LeftBottom:
                Cv2.Rotate(stored, result, RotateFlags.Rotate90Counterclockwise);
                break;
            default:
                stored.CopyTo(result);
                break;
        }
        return result;
    }
}
