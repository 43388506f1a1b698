using Quiltora.Engine;

namespace Quiltora.Game.Authoring.Artworks;

/// <summary>
/// An atlas page: premultiplied RGBA8 pixels, rows top to bottom, Width * 4 bytes a row; or, for
/// the outline masks, one coverage byte a pixel (<see cref="TextureFormat.Alpha"/>). A freshly
/// drawn page is held as its sprites placed on it (clear between them) and is put together only
/// when its <see cref="Pixels"/> are asked for: the cache and the GPU take it row by row.
/// </summary>
public sealed class AtlasPage
{
    private byte[]? pixels;
    private IReadOnlyList<TexturePart>? parts;

    public AtlasPage(int width, int height, byte[] pixels, TextureFormat format = TextureFormat.Rgba)
    {
        Format = format;
        if (pixels.Length != checked(width * height * BytesPerPixel))
        {
            throw new ArgumentException($"a {width} × {height} page needs {width * height * BytesPerPixel} bytes, not {pixels.Length}", nameof(pixels));
        }
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    /// <summary>A page made of sprites placed on it, clear elsewhere.</summary>
    public AtlasPage(int width, int height, IReadOnlyList<TexturePart> parts, TextureFormat format = TextureFormat.Rgba)
    {
        Format = format;
        Width = width;
        Height = height;
        TexturePart.Check(parts, width, height, BytesPerPixel);
        this.parts = parts;
    }

    public TextureFormat Format { get; }

    public int BytesPerPixel => Format == TextureFormat.Alpha ? 1 : 4;

    public int Width { get; }

    public int Height { get; }

    /// <summary>Premultiplied R, G, B, A bytes; one coverage byte a pixel on a mask page. Puts a page of placed sprites together (and keeps it).</summary>
    public byte[] Pixels
    {
        get
        {
            if (parts is { } placed)
            {
                pixels = TexturePart.Compose(placed, Width, Height, BytesPerPixel);
                parts = null;
            }
            return pixels!;
        }
    }

    /// <summary>Rows <paramref name="y"/> to <paramref name="y"/> + <paramref name="rows"/>, Width × <see cref="BytesPerPixel"/> bytes each.</summary>
    public void CopyRows(int y, int rows, Span<byte> destination) =>
        TexturePart.CopyRows(parts, pixels!, Width, BytesPerPixel, y, rows, destination);

    /// <summary>A texture of the page: of its placed sprites while it is held as such, so the GPU takes it band by band.</summary>
    public Texture ToTexture(string name) => parts is { } placed
        ? Texture.FromParts(Width, Height, placed, name, Format)
        : new Texture(Width, Height, pixels, name, Format);
}
