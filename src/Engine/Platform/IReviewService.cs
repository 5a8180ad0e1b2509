namespace Conquest.Engine;

/// <summary>
/// The store's in-app review: a request for a review flow, which ends with an error code (0: none) and, without
/// error, what the launch needs; then the launch with it, which ends when the flow is over. The tasks may end in
/// a later frame; awaiting them from game code resumes on the main thread.
/// </summary>
public interface IReviewService
{
    Task<ReviewRequest> RequestReviewFlowAsync();

    Task LaunchReviewFlowAsync(ReviewInfo info);
}
