namespace Quiltora.Engine;

/// <summary>How a step of the store's in-app review flow finished.</summary>
public enum ReviewError
{
    None,

    /// <summary>This platform has no store review flow (the desktop), or the store app is missing.</summary>
    Unavailable,

    /// <summary>The store reported a problem of its own.</summary>
    Internal,
}
