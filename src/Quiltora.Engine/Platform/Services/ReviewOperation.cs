namespace Quiltora.Engine;

/// <summary>
/// A step of the review flow that finishes later. A frame routine polls <see cref="IsDone"/>;
/// the service completes it exactly once.
/// </summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; private set; }

    public ReviewError Error { get; private set; }

    /// <summary>Set when a review request succeeded.</summary>
    public ReviewInfo? Info { get; private set; }

    public static ReviewOperation Failed(ReviewError error)
    {
        var operation = new ReviewOperation();
        operation.Complete(error);
        return operation;
    }

    public static ReviewOperation Succeeded(ReviewInfo? info = null)
    {
        var operation = new ReviewOperation();
        operation.Complete(ReviewError.None, info);
        return operation;
    }

    public void Complete(ReviewError error, ReviewInfo? info = null)
    {
        if (IsDone)
        {
            throw new InvalidOperationException("A review step finishes once.");
        }
        Error = error;
        Info = error == ReviewError.None ? info ?? new ReviewInfo() : null;
        IsDone = true;
    }
}
