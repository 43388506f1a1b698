namespace Quiltora.Game.Authoring.Artworks;

/// <summary>
/// Loads one artwork file into an <see cref="ArtworkSheet"/>: guard, draw every part, bake the
/// outline masks, pack into pages. Throws <see cref="ArtworkException"/> for any file it cannot
/// use; <see cref="ArtworkCache"/> keeps the result on disk.
/// </summary>
public static class ArtworkRasterizer
{
    public const int MaxPictureSide = 4096;
    public const int PreviewSide = 512;

    /// <summary>Reads and draws a file; the sheet's id is the file name without its extension.</summary>
    public static ArtworkSheet Rasterize(string path) => Rasterize(IdOf(path), ReadFile(path));

    public static ArtworkSheet Rasterize(string id, byte[] svgBytes) => Rasterize(id, svgBytes, 0);

    /// <summary>Draws a file at a size step (<see cref="ScaleOf"/>): pixels for the size the picture is shown at.</summary>
    public static ArtworkSheet Rasterize(string id, byte[] svgBytes, int step) =>
        SheetBuilder.Build(ArtworkScene.Render(id, svgBytes, scale: ScaleOf(step)));

    /// <summary>Size steps run in powers of √2 from the viewBox's own size (step 0); -2 is half of it.</summary>
    public const int MinStep = -8;

    /// <summary>Twice the viewBox size: as far as a zoomed view asks for.</summary>
    public const int MaxStep = 2;

    /// <summary>Picture pixels per viewBox unit at a size step.</summary>
    public static float ScaleOf(int step) => MathF.Pow(2f, Math.Clamp(step, MinStep, MaxStep) / 2f);

    /// <summary>The smallest step that draws at least <paramref name="scale"/> pixels per viewBox unit.</summary>
    public static int StepFor(float scale)
    {
        if (!(scale > 0) || float.IsInfinity(scale))
        {
            return 0;
        }
        // A hair of slack, so a scale of exactly a step is that step and not the next.
        return Math.Clamp((int)MathF.Ceiling(2 * MathF.Log2(scale) - 1e-3f), MinStep, MaxStep);
    }

    /// <summary>Draws only the gallery's preview of a file, alone on its page: what a first start needs of each artwork.</summary>
    public static (AtlasPage Page, SheetSprite Sprite) RasterizePreview(string id, byte[] svgBytes)
    {
        var image = ArtworkScene.RenderPreview(id, svgBytes);
        return (new AtlasPage(image.Width, image.Height, image.Pixels), new SheetSprite(image.Name, 0, 0, 0, image.Width, image.Height, 0, 0, image.DrawOrder));
    }

    public static string IdOf(string path) => Path.GetFileNameWithoutExtension(path);

    /// <summary>Reads an artwork file, refusing one too large before reading it whole.</summary>
    internal static byte[] ReadFile(string path)
    {
        try
        {
            var length = new FileInfo(path).Length;
            if (length > ArtworkGuard.MaxFileBytes)
            {
                throw new ArtworkException($"{path}: file is {length} bytes; at most {ArtworkGuard.MaxFileBytes} are allowed");
            }
            if (length > 0)
            {
                return File.ReadAllBytes(path);
            }
            // A device or a pipe reports no length: read at most one byte past the limit.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read);
            using var copy = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                copy.Write(chunk, 0, read);
                if (copy.Length > ArtworkGuard.MaxFileBytes)
                {
                    throw new ArtworkException($"{path}: file is larger than the {ArtworkGuard.MaxFileBytes} bytes allowed");
                }
            }
            return copy.ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ArtworkException($"{path}: cannot read the file: {ex.Message}", ex);
        }
    }
}
