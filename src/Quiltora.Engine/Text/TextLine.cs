namespace Quiltora.Engine;

/// <summary>One laid-out line: the range of the text it shows and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
