using System.Globalization;
using System.Xml.Linq;
using Quiltora.Import.Pieces;
using static Quiltora.Import.Vector.SvgNames;

namespace Quiltora.Import.Vector;

/// <summary>
/// Writes the game's own artwork file from a taken-apart SVG: one &lt;defs&gt;, then each piece
/// as a top-level group named by its layer, holding its run of shapes inside copies of the
/// containers they stood in, so transforms, inherited styles and nested viewports hold as drawn.
/// </summary>
internal static class ArtworkWriter
{
    private static readonly HashSet<string> rootSizeAttributes = ["width", "height", "viewBox", "preserveAspectRatio", "x", "y", "id", "version", "baseProfile"];

    /// <summary>The output picture's size and the scale from the file's units to it.</summary>
    public readonly record struct Frame(int Width, int Height, float Scale, float X, float Y);

    public static Frame FrameFor(SvgSource source, float longSide)
    {
        var (x, y, width, height) = source.ViewBox;
        var scale = longSide / MathF.Max(width, height);
        return new Frame(Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)), scale, x, y);
    }

    /// <summary>The artwork: <paramref name="groups"/> are pieces as runs of leaves, each with its name.</summary>
    public static XDocument Write(SvgSource source, Frame frame, IEnumerable<(string Id, IEnumerable<SvgLeaf> Leaves)> groups)
    {
        var root = new XElement(SvgNs + "svg",
            new XAttribute("xmlns", SvgNs.NamespaceName),
            new XAttribute(XNamespace.Xmlns + "xlink", XLink.NamespaceName),
            new XAttribute("viewBox", $"0 0 {frame.Width} {frame.Height}"));
        foreach (var attribute in source.Root.Attributes())
        {
            if (!attribute.IsNamespaceDeclaration && attribute.Name.Namespace == XNamespace.None && !rootSizeAttributes.Contains(attribute.Name.LocalName))
            {
                root.Add(new XAttribute(attribute));
            }
        }
        if (source.Defs.Count > 0)
        {
            root.Add(new XElement(SvgNs + "defs", source.Defs.Select(d => new XElement(d))));
        }
        var transform = string.Create(CultureInfo.InvariantCulture,
            $"matrix({frame.Scale:R} 0 0 {frame.Scale:R} {-frame.X * frame.Scale:R} {-frame.Y * frame.Scale:R})");
        foreach (var (id, leaves) in groups)
        {
            var piece = new XElement(SvgNs + "g", new XAttribute("id", id), new XAttribute("transform", transform));
            AddLeaves(piece, leaves);
            root.Add(piece);
        }
        return new XDocument(new XDeclaration("1.0", "UTF-8", null), root);
    }

    /// <summary>
    /// Puts leaves under <paramref name="parent"/> inside copies of their containers; leaves that
    /// follow each other in the same containers share the copies.
    /// </summary>
    public static void AddLeaves(XElement parent, IEnumerable<SvgLeaf> leaves)
    {
        var open = new List<(XElement Source, XElement Copy)>();
        foreach (var leaf in leaves)
        {
            var shared = 0;
            while (shared < open.Count && shared < leaf.Ancestors.Count && open[shared].Source == leaf.Ancestors[shared])
            {
                shared++;
            }
            open.RemoveRange(shared, open.Count - shared);
            for (var i = shared; i < leaf.Ancestors.Count; i++)
            {
                var copy = CopyContainer(leaf.Ancestors[i]);
                (open.Count == 0 ? parent : open[^1].Copy).Add(copy);
                open.Add((leaf.Ancestors[i], copy));
            }
            (open.Count == 0 ? parent : open[^1].Copy).Add(CopyLeaf(leaf.Element));
        }
    }

    /// <summary>A container without its id (it stands once per piece) and without a link's target.</summary>
    private static XElement CopyContainer(XElement container)
    {
        var isLink = container.Name.LocalName == "a";
        var copy = new XElement(isLink ? SvgNs + "g" : container.Name);
        foreach (var attribute in container.Attributes())
        {
            var name = attribute.Name.LocalName;
            if (attribute.IsNamespaceDeclaration || name == "id" || isLink && (name is "href" or "target"))
            {
                continue;
            }
            copy.Add(new XAttribute(attribute));
        }
        return copy;
    }

    private static XElement CopyLeaf(XElement leaf)
    {
        var copy = new XElement(leaf);
        // "detail" has a meaning of its own in an artwork; a source's class of that name is not it.
        foreach (var element in copy.DescendantsAndSelf())
        {
            if (element.Attribute("class") is { } classes && classes.Value.Split(' ').Contains("detail"))
            {
                classes.Value = string.Join(' ', classes.Value.Split(' ').Where(c => c != "detail"));
            }
        }
        return copy;
    }

    public static string PieceId(int layer, int index) => string.Create(CultureInfo.InvariantCulture, $"{layer:000}_piece_{index + 1:00}");

    public static byte[] Bytes(XDocument document)
    {
        using var buffer = new MemoryStream();
        using (var writer = System.Xml.XmlWriter.Create(buffer, new System.Xml.XmlWriterSettings { Encoding = new System.Text.UTF8Encoding(false), Indent = false }))
        {
            document.Save(writer);
        }
        return buffer.ToArray();
    }

    /// <summary>The runs of leaves that make each piece.</summary>
    public static IEnumerable<SvgLeaf> LeavesOf(SvgSource source, PieceGrouper.Run run) => source.Leaves.Skip(run.Start).Take(run.Count);
}
