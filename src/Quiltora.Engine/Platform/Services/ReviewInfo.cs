namespace Quiltora.Engine;

/// <summary>The token a successful review request hands to the launch of the review flow.</summary>
public sealed class ReviewInfo
{
    public ReviewInfo(object? token = null)
    {
        Token = token;
    }

    public object? Token { get; }

    /// <summary>
    /// Launching leaves the game for a web page (the desktop has no review dialog), so it is
    /// for a player who asked to rate, never for a request the game makes on its own.
    /// </summary>
    public bool OpensPage { get; init; }
}
