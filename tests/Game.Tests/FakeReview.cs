using Conquest.Engine;

namespace Conquest.Game.Tests;

/// <summary>A review service that answers at once, or fails the request with an error when told to; it counts what was asked.</summary>
public sealed class FakeReview : IReviewService
{
    public bool FailRequests { get; set; }

    public int Requests { get; private set; }

    public int Launches { get; private set; }

    /// <summary>The real time (world seconds) of each request.</summary>
    public List<float> RequestedAt { get; } = [];

    public World? World { get; set; }

    public Task<ReviewRequest> RequestReviewFlowAsync()
    {
        Requests++;
        RequestedAt.Add(World?.Time.RealTimeSinceStart ?? 0f);
        return Task.FromResult(FailRequests ? ReviewRequest.Error(-2) : new ReviewRequest(0, new ReviewInfo("fake")));
    }

    public Task LaunchReviewFlowAsync(ReviewInfo info)
    {
        Launches++;
        return Task.CompletedTask;
    }
}
