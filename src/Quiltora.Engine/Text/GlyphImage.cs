namespace Quiltora.Engine;

/// <summary>Where a glyph's picture sits in an atlas page, and its offset from the pen position (atlas pixels, Y down from the baseline).</summary>
internal readonly record struct GlyphImage(Texture Page, RectInt Rect, float Left, float Top);
