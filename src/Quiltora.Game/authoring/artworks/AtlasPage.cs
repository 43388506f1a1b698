using Quiltora.Engine;

namespace Quiltora.Game.Authoring.Artworks;

/// <summary>
/// An atlas page: premultiplied RGBA8 pixels, rows top to bottom, Width * 4 bytes a row; or, for
/// the outline masks, one coverage byte a pixel (<see cref="TextureFormat.Alpha"/>).
/// </summary>
public sealed class AtlasPage
{
    public AtlasPage(int width, int height, byte[] pixels, TextureFormat format = TextureFormat.Rgba)
    {
        Format = format;
        if (pixels.Length != checked(width * height * BytesPerPixel))
        {
            throw new ArgumentException($"a {width} × {height} page needs {width * height * BytesPerPixel} bytes, not {pixels.Length}", nameof(pixels));
        }
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public TextureFormat Format { get; }

    public int BytesPerPixel => Format == TextureFormat.Alpha ? 1 : 4;

    public int Width { get; }

    public int Height { get; }

    /// <summary>Premultiplied R, G, B, A bytes; one coverage byte a pixel on a mask page.</summary>
    public byte[] Pixels { get; }
}
