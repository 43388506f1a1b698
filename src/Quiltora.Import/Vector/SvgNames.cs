using System.Xml.Linq;

namespace Quiltora.Import.Vector;

/// <summary>What the importer knows of SVG's elements: which contain, which draw, which only define.</summary>
internal static class SvgNames
{
    public static readonly XNamespace SvgNs = "http://www.w3.org/2000/svg";
    public static readonly XNamespace XLink = "http://www.w3.org/1999/xlink";

    /// <summary>Containers the importer walks into; their drawing is their children's.</summary>
    public static readonly HashSet<string> Containers = ["g", "a", "svg", "switch"];

    /// <summary>Elements that draw themselves.</summary>
    public static readonly HashSet<string> Shapes = ["path", "rect", "circle", "ellipse", "line", "polyline", "polygon", "text", "image", "use"];

    /// <summary>Elements that draw nothing where they stand: kept in one &lt;defs&gt;, ids and all.</summary>
    public static readonly HashSet<string> Definitions =
    [
        "defs", "linearGradient", "radialGradient", "clipPath", "mask", "filter", "pattern", "marker",
        "symbol", "style", "font", "font-face", "cursor", "view", "color-profile",
    ];

    /// <summary>Elements of no use to a picture.</summary>
    public static readonly HashSet<string> Dropped = ["metadata", "title", "desc"];
}
