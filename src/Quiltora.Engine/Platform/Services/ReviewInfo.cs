namespace Quiltora.Engine;

/// <summary>The token a successful review request hands to the launch of the review flow.</summary>
public sealed class ReviewInfo
{
    public ReviewInfo(object? token = null)
    {
        Token = token;
    }

    public object? Token { get; }
}
