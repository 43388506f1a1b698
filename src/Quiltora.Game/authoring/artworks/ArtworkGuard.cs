/*
 * Decides from an artwork's raw bytes whether it may be drawn, and answers with a list of messages
 * in which an empty list means yes. Both Check overloads end in one private Estimate, which has
 * Scan walk the XML once and fill three things side by side: the problem list, a ReferenceGraph of
 * elements and their links, and a DrawingCost. The checks that need the whole document, on the
 * graph and then on the cost, follow only when everything before them found nothing. No state is
 * kept between calls, as the list, graph and cost are created anew for each one.
 */
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using SkiaSharp;

namespace Quiltora.Game.Authoring.Artworks;

/// <summary>
/// Checks an untrusted artwork file before the SVG renderer sees it. The renderer expands
/// entities without bound, follows file and http references, and draws recursively, so
/// everything that could read outside the file, run code, stall or overflow the stack is refused.
/// </summary>
public static partial class ArtworkGuard
{
    /// <summary>
    /// 8,388,608 bytes, and a file of exactly that length passes. ArtworkRasterizer.ReadFile
    /// applies the same limit before loading, and ReaderSettings reuses it as a character limit.
    /// </summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;
    /// <summary>
    /// The 50,000th element is still accepted; the next one ends the scan at once.
    /// </summary>
    public const int MaxElements = 50_000;
    /// <summary>The renderer recurses per level; deep nesting would overflow the stack.</summary>
    public const int MaxDepth = 64;
    /// <summary>Elements drawn once every &lt;use&gt; and url(#…) reference is followed.</summary>
    public const long MaxExpandedElements = 500_000;
    /// <summary>
    /// Applies to width and height separately: 4096 × 4096 passes, 4097 × 1 does not.
    /// </summary>
    public const int MaxEmbeddedImageSide = 4096;

    private const string SvgNamespace = "http://www.w3.org/2000/svg";

    private static readonly HashSet<string> animationElements = new(StringComparer.OrdinalIgnoreCase)
    {
        "animate", "set", "animateMotion", "animateTransform", "animateColor", "discard",
    };

    /// <summary>The reader settings every parse of an artwork uses.</summary>
    public static XmlReaderSettings ReaderSettings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxFileBytes,
        MaxCharactersFromEntities = 0,
        // Processing instructions are read so that <?xml-stylesheet?> can be refused.
        IgnoreProcessingInstructions = false,
        IgnoreComments = true,
        IgnoreWhitespace = true,
        CloseInput = false,
    };

    /// <summary>The problems of a file's bytes; empty when the renderer may load it. Never throws.</summary>
    public static IReadOnlyList<string> Check(ReadOnlySpan<byte> bytes) => Check(bytes, out _);

    /// <summary>As <see cref="Check(ReadOnlySpan{byte})"/>, also counting the pieces (top-level groups other than "done") on the way.</summary>
    public static IReadOnlyList<string> Check(ReadOnlySpan<byte> bytes, out int pieces) => Estimate(bytes, out pieces).Problems;

    /// <summary>
    /// The problems, and the estimated work of drawing the file in pixel fills (0 when a problem
    /// stopped the estimate); over <see cref="DrawingCost.Budget"/> is a problem.
    /// </summary>
    internal static (IReadOnlyList<string> Problems, double Cost) Estimate(ReadOnlySpan<byte> bytes) => Estimate(bytes, out _);

    /// <summary>
    /// Runs the stages from cheapest to most thorough and stops at the first that reports anything.
    /// Failures come back as messages, so a caller must look at the list and not wait for an
    /// exception.
    /// </summary>
    private static (IReadOnlyList<string> Problems, double Cost) Estimate(ReadOnlySpan<byte> bytes, out int pieces)
    {
        pieces = 0;
        var problems = new List<string>();
        var cost = new DrawingCost();
        if (bytes.Length > MaxFileBytes)
        {
            problems.Add($"file is {bytes.Length} bytes; at most {MaxFileBytes} are allowed");
            return (problems, cost.Total);
        }
        if (bytes.IsEmpty)
        {
            problems.Add("file is empty, not an SVG file");
            return (problems, cost.Total);
        }
        var graph = new ReferenceGraph();
        try
        {
            // The array copy is needed because a stream cannot wrap a span. The count goes by
            // reference, so the pieces seen before a parse failure still reach the caller.
            Scan(bytes.ToArray(), problems, graph, cost, ref pieces);
        }
        catch (XmlException ex)
        {
            // The reader's own wording or a doctype marker in the bytes selects the DTD message;
            // everything else is reported as malformed XML with the reader's text.
            problems.Add(ex.Message.Contains("DTD", StringComparison.Ordinal) || ContainsDoctype(bytes)
                ? $"line {ex.LineNumber}: a DTD (<!DOCTYPE …>) is not allowed: its entities can expand without bound or read other files"
                : $"not well-formed XML: {ex.Message}");
            return (problems, cost.Total);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Bad input of any kind is a problem to report, never a crash.
            problems.Add($"not readable as XML: {ex.Message}");
            return (problems, cost.Total);
        }
        // Scan can return early, leaving a graph of only part of the document, but it has then
        // added a problem. Testing for an empty list therefore keeps both later stages from
        // working on a partial graph.
        if (problems.Count == 0)
        {
            graph.Check(problems);
        }
        if (problems.Count == 0)
        {
            cost.Finish(graph, problems);
        }
        return (problems, cost.Total);
    }

    /// <summary>
    /// Keeps the graph, the cost and the stack of open elements in step. Every cost.Open needs one
    /// cost.Close, reached in one of three ways: self-closed elements, style elements, and ordinary
    /// end tags. A new branch that skips the close would shift the nesting of all that follows.
    /// </summary>
    private static void Scan(byte[] bytes, List<string> problems, ReferenceGraph graph, DrawingCost cost, ref int pieces)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = XmlReader.Create(stream, ReaderSettings());
        var lineInfo = (IXmlLineInfo)reader;
        var open = new Stack<int>();
        var elements = 0;
        var rootSeen = false;
        var depthReported = false;
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.ProcessingInstruction when reader.Name.Equals("xml-stylesheet", StringComparison.OrdinalIgnoreCase):
                    problems.Add($"<?xml-stylesheet?> at line {lineInfo.LineNumber}: external style sheets are not allowed");
                    break;
                case XmlNodeType.Element:
                    if (++elements > MaxElements)
                    {
                        problems.Add($"more than {MaxElements} elements");
                        return;
                    }
                    // Only the first element is tested, by local name and namespace, so a root
                    // written with a prefix bound to the SVG namespace is accepted too.
                    if (!rootSeen)
                    {
                        rootSeen = true;
                        if (reader.LocalName != "svg" || reader.NamespaceURI != SvgNamespace)
                        {
                            problems.Add($"not an SVG file: the root element is <{reader.Name}>, not <svg> in the SVG namespace");
                            return;
                        }
                    }
                    // The root has depth 0, so an element with 64 ancestors passes and one with 65
                    // is reported. The flag limits this to one message per file while the scan
                    // goes on to find other problems.
                    if (reader.Depth > MaxDepth && !depthReported)
                    {
                        depthReported = true;
                        problems.Add($"<{reader.Name}> at line {lineInfo.LineNumber}: elements are nested more than {MaxDepth} deep");
                    }
                    // Depth 1 means a direct child of the root. A group without an id counts as a
                    // piece, and the id must match ArtworkScene.DoneGroupId exactly for the two
                    // classes to agree.
                    if (reader.Depth == 1 && reader.LocalName == "g" && reader.GetAttribute("id") != "done")
                    {
                        pieces++;
                    }
                    // The top of the stack is the parent's node number; the root has none and
                    // passes -1.
                    var node = graph.Add(open.Count > 0 ? open.Peek() : -1);
                    var label = CheckElement(reader, lineInfo, problems, graph, node);
                    cost.Open(reader, node, label, graph);
                    // The reader raises no end event for a self-closed element, so it is closed
                    // here and never pushed.
                    if (reader.IsEmptyElement)
                    {
                        cost.Close(graph);
                        break;
                    }
                    if (reader.LocalName.Equals("style", StringComparison.OrdinalIgnoreCase))
                    {
                        // Reading the sheet consumes the element up to and including its end tag.
                        var css = ReadStyleText(reader);
                        CheckCss(css, label, problems);
                        cost.Sheet(css);
                        // ReadStyleText has used up the content and the scan will step over the
                        // end tag, so the EndElement case never sees this element. It is closed
                        // here and not pushed, or a later Pop would remove the wrong node.
                        cost.Close(graph);
                        break;
                    }
                    open.Push(node);
                    break;
                case XmlNodeType.EndElement:
                    open.Pop();
                    cost.Close(graph);
                    break;
            }
        }
    }

    /// <summary>
    /// Records the element's id and checks its name and attributes. The returned label opens every
    /// message about this element, including those Scan adds later for its style text.
    /// </summary>
    private static string CheckElement(XmlReader reader, IXmlLineInfo lineInfo, List<string> problems, ReferenceGraph graph, int node)
    {
        var name = reader.Name;
        var localName = reader.LocalName;
        var line = lineInfo.LineNumber;
        var id = reader.GetAttribute("id");
        var label = ElementLabel.Of(name, id, line);
        if (id is not null)
        {
            graph.SetId(node, id);
        }

        // Names are compared without prefix or case, so svg:SCRIPT is refused like script.
        if (localName.Equals("script", StringComparison.OrdinalIgnoreCase))
        {
            problems.Add($"{label}: scripts are not allowed");
        }
        else if (localName.Equals("foreignObject", StringComparison.OrdinalIgnoreCase))
        {
            problems.Add($"{label}: <foreignObject> is not allowed: it embeds content the renderer cannot check");
        }
        else if (animationElements.Contains(localName))
        {
            problems.Add($"{label}: animation elements are not allowed: they can change references while drawing");
        }

        if (reader.MoveToFirstAttribute())
        {
            do
            {
                CheckAttribute(reader.LocalName, reader.Name, reader.Value, label, problems, graph, node);
            }
            while (reader.MoveToNextAttribute());
            // Scan goes on to read IsEmptyElement and LocalName, which describe the current node.
            // Left on an attribute, the reader would report a self-closed element as not empty,
            // and it would be pushed without ever being popped.
            reader.MoveToElement();
        }
        return label;
    }

    private static string ReadStyleText(XmlReader reader)
    {
        var text = new StringBuilder();
        using (var sub = reader.ReadSubtree())
        {
            while (sub.Read())
            {
                if (sub.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace)
                {
                    text.Append(sub.Value);
                }
            }
        }
        // The outer reader now stands on </style>; the scan's next Read moves past it.
        return text.ToString();
    }

    /// <summary>
    /// Sorts an attribute by its local name, which makes xlink:href and href the same case. Links
    /// inside the document go into the graph for the later checks; links to anywhere else become
    /// problems.
    /// </summary>
    private static void CheckAttribute(string localName, string qualifiedName, string value, string label, List<string> problems, ReferenceGraph graph, int node)
    {
        if (localName.StartsWith("on", StringComparison.OrdinalIgnoreCase))
        {
            problems.Add($"{label}: event attribute \"{qualifiedName}\" is not allowed");
            return;
        }
        if (localName == "href")
        {
            var href = value.Trim();
            if (href.StartsWith('#'))
            {
                graph.AddReference(node, href[1..]);
            }
            else if (EmbeddedImage().Match(href) is { Success: true } image)
            {
                // The match is anchored at the start, so cutting off its length leaves just the
                // payload: "data:image/png;base64,AAAA" loses 22 characters and passes on "AAAA".
                CheckEmbeddedImage(href[image.Length..], label, problems);
            }
            else
            {
                problems.Add($"{label}: reference \"{Shorten(href)}\" is not allowed: only \"#…\" and embedded PNG, JPEG or WebP images");
            }
            return;
        }
        if (localName == "style")
        {
            CheckCss(value, label, problems);
        }
        // Runs for style attributes too, because CheckCss has no graph to add local references to.
        // Foreign targets in a style were already reported there, so the branch below leaves them
        // out to avoid a second message.
        foreach (Match url in UrlCall().Matches(value))
        {
            var target = url.Groups[1].Value.Trim();
            if (target.StartsWith('#'))
            {
                graph.AddReference(node, target[1..]);
            }
            else if (localName != "style")
            {
                problems.Add($"{label}: url({Shorten(target)}) in \"{qualifiedName}\" is not allowed: only url(#…)");
            }
        }
    }

    /// <summary>
    /// Serves both style elements and style attributes. The three tests are independent, so one
    /// sheet can add several problems.
    /// </summary>
    private static void CheckCss(string css, string label, List<string> problems)
    {
        if (css.Contains("@import", StringComparison.OrdinalIgnoreCase))
        {
            problems.Add($"{label}: @import in a style sheet is not allowed");
        }
        if (css.Contains('\\'))
        {
            // Escapes could spell url( or @import past the checks here.
            problems.Add($"{label}: escapes in a style sheet are not allowed");
        }
        foreach (Match url in UrlCall().Matches(css))
        {
            var target = url.Groups[1].Value.Trim();
            // An empty url() has no leading # and is refused as well.
            if (!target.StartsWith('#'))
            {
                problems.Add($"{label}: url({Shorten(target)}) in a style is not allowed: only url(#…)");
            }
        }
    }

    /// <summary>
    /// Decodes the payload but not the picture. White space within base64 is ignored by the
    /// conversion, so line-wrapped data is accepted.
    /// </summary>
    private static void CheckEmbeddedImage(string base64, string label, List<string> problems)
    {
        byte[] data;
        try
        {
            data = Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            problems.Add($"{label}: embedded image is not valid base64");
            return;
        }
        // The header alone tells the size; a small file can declare a picture that fills memory.
        using var codec = SKCodec.Create(new SKMemoryStream(data));
        // SKCodec.Create returns null, without throwing, for data it does not recognise as an
        // image.
        if (codec is null)
        {
            problems.Add($"{label}: embedded image cannot be read");
            return;
        }
        var info = codec.Info;
        if (info.Width > MaxEmbeddedImageSide || info.Height > MaxEmbeddedImageSide)
        {
            problems.Add($"{label}: embedded image is {info.Width} × {info.Height} px; at most {MaxEmbeddedImageSide} px on a side");
        }
    }

    private static bool ContainsDoctype(ReadOnlySpan<byte> bytes) => bytes.IndexOf("<!DOCTYPE"u8) >= 0;

    /// <summary>
    /// Up to 60 characters stay whole; 61 or more become the first 57 and an ellipsis, which keeps
    /// long data URLs out of the messages.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 60 ? text : text[..57] + "…";

    /// <summary>
    /// Captures the target without its quotes: url( "#a" ) gives #a. Unquoted, a space before the
    /// bracket is captured too, hence the Trim in the callers. The closing bracket is not required,
    /// so an unfinished url( is checked as well.
    /// </summary>
    [GeneratedRegex(@"url\(\s*['""]?([^'"")]*)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex UrlCall();

    /// <summary>
    /// The media type must be followed directly by ;base64, so a data URL with further parameters
    /// does not match and is refused as a reference.
    /// </summary>
    [GeneratedRegex(@"^data:image/(png|jpeg|webp);base64,", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex EmbeddedImage();
}
