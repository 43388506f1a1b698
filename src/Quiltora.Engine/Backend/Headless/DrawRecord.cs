namespace Quiltora.Engine;

/// <summary>One quad the headless graphics was asked to draw, kept when recording is on.</summary>
public readonly record struct DrawRecord(Texture Texture, Rect Source, Quad Quad, PremultipliedColor Tint, RectInt? Clip);
