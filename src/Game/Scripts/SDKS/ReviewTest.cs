using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// Runs the store's in-app review when the rate-us prompt asks for it: half a second of real time later (so
/// also while the game is paused) it requests a review flow and, when that ends without an error, launches it.
/// An error ends the flow silently: the prompt has already closed, and nothing is shown, reported or retried.
/// </summary>
public sealed class ReviewTest : Singleton<ReviewTest>
{
    public const float RequestDelay = 0.5f;

    private IReviewService? _reviewManager;

    /// <summary>For a button: the same flow, on this object.</summary>
    public void RequestReview() => StartCoroutine(LaunchReviewFlow());

    public IEnumerator<Wait> LaunchReviewFlow()
    {
        yield return Wait.RealSeconds(RequestDelay);
        var client = _reviewManager ??= World.Platform.Review;
        var request = Request(client);
        yield return Wait.Until(() => request.IsCompleted);
        if (!request.IsCompletedSuccessfully || request.Result.Failed)
        {
            yield break;
        }

        var launch = Launch(client, request.Result.Info!);
        yield return Wait.Until(() => launch.IsCompleted);
    }

    // A service that throws instead of answering counts as one whose operation failed.
    private static Task<ReviewRequest> Request(IReviewService client)
    {
        try
        {
            return client.RequestReviewFlowAsync();
        }
        catch (Exception exception)
        {
            return Task.FromException<ReviewRequest>(exception);
        }
    }

    private static Task Launch(IReviewService client, ReviewInfo info)
    {
        try
        {
            return client.LaunchReviewFlowAsync(info);
        }
        catch (Exception exception)
        {
            return Task.FromException(exception);
        }
    }

    protected override void Start() => _reviewManager = World.Platform.Review;
}
