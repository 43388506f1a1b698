namespace Quiltora.Game.Authoring.Artworks;

/// <summary>
/// Whether a piece's sprite with its details drawn over it (as the game shows a placed piece)
/// looks like the piece as authored. It does not when drawing authored after a detail ends up
/// beneath it, or when a detail loses an ancestor's clip path, mask or filter.
/// </summary>
internal static class AuthoredLook
{
    /// <summary>A channel off by more than this counts as a visible difference.</summary>
    private const int Tolerance = 24;

    public static bool Matches(SpriteImage authored, IReadOnlyList<SpriteImage> parts)
    {
        if (authored.IsEmpty)
        {
            return parts.All(p => p.IsEmpty);
        }
        var (w, h) = (authored.Width, authored.Height);
        var composite = new byte[w * h * 4];
        foreach (var part in parts.Where(p => !p.IsEmpty).OrderBy(p => p.DrawOrder))
        {
            for (var y = 0; y < part.Height; y++)
            {
                var ty = part.Top + y - authored.Top;
                if (ty < 0 || ty >= h)
                {
                    continue;
                }
                for (var x = 0; x < part.Width; x++)
                {
                    var tx = part.Left + x - authored.Left;
                    if (tx < 0 || tx >= w)
                    {
                        continue;
                    }
                    var s = (y * part.Width + x) * 4;
                    var d = (ty * w + tx) * 4;
                    // Premultiplied source over: out = src + dst × (1 − src alpha).
                    var keep = 255 - part.Pixels[s + 3];
                    for (var c = 0; c < 4; c++)
                    {
                        composite[d + c] = (byte)(part.Pixels[s + c] + (composite[d + c] * keep + 127) / 255);
                    }
                }
            }
        }
        var visible = 0;
        for (var i = 0; i < composite.Length; i += 4)
        {
            for (var c = 0; c < 4; c++)
            {
                if (Math.Abs(composite[i + c] - authored.Pixels[i + c]) > Tolerance)
                {
                    visible++;
                    break;
                }
            }
        }
        // A handful of pixels along anti-aliased edges is not worth a warning.
        return visible <= Math.Max(16, w * h / 500);
    }
}
