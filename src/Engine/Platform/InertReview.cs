namespace Conquest.Engine;

/// <summary>The review service of a run without one: every request ends at once with an error, so nothing is shown.</summary>
internal sealed class InertReview : IReviewService
{
    public const int NoServiceError = 1;

    public Task<ReviewRequest> RequestReviewFlowAsync() => Task.FromResult(ReviewRequest.Error(NoServiceError));

    public Task LaunchReviewFlowAsync(ReviewInfo info) => Task.CompletedTask;
}
