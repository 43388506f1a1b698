namespace Quiltora.Import;

/// <summary>What a file holds, told from its first bytes, never from its name.</summary>
public enum PictureKind
{
    Unknown,
    Svg,
    Png,
    Jpeg,
    WebP,
}

public static class PictureKinds
{
    public static PictureKind Of(ReadOnlySpan<byte> head)
    {
        if (head.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]))
        {
            return PictureKind.Png;
        }
        if (head.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]))
        {
            return PictureKind.Jpeg;
        }
        if (head.Length >= 12 && head.StartsWith("RIFF"u8) && head[8..12].SequenceEqual("WEBP"u8))
        {
            return PictureKind.WebP;
        }
        // Text: an XML declaration, a comment or the root element, after a byte-order mark and blanks.
        var text = head.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? head[3..] : head;
        var start = 0;
        while (start < text.Length && text[start] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
        {
            start++;
        }
        return text[start..].StartsWith("<"u8) ? PictureKind.Svg : PictureKind.Unknown;
    }
}
