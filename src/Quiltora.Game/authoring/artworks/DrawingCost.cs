using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;

namespace Quiltora.Game.Authoring.Artworks;

/// <summary>
/// Estimates, from the file alone, the work of loading and drawing an artwork, so one that
/// would take minutes or gigabytes is refused before the renderer sees it. The unit is the
/// work of filling one pixel: elements and path segments cost what the renderer spends reading
/// and recording them, shapes the area they cover, filters their region times what each
/// primitive does per pixel. Unknown geometry counts as the whole picture.
/// </summary>
internal sealed partial class DrawingCost
{
    /// <summary>About a second of one core's work on this machine; the shipped artworks need a fifth of it or less.</summary>
    public const double Budget = 400e6;
    /// <summary>One filter's layer: a blur holds a few copies of it while it runs.</summary>
    public const double MaxFilterPixels = 16L * 1024 * 1024;

    // Measured with Svg.Skia and SkiaSharp: reading and recording an element costs about
    // 5 µs, a drawn shape about 150 µs, a path segment 7 µs; filling a pixel about 5 ns.
    private const double PerElement = 1_000;
    private const double PerShape = 30_000;
    private const double PerSegment = 1_400;
    /// <summary>Each part is drawn for its sprite and again for the preview or the authored check.</summary>
    private const double Passes = 2;
    /// <summary>Each top-level element is recorded on its own, and each recording walks the whole document.</summary>
    private const double PerTopLevelAndElement = 50;

    private static readonly HashSet<string> shapes = new(StringComparer.Ordinal)
    {
        "rect", "circle", "ellipse", "line", "polyline", "polygon", "path", "image", "text", "use",
    };

    /// <summary>Their content draws only where something refers to it.</summary>
    private static readonly HashSet<string> referencedOnly = new(StringComparer.Ordinal)
    {
        "defs", "symbol", "clipPath", "mask", "pattern", "marker", "filter", "linearGradient", "radialGradient",
    };

    private static readonly HashSet<string> geometryProperties = new(StringComparer.OrdinalIgnoreCase)
    {
        "transform", "x", "y", "width", "height", "r", "rx", "ry", "cx", "cy", "d", "points", "x1", "y1", "x2", "y2", "stroke-width",
    };

    private sealed class Frame
    {
        public int Node;
        public string Label = "";
        public Affine? Transform;
        public bool ReferencedOnly;
        public Box Bounds = Box.Empty;
        public string? Filter;
        public bool Layer;
        public string? FilterDefinition;
    }

    private sealed class FilterDefinition
    {
        public double PerPixel;
        public double Spread;
        public bool UserSpace;
        public string? X, Y, Width, Height;
    }

    private readonly record struct Application(int Node, string Label, string FilterId, Box Bounds, Affine? Transform);

    private readonly Stack<Frame> open = new();
    private readonly Dictionary<string, FilterDefinition> filters = new(StringComparer.Ordinal);
    private readonly List<Application> applications = [];
    private readonly List<(int Node, Box Bounds, Affine? Transform)> drawnShapes = [];
    private readonly Dictionary<int, string> topLabels = [];
    private readonly List<string> sheetFilters = [];
    private readonly Dictionary<string, double> filterWork = new(StringComparer.Ordinal);
    private bool sheetGeometry;
    private long elements;
    private Box canvas = new(0, 0, ArtworkRasterizer.MaxPictureSide, ArtworkRasterizer.MaxPictureSide);

    /// <summary>The estimated work once <see cref="Finish"/> has run; 0 when it stopped early.</summary>
    public double Total { get; private set; }

    /// <summary>Notes an element the reader stands on; call <see cref="Close"/> at its end (at once for an empty one).</summary>
    public void Open(XmlReader reader, int node, string label, ReferenceGraph graph)
    {
        var name = reader.NamespaceURI == "http://www.w3.org/2000/svg" ? reader.LocalName : "";
        var parent = open.Count > 0 ? open.Peek() : null;
        var style = Declarations(reader.GetAttribute("style"));
        string? Get(string property) => style.TryGetValue(property, out var value) ? value : reader.GetAttribute(property);

        elements++;
        var frame = new Frame { Node = node, Label = label, ReferencedOnly = parent?.ReferencedOnly == true || referencedOnly.Contains(name) };
        if (parent is null)
        {
            frame.Transform = RootTransform(reader.GetAttribute("viewBox"));
        }
        else
        {
            frame.Transform = parent.Transform;
            if (reader.GetAttribute("transform") is { } transform)
            {
                frame.Transform = frame.Transform is { } outer && SvgGeometry.Transform(transform) is { } own ? outer.Then(own) : null;
            }
            // A transform from a style, or a nested viewport's scaling, is not read here: assume the worst.
            if (style.ContainsKey("transform") || (name is "svg" or "symbol" && reader.GetAttribute("viewBox") is not null))
            {
                frame.Transform = null;
            }
            if (name == "use" && frame.Transform is { } at)
            {
                frame.Transform = at.Then(Affine.Translation(SvgGeometry.Length(reader.GetAttribute("x")) ?? 0, SvgGeometry.Length(reader.GetAttribute("y")) ?? 0));
            }
        }
        if (parent is not null && open.Count == 1)
        {
            topLabels[node] = label;
        }

        var structural = PerElement;
        var area = 0.0;
        if (shapes.Contains(name))
        {
            structural += PerShape;
            var local = LocalBounds(name, reader, style, out var segments);
            structural += segments * PerSegment;
            var stroke = SvgGeometry.Length(Get("stroke-width")) ?? 1;
            var bounds = local is { } box && frame.Transform is { } t
                ? t.Map(box.Inflate(Math.Abs(stroke) / 2 + 1))
                : canvas;
            if (name != "use")
            {
                var covered = bounds.Intersect(canvas);
                area = covered.Area * Passes;
                frame.Bounds = covered;
                if (!frame.ReferencedOnly)
                {
                    drawnShapes.Add((node, covered, frame.Transform));
                }
            }
            foreach (var marker in new[] { "marker-start", "marker-mid", "marker-end" })
            {
                if (UrlId(Get(marker)) is { } markerId)
                {
                    // A marker draws at every vertex.
                    graph.AddReference(node, markerId, Math.Max(1, segments));
                }
            }
        }
        graph.SetScale(node, frame.Transform?.AreaScale);
        if (frame.ReferencedOnly && parent?.ReferencedOnly != true)
        {
            graph.SetReferencedOnly(node);
        }

        frame.Filter = UrlId(Get("filter"));
        var opacity = SvgGeometry.Length(Get("opacity")) ?? 1;
        frame.Layer = opacity < 1 || Get("mask") is not null || Get("clip-path") is not null;
        if (name == "filter" && reader.GetAttribute("id") is { } filterId)
        {
            frame.FilterDefinition = filterId;
            filters.TryAdd(filterId, new FilterDefinition
            {
                UserSpace = reader.GetAttribute("filterUnits") == "userSpaceOnUse",
                X = reader.GetAttribute("x"),
                Y = reader.GetAttribute("y"),
                Width = reader.GetAttribute("width"),
                Height = reader.GetAttribute("height"),
            });
        }
        else if (parent?.FilterDefinition is { } owner && filters.TryGetValue(owner, out var definition))
        {
            var (perPixel, spread) = Primitive(name, reader);
            definition.PerPixel += perPixel;
            definition.Spread += spread;
        }
        graph.AddCost(node, structural, area, 0);
        open.Push(frame);
    }

    /// <summary>Ends the innermost open element: its bounds grow its parent's, and its filter or layer is costed.</summary>
    public void Close(ReferenceGraph graph)
    {
        var frame = open.Pop();
        if (frame.Layer && !frame.Bounds.IsEmpty)
        {
            graph.AddCost(frame.Node, 0, frame.Bounds.Area * Passes, 0);
        }
        if (frame.Filter is { } filter)
        {
            applications.Add(new Application(frame.Node, frame.Label, filter, frame.Bounds.IsEmpty ? canvas : frame.Bounds, frame.Transform));
        }
        if (open.Count > 0)
        {
            var parent = open.Peek();
            parent.Bounds = parent.Bounds.Union(frame.Bounds);
        }
    }

    /// <summary>A style sheet can give any element geometry or a filter; their cost is then assumed at its worst.</summary>
    public void Sheet(string css)
    {
        foreach (Match declaration in CssDeclaration().Matches(css))
        {
            var property = declaration.Groups[1].Value.Trim();
            if (geometryProperties.Contains(property))
            {
                sheetGeometry = true;
            }
            else if (property.Equals("filter", StringComparison.OrdinalIgnoreCase) && UrlId(declaration.Groups[2].Value) is { } id)
            {
                sheetFilters.Add(id);
            }
        }
    }

    /// <summary>Adds the filters' cost, then refuses a too costly file with a line naming its costliest part.</summary>
    public void Finish(ReferenceGraph graph, List<string> problems)
    {
        if (sheetGeometry)
        {
            // Every shape may cover the whole picture.
            foreach (var (node, _, _) in drawnShapes)
            {
                graph.AddCost(node, 0, canvas.Area * Passes, 0);
            }
        }
        foreach (var id in sheetFilters)
        {
            foreach (var (node, bounds, transform) in drawnShapes)
            {
                applications.Add(new Application(node, "<style>", id, sheetGeometry ? canvas : bounds, transform));
            }
        }
        foreach (var application in applications)
        {
            if (!filters.TryGetValue(application.FilterId, out var filter))
            {
                continue;
            }
            var region = Region(filter, application);
            if (region.Area > MaxFilterPixels)
            {
                problems.Add($"{application.Label}: its filter \"{application.FilterId}\" works on {Megapixels(region.Area)} megapixels; "
                    + $"at most {Megapixels(MaxFilterPixels)} are allowed (make the filter region or its blur smaller)");
                return;
            }
            var work = region.Area * (filter.PerPixel + 1) * Passes;
            graph.AddCost(application.Node, 0, 0, work);
            filterWork[application.FilterId] = filterWork.GetValueOrDefault(application.FilterId) + work;
        }

        var costs = graph.Costs();
        if (costs.Count == 0)
        {
            return;
        }
        var total = costs[0].Add(new NodeCost(topLabels.Count * (double)elements * PerTopLevelAndElement, 0, 0));
        Total = total.Total;
        if (total.Total <= Budget)
        {
            return;
        }
        var costliest = topLabels.Keys.OrderByDescending(n => costs[n].Total).FirstOrDefault(-1);
        var label = costliest >= 0 ? topLabels[costliest] : "<svg>";
        var share = costliest >= 0 ? costs[costliest].Total / total.Total : 1;
        // Counted once per use, the filters' own work only shows which one to name.
        var cause = total.Filters >= total.Area && total.Filters >= total.Structure
            ? filterWork.Count > 0 ? $"filters, most of all \"{filterWork.MaxBy(f => f.Value).Key}\"" : "filters"
            : total.Area >= total.Structure ? "the area its shapes cover" : "its number of elements and path segments";
        problems.Add($"{label}: too costly to draw: the artwork is about the work of filling {Megapixels(total.Total)} megapixels, "
            + $"at most {Megapixels(Budget)} are allowed; mostly {cause}; this part is the costliest ({share.ToString("P0", CultureInfo.InvariantCulture)} of it)");
    }

    private static string Megapixels(double pixels) => (pixels / 1e6).ToString("N0", CultureInfo.InvariantCulture);

    private Affine RootTransform(string? viewBox)
    {
        var parts = (viewBox ?? "").Split([' ', ',', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
        var numbers = parts.Select(p => double.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN).ToArray();
        if (numbers.Length == 4 && numbers.All(double.IsFinite) && numbers[2] > 0 && numbers[3] > 0)
        {
            canvas = new Box(0, 0, Math.Min(numbers[2], ArtworkRasterizer.MaxPictureSide), Math.Min(numbers[3], ArtworkRasterizer.MaxPictureSide));
            return Affine.Translation(-numbers[0], -numbers[1]);
        }
        return Affine.Identity;
    }

    /// <summary>The element's own box in its user space; null when it cannot be read.</summary>
    private static Box? LocalBounds(string name, XmlReader reader, Dictionary<string, string> style, out int segments)
    {
        segments = 0;
        if (style.Keys.Any(geometryProperties.Contains))
        {
            return null;
        }
        double? L(string attribute) => SvgGeometry.Length(reader.GetAttribute(attribute));
        double? Given(string attribute, double fallback) => reader.GetAttribute(attribute) is null ? fallback : L(attribute);
        switch (name)
        {
            case "rect":
            case "image":
            case "use":
                if (name == "use")
                {
                    // What a <use> draws is costed through its reference.
                    return Box.Empty;
                }
                if (Given("x", 0) is { } x && Given("y", 0) is { } y && L("width") is { } w && L("height") is { } h)
                {
                    segments = 4;
                    return new Box(x, y, x + Math.Abs(w), y + Math.Abs(h));
                }
                return reader.GetAttribute("width") is null && name == "rect" ? Box.Empty : null;
            case "circle":
                if (Given("cx", 0) is { } cx && Given("cy", 0) is { } cy && L("r") is { } r)
                {
                    segments = 4;
                    return new Box(cx - Math.Abs(r), cy - Math.Abs(r), cx + Math.Abs(r), cy + Math.Abs(r));
                }
                return null;
            case "ellipse":
                if (Given("cx", 0) is { } ex && Given("cy", 0) is { } ey && L("rx") is { } rx && L("ry") is { } ry)
                {
                    segments = 4;
                    return new Box(ex - Math.Abs(rx), ey - Math.Abs(ry), ex + Math.Abs(rx), ey + Math.Abs(ry));
                }
                return null;
            case "line":
                if (Given("x1", 0) is { } x1 && Given("y1", 0) is { } y1 && Given("x2", 0) is { } x2 && Given("y2", 0) is { } y2)
                {
                    segments = 1;
                    return Box.Empty.Include(x1, y1).Include(x2, y2);
                }
                return null;
            case "polyline":
            case "polygon":
                return SvgGeometry.PointsBounds(reader.GetAttribute("points") ?? "", out segments);
            case "path":
                return SvgGeometry.PathBounds(reader.GetAttribute("d") ?? "", out segments);
            default:
                // Text: no fonts are drawn, but its box is not known from the file.
                return null;
        }
    }

    /// <summary>What a filter primitive costs per pixel of the region, and how far it spreads the picture.</summary>
    private static (double PerPixel, double Spread) Primitive(string name, XmlReader reader)
    {
        double Number(string attribute) => SvgGeometry.Length(reader.GetAttribute(attribute)?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()) ?? 0;
        var deviation = (reader.GetAttribute("stdDeviation") ?? "").Split([' ', ','], StringSplitOptions.RemoveEmptyEntries)
            .Select(SvgGeometry.Length).Where(v => v is not null).Select(v => Math.Abs(v!.Value)).DefaultIfEmpty(0).Max();
        // Measured: a blur about 4 pixel fills a pixel, a drop shadow 19, lighting and
        // turbulence work per pixel too; combining primitives about 2.
        return name switch
        {
            "feGaussianBlur" => (4, 3 * deviation),
            "feDropShadow" => (19, 3 * deviation + Math.Abs(Number("dx")) + Math.Abs(Number("dy"))),
            "feMorphology" => (4, Math.Abs(Number("radius"))),
            "feConvolveMatrix" => (Math.Max(9, Math.Pow(Math.Max(3, Number("order")), 2)), Number("order")),
            "feTurbulence" => (8 * Math.Clamp(Number("numOctaves"), 1, 10), 0),
            "feDiffuseLighting" or "feSpecularLighting" => (10, 0),
            "feDisplacementMap" => (6, Math.Abs(Number("scale"))),
            "feOffset" => (2, Math.Abs(Number("dx")) + Math.Abs(Number("dy"))),
            "feImage" or "feTile" => (4, 0),
            _ => (name.StartsWith("fe", StringComparison.Ordinal) ? 2 : 0, 0),
        };
    }

    /// <summary>The pixels a filter works on for one element: its region, widened by how far the primitives spread.</summary>
    private Box Region(FilterDefinition filter, Application at)
    {
        var bounds = at.Bounds;
        var scale = Math.Sqrt(at.Transform?.AreaScale ?? 1);
        Box region;
        if (filter.UserSpace)
        {
            region = SvgGeometry.Length(filter.X) is { } x && SvgGeometry.Length(filter.Y) is { } y
                && SvgGeometry.Length(filter.Width) is { } w && SvgGeometry.Length(filter.Height) is { } h && at.Transform is { } t
                ? t.Map(new Box(x, y, x + Math.Abs(w), y + Math.Abs(h)))
                : bounds.Inflate(Math.Max(bounds.MaxX - bounds.MinX, bounds.MaxY - bounds.MinY) * 0.1);
        }
        else
        {
            var (bw, bh) = (bounds.MaxX - bounds.MinX, bounds.MaxY - bounds.MinY);
            var fx = Fraction(filter.X, -0.1);
            var fy = Fraction(filter.Y, -0.1);
            var fw = Math.Abs(Fraction(filter.Width, 1.2));
            var fh = Math.Abs(Fraction(filter.Height, 1.2));
            region = new Box(bounds.MinX + fx * bw, bounds.MinY + fy * bh, bounds.MinX + (fx + fw) * bw, bounds.MinY + (fy + fh) * bh);
        }
        // What falls outside the picture is not drawn; the renderer reads only the spread beyond it.
        var spread = filter.Spread * scale;
        return region.Inflate(spread).Intersect(canvas.Inflate(spread));
    }

    /// <summary>A bounding-box fraction: "0.2" or "20%"; unreadable counts as large.</summary>
    private static double Fraction(string? text, double fallback)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }
        var trimmed = text.Trim();
        var percent = trimmed.EndsWith('%');
        return double.TryParse(percent ? trimmed[..^1] : trimmed, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value)
            ? (percent ? value / 100 : value)
            : 10;
    }

    private static string? UrlId(string? value)
    {
        if (value is null)
        {
            return null;
        }
        var match = UrlReference().Match(value);
        return match.Success ? match.Groups[1].Value : null;
    }

    private static Dictionary<string, string> Declarations(string? style)
    {
        var result = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (string.IsNullOrEmpty(style))
        {
            return result;
        }
        foreach (Match declaration in CssDeclaration().Matches(style))
        {
            result[declaration.Groups[1].Value.Trim()] = declaration.Groups[2].Value.Trim();
        }
        return result;
    }

    [GeneratedRegex(@"([A-Za-z-]+)\s*:\s*([^;{}]*)", RegexOptions.CultureInvariant)]
    private static partial Regex CssDeclaration();

    [GeneratedRegex(@"url\(\s*['""]?#([^'"")\s]+)", RegexOptions.CultureInvariant)]
    private static partial Regex UrlReference();
}
