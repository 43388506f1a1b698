namespace Quiltora.Game.Authoring.Artworks;

/// <summary>An atlas page: premultiplied RGBA8 pixels, rows top to bottom, Width * 4 bytes a row.</summary>
public sealed class AtlasPage
{
    public AtlasPage(int width, int height, byte[] rgba)
    {
        if (rgba.Length != checked(width * height * 4))
        {
            throw new ArgumentException($"a {width} × {height} page needs {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        }
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Premultiplied R, G, B, A bytes.</summary>
    public byte[] Rgba { get; }
}
