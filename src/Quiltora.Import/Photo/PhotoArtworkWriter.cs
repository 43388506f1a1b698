using System.Globalization;
using System.Text;
using Quiltora.Import.Vector;

namespace Quiltora.Import.Photo;

/// <summary>
/// Writes the artwork: one top-level group a piece, in the order given, each region a filled path
/// with an outline of its own colour. The outline reaches three quarters of a pixel past the
/// region's edge, so neighbours overlap by a pixel and a half and no seam shows between pieces
/// even where a small window draws the sprites at 40 %. The photo itself ends the file as the
/// done group.
/// </summary>
internal static class PhotoArtworkWriter
{
    /// <summary>The outline's width in working pixels: the contours run half a pixel inside each region. At 2 px seams showed at 40 %; at 3 px small regions swell.</summary>
    public const float EdgeWidth = 2.5f;

    /// <summary>The game shows the group of this id once the picture is complete.</summary>
    public const string DoneGroupId = "done";

    public static byte[] Write(RegionMap map, string[] paths, IReadOnlyList<List<int>> pieces, int[] layers, int width, int height, byte[] jpeg)
    {
        var text = new StringBuilder(paths.Sum(p => p.Length + 90) + jpeg.Length * 4 / 3 + 4096);
        var inv = CultureInfo.InvariantCulture;
        var (sx, sy) = ((float)width / map.Width, (float)height / map.Height);
        text.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        text.Append(inv, $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {width} {height}\">\n");
        for (var p = 0; p < pieces.Count; p++)
        {
            text.Append(inv, $"<g id=\"{ArtworkWriter.PieceId(layers[p], p)}\" transform=\"scale({sx:R} {sy:R})\" stroke-width=\"{EdgeWidth:R}\" stroke-linejoin=\"round\" stroke-linecap=\"round\" fill-rule=\"evenodd\">\n");
            foreach (var r in pieces[p])
            {
                var region = map.Regions[r];
                var colour = $"#{region.R:x2}{region.G:x2}{region.B:x2}";
                text.Append(inv, $"<path fill=\"{colour}\" stroke=\"{colour}\" d=\"{paths[r]}\"/>\n");
            }
            text.Append("</g>\n");
        }
        text.Append(inv, $"<g id=\"{DoneGroupId}\"><image width=\"{width}\" height=\"{height}\" preserveAspectRatio=\"none\" href=\"data:image/jpeg;base64,");
        text.Append(Convert.ToBase64String(jpeg));
        text.Append("\"/></g>\n</svg>\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
