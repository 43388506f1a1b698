namespace Quiltora.Engine;

/// <summary>One quad the headless graphics was asked to draw, kept when recording is on.</summary>
public readonly record struct DrawRecord(Texture Texture, Rect Source, Quad Quad, PremultipliedColor Tint, RectInt? Clip);

/// <summary>An offscreen target drawn onto the window, after the first <paramref name="DrawsBefore"/> quads of the frame.</summary>
public readonly record struct TargetRecord(RenderTarget Target, Rect Source, Quad Quad, PremultipliedColor Tint, int DrawsBefore);
