namespace Quiltora.Import;

/// <summary>A picture that cannot become an artwork; the message is said to the player as it is.</summary>
public sealed class ImportException(string message, Exception? inner = null) : Exception(message, inner);
