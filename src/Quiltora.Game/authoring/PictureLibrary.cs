using System.Xml;
using Quiltora.Engine;
using Quiltora.Game.Authoring.Artworks;
using Quiltora.Game.Game;

namespace Quiltora.Game.Authoring;

/// <summary>
/// Turns the catalogue's artwork files into picture templates: rasterised once per run (through
/// the disk cache in the data folder), then copied for each game. A file that cannot be loaded is
/// logged and yields nothing, so the gallery can leave it out.
/// </summary>
public static class PictureLibrary
{
    private static readonly Dictionary<string, Puzzle?> templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite?> previews = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> pieceCounts = new(StringComparer.Ordinal);

    /// <summary>Artwork pixels per world unit (content/data/puzzles.json, "PixelsPerUnit").</summary>
    public static float PixelsPerUnit { get; set; } = 33.333f;

    public static string ArtworksFolder => Path.Combine(DataAssets.ContentRoot, "artworks");

    public static void Reset()
    {
        templates.Clear();
        previews.Clear();
        pieceCounts.Clear();
    }

    /// <summary>The template of an artwork file, or null when the file is bad (logged once).</summary>
    public static Puzzle? Template(string file)
    {
        if (!templates.TryGetValue(file, out var puzzle))
        {
            puzzle = Load(file);
            templates[file] = puzzle;
        }
        return puzzle;
    }

    public static Sprite? Preview(string file)
    {
        if (!previews.ContainsKey(file))
        {
            Template(file);
        }
        return previews.GetValueOrDefault(file);
    }

    /// <summary>The number of pieces, read from the file without rasterising it.</summary>
    public static int PiecesCount(string file)
    {
        if (pieceCounts.TryGetValue(file, out var n))
        {
            return n;
        }
        if (templates.TryGetValue(file, out var loaded) && loaded != null)
        {
            return pieceCounts[file] = loaded.PiecesCount;
        }
        return pieceCounts[file] = CountPieces(PathOf(file));
    }

    private static string PathOf(string file)
    {
        // Only a plain file name of the artworks folder: no separators, no climbing out.
        if (file != Path.GetFileName(file) || file.StartsWith('.'))
        {
            throw new ArtworkException($"'{file}' is not an artwork file name");
        }
        return Path.Combine(ArtworksFolder, file);
    }

    private static Puzzle? Load(string file)
    {
        try
        {
            var path = PathOf(file);
            var dataPath = World.Current?.Platform.DataPath;
            var sheet = dataPath != null
                ? new ArtworkCache(Path.Combine(dataPath, "cache", "artworks"), PlatformLog.Warning).Load(path)
                : ArtworkRasterizer.Rasterize(path);
            var picture = PictureTemplate.Build(sheet, PixelsPerUnit);
            previews[file] = picture.Preview;
            return Assemble(picture);
        }
        catch (Exception e) when (e is ArtworkException or IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"The artwork {file} is left out: {e.Message}");
            previews[file] = null;
            return null;
        }
    }

    /// <summary>Gives the built picture its game components: the puzzle, its pieces and done pieces.</summary>
    private static Puzzle Assemble(PictureTemplate picture)
    {
        var puzzle = picture.Root.AddComponent<Puzzle>();
        foreach (var p in picture.Pieces)
        {
            var piece = p.Object.AddComponent<PuzzlePiece>();
            piece.sprite = p.Sprite;
            piece.childs = p.Details.ToArray();
            puzzle.puzzlePieces.Add(piece);
        }
        puzzle.donePuzzlePieces.AddRange(picture.Done);
        return puzzle;
    }

    private static int CountPieces(string path)
    {
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = 16 * 1024 * 1024 };
            using var reader = XmlReader.Create(path, settings);
            var count = 0;
            reader.MoveToContent();
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Element && reader.Depth == 1 && reader.LocalName == "g" && reader.GetAttribute("id") != "done")
                {
                    count++;
                }
            }
            return count;
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }
}
