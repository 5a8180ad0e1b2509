using System.Globalization;
using Conquest.Engine;

namespace Conquest.Platform;

/// <summary>
/// A local stand-in for the store's in-app review: a request ends a frame later without error; a launch
/// shows a small modal "Thanks for your rating" card above every canvas for <see cref="CardSeconds"/> of real
/// time (so also while the game is paused), records the review as a row of the event log, and ends when the
/// card goes. Nothing is sent anywhere. A launch while a card is up ends with that card.
/// </summary>
public sealed class LocalReview : IReviewService
{
    public const float CardSeconds = 2f;
    public const string RowName = "review_shown";

    private readonly World _world;
    private readonly Action<string> _record;
    private readonly LocalReviewCard _card;
    private int _requests;

    /// <param name="world">The world whose frames end the requests and time the card.</param>
    /// <param name="record">Writes the review's row (the event log's <c>TrackReview</c>).</param>
    public LocalReview(World world, Action<string> record)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(record);
        _world = world;
        _record = record;
        _card = LocalReviewCard.Create(world);
    }

    /// <summary>Whether the thanks card is on show.</summary>
    public bool IsCardShown => _card.IsShown;

    public Task<ReviewRequest> RequestReviewFlowAsync()
    {
        var answer = new TaskCompletionSource<ReviewRequest>(TaskCreationOptions.RunContinuationsAsynchronously);
        var info = new ReviewInfo("local-" + (++_requests).ToString(CultureInfo.InvariantCulture));
        _world.MainThread.Post(() => answer.SetResult(new ReviewRequest(0, info)));
        return answer.Task;
    }

    public Task LaunchReviewFlowAsync(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        _record(RowName);
        return _card.Show(CardSeconds);
    }
}
