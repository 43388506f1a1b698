namespace Quiltora.Engine;

/// <summary>A clipboard program and the arguments that make it read the text from its input.</summary>
public sealed record ClipboardTool(string Program, IReadOnlyList<string> Arguments);
