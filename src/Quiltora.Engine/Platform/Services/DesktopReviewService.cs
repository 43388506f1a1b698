namespace Quiltora.Engine;

/// <summary>
/// A desktop has no store review dialog: every request finishes at once as unavailable, as on a
/// phone without the store app, and the caller falls back to the store page if it asked for one.
/// </summary>
public sealed class DesktopReviewService : IReviewService
{
    public ReviewOperation RequestReviewFlow() => ReviewOperation.Failed(ReviewError.Unavailable);

    public ReviewOperation LaunchReviewFlow(ReviewInfo info) => ReviewOperation.Failed(ReviewError.Unavailable);
}
