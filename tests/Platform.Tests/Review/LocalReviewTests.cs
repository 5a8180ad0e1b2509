using Conquest.Engine;

namespace Conquest.Platform.Tests;

public sealed class LocalReviewTests : IDisposable
{
    private readonly TempDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    [Fact]
    public async Task A_request_ends_a_frame_later_and_the_launch_shows_the_card_for_two_seconds_of_real_time_and_logs_one_row()
    {
        string path = _directory.File("events.db");
        using var world = new World();
        using (var events = new SqliteEventLog(path, world.Log))
        {
            var review = new LocalReview(world, events.TrackReview);
            world.Time.TimeScale = 0f; // asked while the game is paused

            var request = review.RequestReviewFlowAsync();
            Assert.False(request.IsCompleted);
            world.Step(0.02f);
            Assert.True(request.IsCompletedSuccessfully);
            var answer = await request;
            Assert.False(answer.Failed);

            var launch = review.LaunchReviewFlowAsync(answer.Info!);
            world.Step(0.02f);
            Assert.True(review.IsCardShown);
            // With the frame before it this makes 1.92 s, just short of two seconds. The next 0.2
            // s bring it to 2.12 s.
            world.StepSeconds(1.9f, 0.02f);
            Assert.False(launch.IsCompleted);
            world.StepSeconds(0.2f, 0.02f);

            Assert.False(review.IsCardShown);
            Assert.True(launch.IsCompletedSuccessfully);
        }

        // Two rows would be joined by a semicolon, so this text also proves there is just one.
        Assert.Equal("review|" + LocalReview.RowName, RawDatabase.Scalar(path, "SELECT group_concat(kind || '|' || name, ';') FROM events"));
        Assert.Empty(world.Log.Entries);
    }
}
