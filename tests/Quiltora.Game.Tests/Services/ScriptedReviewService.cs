using Quiltora.Engine;

namespace Quiltora.Game.Tests.Services;

/// <summary>A store review service whose steps the test finishes by hand, or at once with set results.</summary>
public sealed class ScriptedReviewService : IReviewService
{
    public List<ReviewOperation> Requests { get; } = new();

    public List<ReviewOperation> Launches { get; } = new();

    /// <summary>When set, a request finishes at once with this result.</summary>
    public ReviewError? ImmediateRequest { get; set; }

    public ReviewError? ImmediateLaunch { get; set; }

    public ReviewOperation RequestReviewFlow()
    {
        var operation = ImmediateRequest is { } error ? Finished(error) : new ReviewOperation();
        Requests.Add(operation);
        return operation;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        var operation = ImmediateLaunch is { } error ? Finished(error) : new ReviewOperation();
        Launches.Add(operation);
        return operation;
    }

    private static ReviewOperation Finished(ReviewError error) =>
        error == ReviewError.None ? ReviewOperation.Succeeded() : ReviewOperation.Failed(error);
}
