namespace Quiltora.Game.Authoring.Artworks;

/// <summary>An artwork file that cannot be loaded: missing, hostile, not SVG, or not drawable.</summary>
public sealed class ArtworkException : Exception
{
    public ArtworkException(string message)
        : base(message)
    {
    }

    public ArtworkException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
