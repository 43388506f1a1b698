using Quiltora.Engine;
using Quiltora.Game.Gameplay;

namespace Quiltora.Game.UI;

/// <summary>
/// What the credits window lists: each artwork's author as the catalogue names them, the
/// typeface, and the libraries the game is built on, each with its licence's name.
/// </summary>
public static class AttributionCredits
{
    public const string ArtworkKeyPrefix = "artwork_";

    public static readonly IReadOnlyList<CreditLine> Font =
    [
        new(CreditSection.Font, "DejaVu Fonts", "Bitstream Vera Fonts License"),
    ];

    public static readonly IReadOnlyList<CreditLine> Libraries =
    [
        new(CreditSection.Libraries, "Raylib", "zlib License"),
        new(CreditSection.Libraries, "Raylib-cs", "zlib License"),
        new(CreditSection.Libraries, "SkiaSharp", "MIT License"),
        new(CreditSection.Libraries, "Svg.Skia", "MIT License"),
        new(CreditSection.Libraries, ".NET", "MIT License"),
    ];

    /// <summary>The credited artworks in catalogue order; a link only when it is one the game may open.</summary>
    public static List<CreditLine> Pictures(IEnumerable<PuzzleInfo> catalogue)
    {
        var lines = new List<CreditLine>();
        foreach (var info in catalogue)
        {
            if (info.Author is not { Length: > 0 } author || string.IsNullOrWhiteSpace(author[0]))
            {
                continue;
            }
            var link = author.Length > 1 && SafeLink.TryNormalize(author[1], out _) ? author[1] : "";
            var key = ArtworkKeyPrefix + Path.GetFileNameWithoutExtension(info.Psb);
            lines.Add(new CreditLine(CreditSection.Pictures, info.Name, author[0], link, key));
        }
        return lines;
    }

    public static List<CreditLine> All(IEnumerable<PuzzleInfo> catalogue) => [.. Pictures(catalogue), .. Font, .. Libraries];
}
