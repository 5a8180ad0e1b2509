/*
 * Checks with a hand-moved clock that reachability is cached, so the supplied probe is asked again
 * only once two seconds have passed.
 */
namespace Conquest.Platform.Tests;

public sealed class NetworkReachabilityTests
{
    [Fact]
    public void The_interfaces_are_asked_at_most_every_two_seconds()
    {
        var clock = new SteppedClock();
        int asked = 0;
        bool up = true;
        var network = new NetworkReachability(clock, () =>
        {
            asked++;
            return up;
        });

        Assert.True(network.IsReachable);
        up = false;
        clock.Advance(TimeSpan.FromSeconds(1.9));
        Assert.True(network.IsReachable);
        // Now exactly 2.0 s after the first question, which is enough to ask again. At 1.9 s the
        // old answer still held although the probe's had changed.
        clock.Advance(TimeSpan.FromSeconds(0.1));
        Assert.False(network.IsReachable);
        Assert.Equal(2, asked);
    }

    private sealed class SteppedClock : TimeProvider
    {
        private DateTimeOffset _now = new(2025, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => _now;

        public void Advance(TimeSpan by) => _now += by;
    }
}
