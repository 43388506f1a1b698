using Svg;
using Svg.Model;
using Svg.Skia;

namespace Quiltora.Game.Authoring.Artworks;

/// <summary>Hands an artwork to the SVG renderer only after the guard, and with external resources off.</summary>
internal static class SafeSvg
{
    /// <summary>The SVG renderer's shared state is not known to be thread-safe: hold this while using it.</summary>
    public static readonly Lock Gate = new();

    /// <summary>Guards and loads; throws <see cref="ArtworkException"/> naming every problem.</summary>
    public static SKSvg Load(byte[] bytes, string name)
    {
        var problems = ArtworkGuard.Check(bytes);
        if (problems.Count > 0)
        {
            throw new ArtworkException($"{name}: {string.Join("; ", problems)}");
        }
        var svg = NewRenderer();
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            if (svg.Load(stream, Parameters()) is null || svg.SourceDocument is null)
            {
                throw new ArtworkException($"{name}: the SVG renderer could not read the file");
            }
            return svg;
        }
        catch (Exception ex) when (ex is not ArtworkException and not OutOfMemoryException)
        {
            svg.Dispose();
            throw new ArtworkException($"{name}: the SVG renderer could not read the file: {ex.Message}", ex);
        }
        catch
        {
            svg.Dispose();
            throw;
        }
    }

    /// <summary>A second renderer over an already guarded, possibly edited document.</summary>
    public static SKSvg FromDocument(SvgDocument document, string name)
    {
        var svg = NewRenderer();
        try
        {
            if (svg.FromSvgDocument(document) is null)
            {
                throw new ArtworkException($"{name}: the SVG renderer could not draw the file");
            }
            return svg;
        }
        catch (Exception ex) when (ex is not ArtworkException and not OutOfMemoryException)
        {
            svg.Dispose();
            throw new ArtworkException($"{name}: the SVG renderer could not draw the file: {ex.Message}", ex);
        }
        catch
        {
            svg.Dispose();
            throw;
        }
    }

    private static SKSvg NewRenderer()
    {
        var svg = new SKSvg();
        svg.Settings.EnableJavaScript = false;
        svg.Settings.EnableExternalJavaScript = false;
        svg.Settings.EnableBrokenImagePlaceholders = false;
        return svg;
    }

    private static SvgParameters Parameters() =>
        new(null, null, null, new SvgDocumentLoadOptions { ExternalResources = SvgExternalResourcePolicy.SameDocumentAndDataOnly });
}
