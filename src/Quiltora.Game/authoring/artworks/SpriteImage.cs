using Quiltora.Engine;

namespace Quiltora.Game.Authoring.Artworks;

/// <summary>
/// A drawn, alpha-trimmed sprite before packing: premultiplied RGBA, Width * 4 bytes a row, or
/// for an outline mask (<see cref="TextureFormat.Alpha"/>) one coverage byte a pixel.
/// </summary>
internal sealed class SpriteImage(string name, int drawOrder, int left, int top, int width, int height, byte[] pixels, TextureFormat format = TextureFormat.Rgba)
{
    public string Name { get; } = name;

    public int DrawOrder { get; } = drawOrder;

    /// <summary>The trimmed top-left corner in picture pixels.</summary>
    public int Left { get; } = left;

    public int Top { get; } = top;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Pixels { get; } = pixels;

    public TextureFormat Format { get; } = format;

    public int BytesPerPixel => Format == TextureFormat.Alpha ? 1 : 4;

    public bool IsEmpty => Width == 0 || Height == 0;

    public static SpriteImage Empty(string name, int drawOrder) => new(name, drawOrder, 0, 0, 0, 0, []);

    /// <summary>The same rectangle with other pixels (the outline masks, one byte a pixel).</summary>
    public SpriteImage WithPixels(string name, byte[] pixels, TextureFormat format) => new(name, DrawOrder, Left, Top, Width, Height, pixels, format);
}
