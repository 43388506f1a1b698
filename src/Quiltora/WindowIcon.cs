using SkiaSharp;
using Svg.Skia;

namespace Quiltora;

/// <summary>The game's own icon art, drawn at the sizes a desktop shows a window's icon.</summary>
public static class WindowIcon
{
    public const string FileName = "icon.svg";

    private static readonly int[] Sizes = [32, 64, 128];

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>Straight-alpha RGBA pictures of the icon; none when its file is missing or unreadable.</summary>
    public static List<(int Size, byte[] Rgba)> Render(string path)
    {
        var pictures = new List<(int, byte[])>();
        if (!File.Exists(path))
        {
            return pictures;
        }
        using var svg = new SKSvg();
        if (svg.Load(path) is not { } picture || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            return pictures;
        }
        var bounds = picture.CullRect;
        foreach (var size in Sizes)
        {
            // The window library wants straight alpha, not the premultiplied colours Skia draws in.
            using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(size / bounds.Width, size / bounds.Height);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(picture);
            }
            pictures.Add((size, bitmap.Bytes));
        }
        return pictures;
    }
}
