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

    public static ArtworkSheet Rasterize(string id, byte[] svgBytes) => SheetBuilder.Build(ArtworkScene.Render(id, svgBytes));

    /// <summary>Draws only the gallery's preview of a file, alone on its page: what a first start needs of each artwork.</summary>
    public static (AtlasPage Page, SheetSprite Sprite) RasterizePreview(string id, byte[] svgBytes)
    {
        var image = ArtworkScene.RenderPreview(id, svgBytes);
        return (new AtlasPage(image.Width, image.Height, image.Rgba), new SheetSprite(image.Name, 0, 0, 0, image.Width, image.Height, 0, 0, image.DrawOrder));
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
