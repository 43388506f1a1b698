using SkiaSharp;

namespace Quiltora.Engine;

/// <summary>How a texture's pixels are stored.</summary>
public enum TextureFormat
{
    /// <summary>Premultiplied RGBA, four bytes a pixel.</summary>
    Rgba,

    /// <summary>
    /// One coverage byte a pixel, drawn as premultiplied white of that alpha (glyphs, masks): a
    /// quarter of the memory of the same image in RGBA, on the CPU and in the backend.
    /// </summary>
    Alpha,
}

/// <summary>
/// An image whose pixels live on the CPU as premultiplied RGBA bytes (or one coverage byte, see
/// <see cref="TextureFormat.Alpha"/>), rows from the top. The backend's copy is made when the
/// texture is first drawn and refreshed after <see cref="Apply"/>.
/// </summary>
public sealed class Texture : IDisposable
{
    private static Texture? white;
    private static long releasedBytes;

    private IGraphics? owner;
    private int handle;
    private byte[] pixels;
    // Until its pixels are asked for, a texture made of placed images holds only those.
    private IReadOnlyList<TexturePart>? parts;
    private int uploadedVersion = -1;
    private int opaqueAt = -1;
    private bool opaque;

    public Texture(int width, int height, byte[]? pixels = null, string name = "Texture", TextureFormat format = TextureFormat.Rgba)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs at least one pixel.");
        }
        Format = format;
        if (pixels != null && pixels.Length != width * height * BytesPerPixel)
        {
            throw new ArgumentException($"The pixel array must hold width × height × {BytesPerPixel} bytes.", nameof(pixels));
        }
        Width = width;
        Height = height;
        this.pixels = pixels ?? new byte[width * height * BytesPerPixel];
        Name = name;
    }

    /// <summary>
    /// A texture made of images placed on it, clear elsewhere (an atlas page): the backend is given
    /// it band by band, so its pixels are never held whole unless someone asks for <see cref="Pixels"/>.
    /// </summary>
    public static Texture FromParts(int width, int height, IReadOnlyList<TexturePart> parts, string name = "Texture", TextureFormat format = TextureFormat.Rgba) =>
        new(width, height, format, name, parts);

    private Texture(int width, int height, TextureFormat format, string name, IReadOnlyList<TexturePart> parts)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs at least one pixel.");
        }
        Format = format;
        TexturePart.Check(parts, width, height, BytesPerPixel);
        Width = width;
        Height = height;
        this.parts = parts;
        pixels = [];
        Name = name;
    }

    /// <summary>A 1 × 1 opaque white texture for plain colour quads.</summary>
    public static Texture White => white ??= new Texture(1, 1, [255, 255, 255, 255], "White");

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public TextureFormat Format { get; }

    public int BytesPerPixel => Format == TextureFormat.Alpha ? 1 : 4;

    /// <summary>Premultiplied RGBA8 (or one coverage byte a pixel), rows from the top. Call <see cref="Apply"/> after writing.</summary>
    public byte[] Pixels
    {
        get
        {
            if (parts is { } placed)
            {
                pixels = TexturePart.Compose(placed, Width, Height, BytesPerPixel);
                parts = null;
            }
            return pixels;
        }
        private set => pixels = value;
    }

    /// <summary>Made of placed images whose pixels have not been put together (<see cref="FromParts"/>).</summary>
    internal bool HeldAsParts => parts != null;

    /// <summary>Rows of the texture's pixels, from its placed images if it is held as such.</summary>
    internal void CopyRows(int y, int rows, Span<byte> destination) =>
        TexturePart.CopyRows(parts, pixels, Width, BytesPerPixel, y, rows, destination);

    /// <summary>
    /// For art that is never read back: once a backend that keeps its own copy (the window's GPU)
    /// holds the pixels, the CPU copy is dropped (tens of MiB for a picture's pages). Such a
    /// texture can't be read, written, or drawn again after <see cref="Dispose"/>.
    /// </summary>
    public bool ReleasePixelsAfterUpload { get; set; }

    /// <summary>The CPU copy was dropped after the upload (<see cref="ReleasePixelsAfterUpload"/>).</summary>
    public bool PixelsReleased { get; private set; }

    /// <summary>Bytes of CPU copies dropped since the last <see cref="TakeReleasedBytes"/> (the window collects them when they add up).</summary>
    public static long ReleasedBytes => Interlocked.Read(ref releasedBytes);

    /// <summary>Bytes of CPU copies dropped since the last call, counting again from zero.</summary>
    public static long TakeReleasedBytes() => Interlocked.Exchange(ref releasedBytes, 0);

    /// <summary>Smaller copies for drawing far below the native size (text atlases).</summary>
    public bool UseMipmaps { get; set; }

    /// <summary>Incremented by <see cref="Apply"/>; the backend re-uploads when it differs.</summary>
    public int Version { get; private set; }

    internal int Handle => handle;

    /// <summary>
    /// Every pixel is fully opaque, so the GPU may write it without blending (a software GPU then
    /// skips reading what lies beneath). Worked out once a version, while the CPU copy is there;
    /// false when it was dropped before anyone asked.
    /// </summary>
    public bool IsOpaque
    {
        get
        {
            if (opaqueAt != Version)
            {
                // Placed images leave clear gaps between them: not worth putting the pixels together to ask.
                if (PixelsReleased || HeldAsParts)
                {
                    return false;
                }
                opaque = Format == TextureFormat.Alpha ? !Pixels.AsSpan().ContainsAnyExcept((byte)255) : AllOpaque(Pixels);
                opaqueAt = Version;
            }
            return opaque;
        }
    }

    private static bool AllOpaque(byte[] rgba)
    {
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        // Alpha is the fourth byte: the top one of a little-endian word.
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        foreach (var p in pixels)
        {
            if ((p & alpha) != alpha)
            {
                return false;
            }
        }
        return true;
    }

    public static Texture FromPng(byte[] png, string name = "Texture")
    {
        using var codec = SKCodec.Create(new SKMemoryStream(png)) ?? throw new FormatException($"'{name}' is not a readable image.");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var texture = new Texture(info.Width, info.Height, null, name);
        unsafe
        {
            fixed (byte* p = texture.Pixels)
            {
                var result = codec.GetPixels(info, (IntPtr)p);
                if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
                {
                    throw new FormatException($"'{name}' could not be decoded: {result}.");
                }
            }
        }
        return texture;
    }

    /// <summary>Makes a texture from straight (not premultiplied) RGBA bytes.</summary>
    public static Texture FromStraightRgba(int width, int height, ReadOnlySpan<byte> rgba, string name = "Texture")
    {
        var texture = new Texture(width, height, null, name);
        var dst = texture.Pixels;
        for (var i = 0; i < dst.Length; i += 4)
        {
            var a = rgba[i + 3];
            dst[i] = Premultiply(rgba[i], a);
            dst[i + 1] = Premultiply(rgba[i + 1], a);
            dst[i + 2] = Premultiply(rgba[i + 2], a);
            dst[i + 3] = a;
        }
        return texture;
    }

    private static byte Premultiply(byte c, byte a) => (byte)((c * a + 127) / 255);

    /// <summary>The straight colour of one pixel (Y from the top).</summary>
    public Color GetPixel(int x, int y)
    {
        if (Format == TextureFormat.Alpha)
        {
            var coverage = Pixels[y * Width + x];
            return coverage == 0 ? Color.Clear : new Color(1f, 1f, 1f, coverage / 255f);
        }
        var i = (y * Width + x) * 4;
        var a = Pixels[i + 3];
        if (a == 0)
        {
            return Color.Clear;
        }
        var inv = 1f / a;
        return new Color(Pixels[i] * inv, Pixels[i + 1] * inv, Pixels[i + 2] * inv, a / 255f);
    }

    public void SetPixel(int x, int y, Color color)
    {
        var (r, g, b, a) = color.ToPremultipliedBytes();
        if (Format == TextureFormat.Alpha)
        {
            Pixels[y * Width + x] = a;
            return;
        }
        var i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    /// <summary>
    /// Copies a block of premultiplied pixels out into <paramref name="destination"/> (rows of
    /// width × <see cref="BytesPerPixel"/> bytes); a texture whose CPU copy was dropped reads them
    /// back from the backend's.
    /// </summary>
    public void GetPixels(RectInt block, Span<byte> destination)
    {
        CheckBlock(block);
        var pixels = Pixels;
        if (PixelsReleased)
        {
            pixels = owner?.ReadTexture(handle, this) ?? throw new InvalidOperationException($"The pixels of {Name} were released and cannot be read back.");
        }
        var bpp = BytesPerPixel;
        var row = block.Width * bpp;
        for (var y = 0; y < block.Height; y++)
        {
            pixels.AsSpan(((block.Y + y) * Width + block.X) * bpp, row).CopyTo(destination.Slice(y * row, row));
        }
    }

    /// <summary>Writes a block of premultiplied pixels; call <see cref="Apply"/> when done.</summary>
    public void SetPixels(RectInt block, ReadOnlySpan<byte> source)
    {
        CheckBlock(block);
        var bpp = BytesPerPixel;
        var row = block.Width * bpp;
        for (var y = 0; y < block.Height; y++)
        {
            source.Slice(y * row, row).CopyTo(Pixels.AsSpan(((block.Y + y) * Width + block.X) * bpp, row));
        }
    }

    private void CheckBlock(RectInt block)
    {
        if (block.X < 0 || block.Y < 0 || block.Width < 0 || block.Height < 0 || block.XMax > Width || block.YMax > Height)
        {
            throw new ArgumentOutOfRangeException(nameof(block), $"{block} is outside the {Width} × {Height} texture.");
        }
    }

    /// <summary>Marks the pixels changed so the backend's copy is refreshed before the next draw.</summary>
    public void Apply() => Version++;

    /// <summary>PNG bytes with straight alpha, as image files store it.</summary>
    public byte[] EncodePng()
    {
        var rgba = Format == TextureFormat.Alpha ? CoverageAsRgba(Pixels) : Pixels;
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var image = SKImage.FromPixelCopy(info, rgba, Width * 4);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>One-channel coverage as the premultiplied white RGBA it stands for.</summary>
    public static byte[] CoverageAsRgba(ReadOnlySpan<byte> coverage)
    {
        var rgba = new byte[coverage.Length * 4];
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba.AsSpan());
        for (var i = 0; i < coverage.Length; i++)
        {
            words[i] = coverage[i] * 0x01010101u;
        }
        return rgba;
    }

    /// <summary>Makes sure the backend holds the current pixels; returns its handle.</summary>
    internal int Prepare(IGraphics graphics)
    {
        if (!ReferenceEquals(owner, graphics) || handle == 0)
        {
            if (PixelsReleased)
            {
                // Nothing left to upload: a released texture drawn after Dispose shows plain white.
                PlatformLog.Error($"The texture {Name} was drawn after its pixels were released.");
                PixelsReleased = false;
                Pixels = new byte[Width * Height * BytesPerPixel];
                Array.Fill(Pixels, (byte)255);
            }
            owner = graphics;
            handle = graphics.CreateTexture(this);
            uploadedVersion = Version;
            graphics.Counters.TextureUploads++;
            if (ReleasePixelsAfterUpload && graphics.KeepsPixels)
            {
                Interlocked.Add(ref releasedBytes, parts?.Sum(p => (long)p.Pixels.Length) ?? pixels.Length);
                parts = null;
                Pixels = [];
                PixelsReleased = true;
            }
        }
        else if (uploadedVersion != Version && !PixelsReleased)
        {
            graphics.UpdateTexture(handle, this);
            uploadedVersion = Version;
            graphics.Counters.TextureUploads++;
        }
        return handle;
    }

    public void Dispose()
    {
        if (owner != null && handle != 0)
        {
            owner.ReleaseTexture(handle);
        }
        owner = null;
        handle = 0;
    }

    public override string ToString() => Format == TextureFormat.Alpha ? $"{Name} ({Width} × {Height}, alpha)" : $"{Name} ({Width} × {Height})";
}
