/*
 * Checks artwork SVG files and writes one line for each problem or warning. Run expands folders
 * into files and hands each to Report, which gets its lines from the public Check; Validate gives
 * the same problems without the warnings. The private Check fills two shared lists in stages:
 * reading, the guard, the parsed XML, then a trial drawing. A failed read or a guard refusal ends
 * the check, while format problems add up so that one run shows them together. Stages add bare
 * messages, and the public Check puts the path in front.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Quiltora.Game.Authoring.Artworks;

/// <summary>
/// `quiltora validate FILE.svg|FOLDER …`: one line per problem, "FILE: ELEMENT: what is wrong";
/// a folder stands for the .svg files directly in it.
/// Checks the guard's refusals first, then the artwork format, then draws the file to find
/// pieces that draw nothing. Warnings (lines with "warning:") do not fail the run.
/// </summary>
public static class ArtworkValidator
{
    /// <summary>
    /// Element lookups need this namespace: a "g" outside it is not matched as a piece.
    /// </summary>
    private static readonly XNamespace svg = "http://www.w3.org/2000/svg";

    /// <summary>Checks every file, problems first, then warnings; returns 0 when no file has a problem, 1 otherwise.</summary>
    public static int Run(IReadOnlyList<string> files, TextWriter output)
    {
        if (files.Count == 0)
        {
            output.WriteLine("validate: no files given");
            return 1;
        }
        // Counts failing files and folders alike; only whether it is zero reaches the exit code.
        var bad = 0;
        foreach (var given in files)
        {
            // A path that is not an existing folder is treated as a file, so a mistyped name ends
            // up as "file not found" from Check.
            if (!Directory.Exists(given))
            {
                bad += Report(given, output);
                continue;
            }
            var artworks = ArtworksIn(given, out var unreadable);
            // Tested before the count, because an unreadable folder also comes back as an empty
            // list and would otherwise be reported as having no artworks.
            if (unreadable is not null)
            {
                output.WriteLine($"{given}: the folder cannot be read: {unreadable}");
                bad++;
            }
            else if (artworks.Count == 0)
            {
                // Only the folder's own files are checked; point at where the artworks are instead.
                var holding = FoldersWithArtworks(given);
                output.WriteLine(holding.Count == 0
                    ? $"{given}: a folder without .svg files"
                    : $"{given}: a folder without .svg files; the folders in it that hold some: {string.Join(", ", holding)}");
                bad++;
            }
            foreach (var file in artworks)
            {
                bad += Report(file, output);
            }
        }
        return bad == 0 ? 0 : 1;
    }

    /// <summary>Writes a file's lines; 1 when it has a problem.</summary>
    private static int Report(string file, TextWriter output)
    {
        var report = Check(file);
        foreach (var line in report.Problems.Concat(report.Warnings))
        {
            output.WriteLine(line);
        }
        return report.Problems.Count > 0 ? 1 : 0;
    }

    /// <summary>
    /// Looks one level down only, for the hint in Run. A subfolder that cannot be read yields an
    /// empty list from ArtworksIn and is left out; if the folder itself fails, the hint is dropped
    /// and the plain message remains.
    /// </summary>
    private static List<string> FoldersWithArtworks(string folder)
    {
        try
        {
            return Directory.EnumerateDirectories(folder).Where(d => ArtworksIn(d, out _).Count > 0).Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>The .svg files directly in a folder (any case of the extension), in name order.</summary>
    private static List<string> ArtworksIn(string folder, out string? unreadable)
    {
        unreadable = null;
        try
        {
            // IgnoreInaccessible is on by default and would make an unreadable folder look empty;
            // turned off, the failure throws and reaches the caller through unreadable. The other
            // defaults stay, so subfolders are not entered and hidden or system files are skipped.
            var options = new EnumerationOptions { MatchCasing = MatchCasing.CaseInsensitive, IgnoreInaccessible = false };
            // Enumeration is lazy, so ToList has to run inside the try for its errors to be caught
            // here.
            return Directory.EnumerateFiles(folder, "*.svg", options).Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            unreadable = ex.Message;
            return [];
        }
    }

    /// <summary>The problems of one file, each line starting with the path. Never throws.</summary>
    public static IReadOnlyList<string> Validate(string path) => Check(path).Problems;

    /// <summary>
    /// Problems (the file cannot be used as authored) and warnings (it loads, but the game will
    /// show it a little differently from the file), each line starting with the path. Never throws.
    /// </summary>
    public static ValidationReport Check(string path)
    {
        var problems = new List<string>();
        var warnings = new List<string>();
        try
        {
            // The lists are filled in place, so whatever was found before an exception is still
            // reported next to it.
            Check(path, problems, warnings);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            problems.Add($"cannot be checked: {ex.Message}");
        }
        return new ValidationReport(
            problems.Select(p => $"{path}: {p}").ToList(),
            warnings.Select(w => $"{path}: {w}").ToList());
    }

    /// <summary>
    /// Adds messages without the path. It may throw, for example on XML that does not parse; the
    /// public overload turns that into a problem line.
    /// </summary>
    private static void Check(string path, List<string> problems, List<string> warnings)
    {
        if (!File.Exists(path))
        {
            problems.Add("file not found");
            return;
        }
        byte[] bytes;
        try
        {
            bytes = ArtworkRasterizer.ReadFile(path);
        }
        catch (ArtworkException ex)
        {
            // The path is put in front of each line later, so a message that already starts with
            // it is cut to avoid naming it twice; the 2 covers the colon and space.
            problems.Add(ex.Message.StartsWith(path + ": ", StringComparison.Ordinal) ? ex.Message[(path.Length + 2)..] : ex.Message);
            return;
        }
        problems.AddRange(ArtworkGuard.Check(bytes));
        // Nothing was added before the guard ran, so any entry here is a refusal, and the file is
        // neither parsed nor drawn.
        if (problems.Count > 0)
        {
            return;
        }

        XDocument document;
        using (var stream = new MemoryStream(bytes, writable: false))
        using (var reader = XmlReader.Create(stream, ArtworkGuard.ReaderSettings()))
        {
            // Line numbers are kept only when asked for at load; LineOf depends on them.
            document = XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        var root = document.Root!;
        var pictureOk = CheckViewBox(root, problems);
        CheckIds(document, problems);
        CheckPieces(root, problems);
        // Drawing needs a usable picture size, but problems with ids or pieces do not hold it
        // back, so empty pieces are found in the same run.
        if (pictureOk)
        {
            // Must select the same groups in the same order as the renderer's pieces, since
            // CheckDrawing matches the two by index.
            var pieceElements = root.Elements(svg + "g").Where(g => (string?)g.Attribute("id") != ArtworkScene.DoneGroupId).ToList();
            CheckDrawing(ArtworkRasterizer.IdOf(path), bytes, pieceElements, problems, warnings);
        }
    }

    /// <summary>
    /// Returns whether the picture's size is usable. It stops at its first problem, so it adds at
    /// most one.
    /// </summary>
    private static bool CheckViewBox(XElement root, List<string> problems)
    {
        var text = (string?)root.Attribute("viewBox");
        if (text is null)
        {
            problems.Add("<svg>: no viewBox; it gives the picture's size in pixels");
            return false;
        }
        var parts = text.Split([' ', ',', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
        var numbers = new float[4];
        // The length test comes first so that the lambda never writes past the four slots. Parsing
        // fills numbers as a side effect, and Any stops at the first bad part. An overflowing
        // value such as 1e99 parses as infinity, hence the IsFinite test.
        if (parts.Length != 4 || parts.Where((p, i) => !float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) || !float.IsFinite(numbers[i])).Any())
        {
            problems.Add($"<svg>: viewBox \"{text}\" is not four numbers");
            return false;
        }
        // For "0 0 640 480" this gives 640 and 480; the first two numbers only have to parse.
        var (width, height) = (numbers[2], numbers[3]);
        if (width <= 0 || height <= 0)
        {
            problems.Add($"<svg>: viewBox \"{text}\" has no area");
            return false;
        }
        if (width > ArtworkRasterizer.MaxPictureSide || height > ArtworkRasterizer.MaxPictureSide)
        {
            problems.Add($"<svg>: the picture is {width.ToString(CultureInfo.InvariantCulture)} × {height.ToString(CultureInfo.InvariantCulture)} px; at most {ArtworkRasterizer.MaxPictureSide} px on a side");
            return false;
        }
        return true;
    }

    private static void CheckIds(XDocument document, List<string> problems)
    {
        var firstLine = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var element in document.Descendants())
        {
            if ((string?)element.Attribute("id") is not { } id)
            {
                continue;
            }
            if (firstLine.TryGetValue(id, out var line))
            {
                problems.Add($"{Label(element)}: duplicate id \"{id}\" (first at line {line})");
            }
            else
            {
                firstLine[id] = LineOf(element);
            }
        }
    }

    /// <summary>
    /// Each piece gets at most one message, as the tests run from missing id to short name to bad
    /// prefix. Only a piece that passes them all counts as layered.
    /// </summary>
    private static void CheckPieces(XElement root, List<string> problems)
    {
        var pieces = 0;
        var layered = 0;
        foreach (var group in root.Elements(svg + "g"))
        {
            var id = (string?)group.Attribute("id");
            if (id == ArtworkScene.DoneGroupId)
            {
                continue;
            }
            pieces++;
            if (string.IsNullOrEmpty(id))
            {
                problems.Add($"{Label(group)}: piece has no id; its id names it and gives its layer");
            }
            else if (id.Length <= LayerName.PrefixLength)
            {
                // The length is tested before the prefix, so a bare "001" is told that it lacks a
                // name.
                problems.Add($"{Label(group)}: piece name \"{id}\" has three characters or fewer; it needs a layer prefix and a name, like \"001_sky\"");
            }
            else if (LayerName.TryGetLayer(id, out _))
            {
                layered++;
            }
            else
            {
                problems.Add($"{Label(group)}: piece id gives no layer; its first three characters must be a number from 001 to 999");
            }
        }
        // Comes on top of the messages for single pieces: a file whose groups all fail gets both.
        if (layered == 0)
        {
            problems.Add(pieces == 0 ? "no piece with a layer: the file has no top-level <g> pieces" : "no piece with a layer");
        }
    }

    /// <summary>
    /// Draws the file and judges the result; a refusal by the renderer becomes the one problem
    /// added here.
    /// </summary>
    private static void CheckDrawing(string id, byte[] bytes, List<XElement> pieceElements, List<string> problems, List<string> warnings)
    {
        RenderedArtwork artwork;
        try
        {
            artwork = ArtworkScene.Render(id, bytes, checkAuthored: true);
        }
        catch (ArtworkException ex)
        {
            // Render was given the id, not the path, so that is the prefix to cut here.
            problems.Add(ex.Message.StartsWith(id + ": ", StringComparison.Ordinal) ? ex.Message[(id.Length + 2)..] : ex.Message);
            return;
        }
        // The renderer lists the pieces in the same document order as the file's top-level groups.
        string PieceLabel(int index) => artwork.Pieces.Count == pieceElements.Count
            ? Label(pieceElements[index])
            : ElementLabel.Of("g", artwork.Pieces[index].Name, 0);
        for (var i = 0; i < artwork.Pieces.Count; i++)
        {
            var piece = artwork.Pieces[i];
            if (piece.Sprite.IsEmpty)
            {
                // All is also true for a piece without details, so that piece gets the first
                // message; the second needs at least one detail that draws.
                problems.Add(piece.Details.All(d => d.IsEmpty)
                    ? $"{PieceLabel(i)}: empty piece: it draws nothing"
                    : $"{PieceLabel(i)}: empty piece: it draws nothing besides its details, so there is nothing to place");
            }
        }
        foreach (var index in artwork.DrawnDifferently)
        {
            warnings.Add($"{PieceLabel(index)}: warning: placed, the piece looks unlike the file: drawing authored after one of "
                + "its details ends up beneath it (move that drawing before the details, or make it a detail), or a detail lost a clip "
                + "path, mask or filter of a group around it");
        }
    }

    /// <summary>
    /// An SVG element is labelled by its short name, such as g; one from another namespace keeps
    /// that namespace in the label.
    /// </summary>
    private static string Label(XElement element) =>
        ElementLabel.Of(element.Name.Namespace == svg ? element.Name.LocalName : element.Name.ToString(), (string?)element.Attribute("id"), LineOf(element));

    /// <summary>
    /// The cast is needed because XElement exposes its line only through the interface.
    /// </summary>
    private static int LineOf(XElement element) => ((IXmlLineInfo)element).LineNumber;
}
