namespace Quiltora.Engine;

/// <summary>The app store's in-app review: request a flow, then launch it with the request's token.</summary>
public interface IReviewService
{
    ReviewOperation RequestReviewFlow();

    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}
