namespace Quiltora.Engine;

/// <summary>A laid-out glyph: its code point and pen position (left edge at the baseline) in the label's local units.</summary>
public readonly record struct PlacedGlyph(int CodePoint, float X, float Baseline);
