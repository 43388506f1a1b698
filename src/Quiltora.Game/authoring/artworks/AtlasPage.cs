using Quiltora.Engine;

namespace Quiltora.Game.Authoring.Artworks;

/// <summary>
/// An atlas page: premultiplied RGBA8 pixels, rows top to bottom, Width * 4 bytes a row; or, for
/// the outline masks, one coverage byte a pixel (<see cref="TextureFormat.Alpha"/>).
/// </summary>
public sealed class AtlasPage
{
    public AtlasPage(int width, int height, byte[] rgba, TextureFormat format = TextureFormat.Rgba)
    {
        Format = format;
        if (rgba.Length != checked(width * height * BytesPerPixel))
        {
            throw new ArgumentException($"a {width} × {height} page needs {width * height * BytesPerPixel} bytes, not {rgba.Length}", nameof(rgba));
        }
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public TextureFormat Format { get; }

    public int BytesPerPixel => Format == TextureFormat.Alpha ? 1 : 4;

    public int Width { get; }

    public int Height { get; }

    /// <summary>Premultiplied R, G, B, A bytes; one coverage byte a pixel on a mask page.</summary>
    public byte[] Rgba { get; }
}
