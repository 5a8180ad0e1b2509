/*
 * Checks that RecordedAnalytics keeps events and tokens up to Capacity by dropping the oldest
 * first.
 */
namespace Conquest.Engine.Tests.Platform;

public sealed class RecordedAnalyticsTests
{
    [Fact]
    public void Only_the_most_recent_events_and_tokens_are_kept()
    {
        var record = new RecordedAnalytics();
        // Ten entries too many push out numbers 0 to 9, so index 0 must then hold number 10 in
        // both lists.
        int logged = RecordedAnalytics.Capacity + 10;

        for (int i = 0; i < logged; i++)
        {
            record.LogEvent($"Event_{i}", [AnalyticsParameter.Of("n", i)]);
            record.TrackEvent($"token{i}");
        }

        Assert.Equal(RecordedAnalytics.Capacity, record.Events.Count);
        Assert.Equal("Event_10", record.Events[0].Name);
        Assert.Equal($"Event_{logged - 1}", record.Events[^1].Name);
        Assert.Equal(RecordedAnalytics.Capacity, record.TrackedTokens.Count);
        Assert.Equal("token10", record.TrackedTokens[0]);
    }
}
