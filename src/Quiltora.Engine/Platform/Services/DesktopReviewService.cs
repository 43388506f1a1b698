namespace Quiltora.Engine;

/// <summary>
/// A desktop has no store review dialog: the review is the game's page, opened in the browser.
/// A request succeeds when there is a page the game may open; the launch succeeds when it opened.
/// </summary>
public sealed class DesktopReviewService(Platform platform) : IReviewService
{
    /// <summary>The game's page; the game sets it before it asks.</summary>
    public string? PageLink { get; set; }

    public ReviewOperation RequestReviewFlow() =>
        SafeLink.TryNormalize(PageLink, out _)
            ? ReviewOperation.Succeeded(new ReviewInfo(PageLink) { OpensPage = true })
            : ReviewOperation.Failed(ReviewError.Unavailable);

    public ReviewOperation LaunchReviewFlow(ReviewInfo info) =>
        platform.OpenUrl(info.Token as string ?? PageLink)
            ? ReviewOperation.Succeeded(info)
            : ReviewOperation.Failed(ReviewError.Unavailable);
}
