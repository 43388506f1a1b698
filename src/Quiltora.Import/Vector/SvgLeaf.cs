using System.Xml.Linq;

namespace Quiltora.Import.Vector;

/// <summary>One drawing element in paint order, with the containers it stands in (outermost first).</summary>
internal sealed record SvgLeaf(XElement Element, IReadOnlyList<XElement> Ancestors);
