/*
 * Turns SVG text into a texture of exactly the asked pixel size, in one call that keeps no state.
 * The size is checked first, then the text's bytes, and only then are they parsed and drawn into a
 * bitmap whose pixels fill the texture. Each refusal throws with the given name in its message.
 */
using System.Text;
using Quiltora.Engine;
using Quiltora.Game.Authoring.Artworks;
using SkiaSharp;
using Svg;
using Svg.Model;
using Svg.Skia;

namespace Quiltora.Game.Authoring.UI;

/// <summary>
/// Rasterises the UI art into textures. The files pass the artwork guard first and the renderer
/// gets no external resources, as for artworks.
/// </summary>
public static class UiSvg
{
    public const int MaxSide = 4096;

    /// <summary>Draws the whole picture scaled into width × height pixels (premultiplied).</summary>
    public static Texture Render(string svgText, int width, int height, string name = "ui")
    {
        // Checked before any parsing or allocation; at 4096 × 4096 the bitmap alone takes 64 MiB.
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{name}: {width} × {height} px is outside 1 … {MaxSide} px a side.");
        }
        var bytes = Encoding.UTF8.GetBytes(svgText);
        var problems = ArtworkGuard.Check(bytes);
        if (problems.Count > 0)
        {
            throw new ArtworkException($"{name}: {string.Join("; ", problems)}");
        }
        using var svg = new SKSvg();
        svg.Settings.EnableJavaScript = false;
        svg.Settings.EnableExternalJavaScript = false;
        svg.Settings.EnableBrokenImagePlaceholders = false;
        using var stream = new MemoryStream(bytes, writable: false);
        var parameters = new SvgParameters(null, null, null, new SvgDocumentLoadOptions { ExternalResources = SvgExternalResourcePolicy.SameDocumentAndDataOnly });
        if (svg.Load(stream, parameters) is null || svg.Picture is not { } picture)
        {
            throw new ArtworkException($"{name}: the SVG renderer could not read the file");
        }
        var bounds = picture.CullRect;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Empty bounds would divide by zero, so such a picture is drawn unscaled.
            if (bounds.Width > 0 && bounds.Height > 0)
            {
                // Each axis scales on its own, so another aspect ratio stretches the art. Points
                // are translated first, then scaled: with bounds 200 × 100 at (10, 20) drawn into
                // 400 × 400, (110, 70) becomes (100, 50), then (200, 200).
                canvas.Scale(width / bounds.Width, height / bounds.Height);
                canvas.Translate(-bounds.Left, -bounds.Top);
            }
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        return new Texture(width, height, bitmap.Bytes, name);
    }
}
