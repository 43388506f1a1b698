using System.Buffers.Binary;
using Quiltora.Game.Artworks;
using SkiaSharp;

namespace Quiltora.Import.Photo;

/// <summary>
/// A photo's pixels, decoded no larger than needed: the size is read from the header and checked
/// before anything is decoded, and a JPEG is decoded already scaled down.
/// </summary>
internal static class PhotoDecoder
{
    /// <summary>A header claiming more pixels than this is refused before decoding (a 12000 × 3333 panorama still fits).</summary>
    public const long MaxPixels = 40_000_000;

    /// <summary>Longer and thinner pictures leave a strip too narrow to cut into pieces.</summary>
    public const int MaxAspect = 20;

    /// <summary>Smaller pictures make pieces too small to tell apart.</summary>
    public const int MinSide = 16;

    /// <summary>The pixels as premultiplied BGRA, as stored (not yet turned upright), and the orientation the camera recorded.</summary>
    public sealed record Decoded(SKBitmap Bitmap, SKEncodedOrigin Origin) : IDisposable
    {
        public void Dispose() => Bitmap.Dispose();
    }

    /// <summary>Decodes at least <paramref name="longSide"/> on the long side where the codec can scale down, else at full size.</summary>
    public static Decoded Decode(byte[] bytes, int longSide)
    {
        // Skia calls a PNG of no width "cut short"; the header says plainly what is wrong.
        if (bytes.Length >= 24 && bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8)
            && (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)) == 0 || BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)) == 0))
        {
            throw new ImportException(RefusalReason.Damaged, "the picture file is damaged: it gives no size");
        }
        // The codec owns the stream once it opens; disposing the wrapper then frees nothing twice.
        using var stream = new SKMemoryStream(bytes);
        using var codec = SKCodec.Create(stream, out var opened);
        if (codec is null)
        {
            throw opened == SKCodecResult.IncompleteInput
                ? new ImportException(RefusalReason.CutShort, "the picture file is cut short (an unfinished download or copy?)")
                : new ImportException(RefusalReason.Damaged, "the picture file is damaged: its header cannot be read");
        }
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0)
        {
            throw new ImportException(RefusalReason.Damaged, "the picture file is damaged: it gives no size");
        }
        if ((long)info.Width * info.Height > MaxPixels)
        {
            throw new ImportException(RefusalReason.TooManyPixels, $"the picture is {info.Width} × {info.Height} pixels; at most {MaxPixels / 1_000_000} million can be imported", info.Width, info.Height, MaxPixels / 1_000_000);
        }
        if (Math.Min(info.Width, info.Height) < MinSide)
        {
            throw new ImportException(RefusalReason.TooSmall, $"the picture is only {info.Width} × {info.Height} pixels; at least {MinSide} on each side are needed", info.Width, info.Height, MinSide);
        }
        if (Math.Max(info.Width, info.Height) / Math.Min(info.Width, info.Height) > MaxAspect)
        {
            throw new ImportException(RefusalReason.TooThin, $"the picture is {info.Width} × {info.Height} pixels, too long and thin for a puzzle (at most {MaxAspect} to 1)", info.Width, info.Height, MaxAspect);
        }
        // Scaled decoding is what makes a large JPEG cheap; codecs that cannot scale give the full size back.
        var scale = MathF.Min(1f, (float)longSide / Math.Max(info.Width, info.Height));
        var size = codec.GetScaledDimensions(scale);
        if (size.Width < 1 || size.Height < 1 || size.Width > info.Width || size.Height > info.Height)
        {
            size = new SKSizeI(info.Width, info.Height);
        }
        var target = new SKImageInfo(size.Width, size.Height, SKColorType.Bgra8888, SKAlphaType.Premul);
        var bitmap = new SKBitmap();
        try
        {
            if (!bitmap.TryAllocPixels(target))
            {
                throw new ImportException(RefusalReason.OutOfMemory, "there is not enough memory to decode the picture");
            }
            var result = codec.GetPixels(target, bitmap.GetPixels());
            switch (result)
            {
                case SKCodecResult.Success:
                    break;
                case SKCodecResult.IncompleteInput:
                    throw new ImportException(RefusalReason.CutShort, "the picture file is cut short (an unfinished download or copy?)");
                case SKCodecResult.ErrorInInput or SKCodecResult.InvalidInput:
                    throw new ImportException(RefusalReason.Damaged, "the picture file is damaged: its pixels cannot be decoded");
                default:
                    throw new ImportException(RefusalReason.Damaged, $"the picture cannot be decoded ({result})");
            }
            return new Decoded(bitmap, codec.EncodedOrigin);
        }
        catch
        {
            bitmap.Dispose();
            throw;
        }
    }
}
