using System.Runtime.InteropServices;
using SkiaSharp;

namespace Quiltora.Import.Tests;

/// <summary>Raster pictures made for the tests: flat shapes, a gradient, noise, and damaged or hostile files.</summary>
internal static class TestPictures
{
    /// <summary>Crisp flat shapes on a sand ground: the flat-colour version is the picture itself.</summary>
    public static SKBitmap FlatShapes()
    {
        var bitmap = NewBitmap(320, 240);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(232, 216, 176));
        using var paint = new SKPaint { IsAntialias = false };
        paint.Color = new SKColor(200, 40, 40);
        canvas.DrawRect(20, 20, 110, 80, paint);
        paint.Color = new SKColor(30, 70, 180);
        canvas.DrawCircle(220, 90, 55, paint);
        paint.Color = new SKColor(40, 150, 60);
        canvas.DrawRect(40, 140, 240, 70, paint);
        paint.Color = new SKColor(250, 250, 250);
        canvas.DrawRect(60, 160, 30, 30, paint);
        paint.Color = new SKColor(30, 30, 30);
        canvas.DrawRect(250, 180, 50, 12, paint);
        return bitmap;
    }

    /// <summary>A sky-like gradient over the whole picture with a sun in it.</summary>
    public static SKBitmap Gradient()
    {
        var bitmap = NewBitmap(400, 300);
        using var canvas = new SKCanvas(bitmap);
        using var sky = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(100, 300),
                [new SKColor(20, 40, 120), new SKColor(240, 150, 60)], SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(0, 0, 400, 300, sky);
        using var sun = new SKPaint { IsAntialias = true, Color = new SKColor(255, 240, 190) };
        canvas.DrawCircle(300, 90, 40, sun);
        return bitmap;
    }

    /// <summary>Every pixel a random colour: no flat area at all.</summary>
    public static SKBitmap Noise()
    {
        var bitmap = NewBitmap(200, 160);
        var pixels = new byte[bitmap.ByteCount];
        new Random(5).NextBytes(pixels);
        for (var i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
        }
        Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        return bitmap;
    }

    public static SKBitmap Plain(int width, int height, SKColor colour)
    {
        var bitmap = NewBitmap(width, height);
        bitmap.Erase(colour);
        return bitmap;
    }

    public static byte[] Encode(SKBitmap bitmap, SKEncodedImageFormat format = SKEncodedImageFormat.Png, int quality = 100)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, quality);
        return data.ToArray();
    }

    public static byte[] Png(Func<SKBitmap> make)
    {
        using var bitmap = make();
        return Encode(bitmap);
    }

    /// <summary>
    /// A JPEG with an EXIF orientation tag inserted after its start marker: 6 means the stored
    /// pixels must be turned a quarter clockwise to stand upright.
    /// </summary>
    public static byte[] WithOrientation(byte[] jpeg, ushort orientation)
    {
        // "Exif\0\0", then a little-endian TIFF header and one directory with one entry.
        var tiff = new byte[] { 0x49, 0x49, 0x2A, 0x00, 0x08, 0x00, 0x00, 0x00, 0x01, 0x00, 0x12, 0x01, 0x03, 0x00, 0x01, 0x00, 0x00, 0x00, (byte)orientation, (byte)(orientation >> 8), 0x00, 0x00, 0x00, 0x00, 0x00, 0x00 };
        var payload = "Exif\0\0"u8.ToArray().Concat(tiff).ToArray();
        var length = payload.Length + 2;
        var segment = new byte[] { 0xFF, 0xE1, (byte)(length >> 8), (byte)length }.Concat(payload);
        return jpeg.Take(2).Concat(segment).Concat(jpeg.Skip(2)).ToArray();
    }

    private static SKBitmap NewBitmap(int width, int height) => new(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
}
