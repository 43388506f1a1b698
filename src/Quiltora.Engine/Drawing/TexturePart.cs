namespace Quiltora.Engine;

/// <summary>
/// An image placed on a texture that is made of such images and is clear everywhere else: its
/// rows are Width × the texture's bytes a pixel, top to bottom.
/// </summary>
public readonly record struct TexturePart(int X, int Y, int Width, int Height, byte[] Pixels)
{
    /// <summary>
    /// Writes rows <paramref name="y"/> to <paramref name="y"/> + <paramref name="rows"/> of a
    /// texture <paramref name="width"/> pixels wide made of <paramref name="parts"/> into
    /// <paramref name="destination"/>: the texture's pixels without the texture ever being put
    /// together whole.
    /// </summary>
    public static void ComposeRows(IReadOnlyList<TexturePart> parts, int width, int bytesPerPixel, int y, int rows, Span<byte> destination)
    {
        var rowBytes = width * bytesPerPixel;
        destination = destination[..(rows * rowBytes)];
        destination.Clear();
        foreach (var part in parts)
        {
            var from = Math.Max(y, part.Y);
            var to = Math.Min(y + rows, part.Y + part.Height);
            var partRow = part.Width * bytesPerPixel;
            for (var r = from; r < to; r++)
            {
                part.Pixels.AsSpan((r - part.Y) * partRow, partRow).CopyTo(destination[((r - y) * rowBytes + part.X * bytesPerPixel)..]);
            }
        }
    }

    /// <summary>Rows of a texture held either as placed <paramref name="parts"/> or, when they are null, <paramref name="whole"/>.</summary>
    public static void CopyRows(IReadOnlyList<TexturePart>? parts, byte[] whole, int width, int bytesPerPixel, int y, int rows, Span<byte> destination)
    {
        if (parts != null)
        {
            ComposeRows(parts, width, bytesPerPixel, y, rows, destination);
            return;
        }
        var rowBytes = width * bytesPerPixel;
        whole.AsSpan(y * rowBytes, rows * rowBytes).CopyTo(destination);
    }

    /// <summary>The whole texture of <paramref name="parts"/>, put together.</summary>
    public static byte[] Compose(IReadOnlyList<TexturePart> parts, int width, int height, int bytesPerPixel)
    {
        var whole = new byte[width * height * bytesPerPixel];
        ComposeRows(parts, width, bytesPerPixel, 0, height, whole);
        return whole;
    }

    /// <summary>Throws unless every part lies on a texture of this size and holds its own pixels.</summary>
    public static void Check(IReadOnlyList<TexturePart> parts, int width, int height, int bytesPerPixel)
    {
        foreach (var part in parts)
        {
            if (part.X < 0 || part.Y < 0 || part.Width <= 0 || part.Height <= 0 || part.X + part.Width > width || part.Y + part.Height > height)
            {
                throw new ArgumentException($"a {part.Width} × {part.Height} part at ({part.X}, {part.Y}) is outside the {width} × {height} texture", nameof(parts));
            }
            if (part.Pixels.Length != part.Width * part.Height * bytesPerPixel)
            {
                throw new ArgumentException($"a {part.Width} × {part.Height} part needs {part.Width * part.Height * bytesPerPixel} bytes, not {part.Pixels.Length}", nameof(parts));
            }
        }
    }
}
