using Quiltora.Game.Authoring.UI;
using SkiaSharp;
using Svg.Skia;

namespace Quiltora;

/// <summary>The game's own icon art, drawn at the sizes a desktop shows a window's icon.</summary>
public static class WindowIcon
{
    public const string FileName = "icon.svg";

    private const string CacheStem = "window_icon";

    private static readonly int[] Sizes = [32, 64, 128];

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>
    /// Straight-alpha RGBA pictures of the icon; none when its file is missing or unreadable. With
    /// a cache folder the pictures are read from it when this exact art was drawn before: the SVG
    /// renderer's first use in a process costs about a fifth of a second.
    /// </summary>
    public static List<(int Size, byte[] Rgba)> Render(string path, string? cacheFolder = null)
    {
        var pictures = new List<(int, byte[])>();
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return pictures;
        }
        SKSvg? svg = null;
        try
        {
            foreach (var size in Sizes)
            {
                byte[] Draw() => DrawAt(svg ??= Load(text), size);
                var rgba = cacheFolder == null ? Draw() : new UIArtCache(cacheFolder).Load(CacheStem, text, size, size, Draw);
                if (rgba.Length != size * size * 4)
                {
                    return [];
                }
                pictures.Add((size, rgba));
            }
        }
        finally
        {
            svg?.Dispose();
        }
        return pictures;
    }

    private static SKSvg Load(string text)
    {
        var svg = new SKSvg();
        svg.FromSvg(text);
        return svg;
    }

    // Empty when the art has nothing to draw: the window keeps the desktop's own icon.
    private static byte[] DrawAt(SKSvg svg, int size)
    {
        if (svg.Picture is not { } picture || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            return [];
        }
        var bounds = picture.CullRect;
        // The window library wants straight alpha, not the premultiplied colours Skia draws in.
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(size / bounds.Width, size / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        }
        return bitmap.Bytes;
    }
}
