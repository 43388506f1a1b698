/*
 * Turns the bytes of an SVG file into the leaves, definitions and view box that the importer
 * measures, groups and writes out again. Read parses the file, mends its namespace, has the guard
 * check it, and only then collects the referenced ids, reads the size and walks the tree. The walk
 * goes down through plain containers and adds to Leaves in document order, which is paint order.
 * Input that cannot be used ends in an ImportException with its refusal reason.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using Quiltora.Game.Artworks;
using Quiltora.Game.Authoring.Artworks;
using static Quiltora.Import.Vector.SvgNames;

namespace Quiltora.Import.Vector;

/// <summary>
/// A guarded SVG file taken apart for import: its drawing elements in paint order, each with the
/// containers it stands in, its definitions, and the box of its picture in its own units.
/// </summary>
internal sealed partial class SvgSource
{
    /// <summary>
    /// Ids that an href or url(#…) in the file points to; KeepsWhole reads them during the walk, so
    /// they are gathered beforehand.
    /// </summary>
    private readonly HashSet<string> referenced;

    private SvgSource(XElement root, HashSet<string> referenced)
    {
        Root = root;
        this.referenced = referenced;
    }

    public XElement Root { get; }

    /// <summary>The picture's box in the file's user units: x, y, width, height.</summary>
    public (float X, float Y, float Width, float Height) ViewBox { get; private set; }

    /// <summary>
    /// The order matters: a piece is stored as a start index and a count into this list.
    /// </summary>
    public List<SvgLeaf> Leaves { get; } = new();

    /// <summary>
    /// These are the tree's own elements, not copies; ArtworkWriter copies them when it writes.
    /// </summary>
    public List<XElement> Defs { get; } = new();

    public static SvgSource Read(byte[] bytes)
    {
        // Size is checked before parsing, so an oversized file never reaches the XML reader.
        if (bytes.Length > ArtworkGuard.MaxFileBytes)
        {
            throw new ImportException(RefusalReason.FileTooLarge, $"the file is {bytes.Length / (1024 * 1024)} MB; pictures of at most {ArtworkGuard.MaxFileBytes / (1024 * 1024)} MB can be imported", ArtworkGuard.MaxFileBytes / (1024 * 1024));
        }
        XDocument document;
        try
        {
            // The guard's reader: no DTDs, no entities, no outside references.
            using var stream = new MemoryStream(bytes, writable: false);
            using var reader = XmlReader.Create(stream, ArtworkGuard.ReaderSettings());
            document = XDocument.Load(reader);
        }
        catch (XmlException e) when (e.Message.Contains("DTD", StringComparison.Ordinal))
        {
            // A forbidden DTD arrives as an ordinary XmlException, so only its message text tells
            // this refusal from a damaged file.
            throw new ImportException(RefusalReason.UnsafeSvg, "the file is not a picture the game can open safely: it declares a document type or entities");
        }
        catch (XmlException e)
        {
            throw new ImportException(RefusalReason.DamagedSvg, $"the file is not a readable SVG file: {e.Message}");
        }
        // Loading fails on a document without a root element, so Root is not null here.
        var root = document.Root!;
        // This comes before the root check and the walk, since both compare names with SVG's
        // namespace.
        MoveIntoSvgNamespace(root);
        if (root.Name != SvgNs + "svg")
        {
            throw new ImportException(RefusalReason.DamagedSvg, "the file is not an SVG picture (its root is not <svg>)");
        }
        // The guard sees the file as it will be drawn, after the namespace is mended.
        var problems = ArtworkGuard.Check(ArtworkWriter.Bytes(document));
        if (problems.Count > 0)
        {
            // Only the first problem is reported.
            throw new ImportException(RefusalReason.UnsafeSvg, $"the file is not a picture the game can open safely: {problems[0]}");
        }
        var source = new SvgSource(root, ReferencedIds(root));
        source.ViewBox = ReadViewBox(root);
        // The root is not counted as an ancestor, because ArtworkWriter makes its own root and
        // copies the remaining attributes onto it.
        source.Walk(root, []);
        return source;
    }

    /// <summary>Old files write their elements in no namespace; the renderer wants SVG's.</summary>
    private static void MoveIntoSvgNamespace(XElement root)
    {
        foreach (var element in root.DescendantsAndSelf())
        {
            // Elements in a foreign namespace keep it, and the walk skips them by it.
            if (element.Name.Namespace == XNamespace.None)
            {
                element.Name = SvgNs + element.Name.LocalName;
            }
        }
    }

    private void Walk(XElement container, List<XElement> ancestors)
    {
        foreach (var child in container.Elements().ToList())
        {
            if (child.Name.Namespace != SvgNs)
            {
                // Editors' own elements (layers' metadata, guides) draw nothing.
                continue;
            }
            var name = child.Name.LocalName;
            if (Definitions.Contains(name))
            {
                // Definitions are lifted out from any depth the walk reaches and are not walked
                // into, so shapes inside a clipPath or pattern never become leaves.
                Defs.Add(child);
            }
            else if (Dropped.Contains(name))
            {
                continue;
            }
            else if (IsHidden(child))
            {
                // Hidden parts draw nothing but may still be referenced.
                if (child.Attribute("id") != null)
                {
                    // A hidden element without an id cannot be referenced and is left out
                    // altogether, children included.
                    Defs.Add(child);
                }
            }
            else if (name == "switch")
            {
                // A switch with no suitable child draws nothing and adds no leaf.
                if (Chosen(child) is { } chosen)
                {
                    WalkOrAdd(chosen, ancestors);
                }
            }
            else
            {
                WalkOrAdd(child, ancestors);
            }
        }
    }

    private void WalkOrAdd(XElement element, List<XElement> ancestors)
    {
        var name = element.Name.LocalName;
        if (Containers.Contains(name) && !KeepsWhole(element))
        {
            // Each level gets a new list, so leaves that already hold the outer list are not
            // changed by deeper ones.
            Walk(element, [.. ancestors, element]);
        }
        else if (Containers.Contains(name) || Shapes.Contains(name))
        {
            // Elements that are neither containers nor shapes fall through and are ignored.
            Leaves.Add(new SvgLeaf(element, ancestors));
        }
    }

    /// <summary>
    /// A group whose look depends on all its children at once (opacity, a filter, a mask, a
    /// blend mode) or that is drawn elsewhere by reference stays one shape.
    /// </summary>
    private bool KeepsWhole(XElement group)
    {
        // Splitting such a group would break the reference: the writer drops ids from copied
        // containers but keeps them on leaves.
        if (group.Attribute("id") is { } id && referenced.Contains(id.Value))
        {
            return true;
        }
        if (Property(group, "opacity") is { } opacity
            && float.TryParse(opacity, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value < 1f)
        {
            // With opacity 0.5 on each piece instead of the whole, overlapping children would show
            // through one another.
            return true;
        }
        return Property(group, "filter") is { } filter && filter != "none"
            || Property(group, "mask") is { } mask && mask != "none"
            || Property(group, "mix-blend-mode") is { } blend && blend != "normal"
            || Property(group, "isolation") == "isolate";
    }

    /// <summary>
    /// Looks only at the element itself; children of a hidden group are covered because the walk
    /// does not enter it.
    /// </summary>
    private static bool IsHidden(XElement element) => Property(element, "display") == "none";

    /// <summary>What a &lt;switch&gt; draws: its first child that asks for no feature or language.</summary>
    private static XElement? Chosen(XElement @switch) => @switch.Elements().FirstOrDefault(e =>
        e.Name.Namespace == SvgNs && e.Name.LocalName != "foreignObject"
        && e.Attribute("requiredFeatures") == null && e.Attribute("requiredExtensions") == null && e.Attribute("systemLanguage") == null);

    /// <summary>A presentation property, from the style attribute first, then the attribute.</summary>
    public static string? Property(XElement element, string name)
    {
        if (element.Attribute("style")?.Value is { } style)
        {
            foreach (var declaration in style.Split(';'))
            {
                var colon = declaration.IndexOf(':');
                // A fragment with no colon, or nothing before it, is passed over. For example,
                // "fill:red; Opacity: 0.5 !important" asked for "opacity" gives "0.5".
                if (colon > 0 && declaration[..colon].Trim().Equals(name, StringComparison.OrdinalIgnoreCase))
                {
                    return declaration[(colon + 1)..].Replace("!important", "", StringComparison.OrdinalIgnoreCase).Trim();
                }
            }
        }
        return element.Attribute(name)?.Value.Trim();
    }

    private static HashSet<string> ReferencedIds(XElement root)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var attribute in root.DescendantsAndSelf().Attributes())
        {
            var value = attribute.Value;
            // Comparing the local name catches both href and xlink:href; "#sun" is stored as
            // "sun".
            if (attribute.Name.LocalName == "href" && value.StartsWith('#'))
            {
                ids.Add(value[1..]);
            }
            // Any attribute may hold such references, style included, and one value may hold
            // several.
            foreach (Match match in UrlReference().Matches(value))
            {
                ids.Add(match.Groups[1].Value);
            }
        }
        return ids;
    }

    /// <summary>
    /// Width and height come back greater than zero on either path, which FrameFor relies on when
    /// it divides by the longer one.
    /// </summary>
    private static (float, float, float, float) ReadViewBox(XElement root)
    {
        if (root.Attribute("viewBox")?.Value is { } text)
        {
            var numbers = text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
            // A number that cannot be read becomes NaN and fails the finite test. So "0 0 24 24"
            // is accepted, while "0 0 24" or a zero width falls through to the width and height
            // attributes.
            if (numbers.Length == 4
                && numbers.Select(n => float.TryParse(n, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : float.NaN).ToArray() is var box
                && box.All(float.IsFinite) && box[2] > 0 && box[3] > 0)
            {
                return (box[0], box[1], box[2], box[3]);
            }
        }
        var width = Length(root.Attribute("width")?.Value);
        var height = Length(root.Attribute("height")?.Value);
        // A null length fails the comparison, so a percentage or a missing attribute counts as no
        // size.
        if (width is > 0 && height is > 0)
        {
            return (0, 0, width.Value, height.Value);
        }
        throw new ImportException(RefusalReason.DamagedSvg, "the SVG file gives no size (it has neither a viewBox nor a width and height)");
    }

    /// <summary>A length in user units (CSS pixels); null for percentages and what cannot be read.</summary>
    public static float? Length(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        var match = LengthPattern().Match(text.Trim());
        if (!match.Success || !float.TryParse(match.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            return null;
        }
        // Converts at 96 pixels to the inch: "72pt" and "25.4mm" both give about 96. An unknown
        // unit such as "em" or "%" has a null scale, which makes the product null too.
        float? scale = match.Groups[2].Value.ToLowerInvariant() switch
        {
            "" or "px" => 1f,
            "pt" => 96f / 72f,
            "pc" => 16f,
            "mm" => 96f / 25.4f,
            "cm" => 96f / 2.54f,
            "in" => 96f,
            _ => null,
        };
        return scale * value;
    }

    /// <summary>
    /// Group 1 is the id without its '#', ending at a quote, blank or closing bracket: url("#glow")
    /// gives "glow".
    /// </summary>
    [GeneratedRegex(@"url\(\s*['""]?#([^)'""\s]+)")]
    private static partial Regex UrlReference();

    /// <summary>
    /// Group 1 is the number and group 2 the unit. An exponent needs digits after the e, so "1e3"
    /// is all number while "2em" splits into "2" and "em".
    /// </summary>
    [GeneratedRegex(@"^([+-]?(?:\d+\.?\d*|\.\d+)(?:[eE][+-]?\d+)?)\s*([a-zA-Z%]*)$")]
    private static partial Regex LengthPattern();
}
