/*
 * Checks how NetworkReachability caches its answer and that its real probe agrees with the
 * runtime's interface list. Both tests drive time through SteppedClock, so the cache expires only
 * when a test advances it.
 */
using System.Net;
using System.Net.NetworkInformation;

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
        // 1.9 s and 0.1 s add up to exactly two seconds, so an answer that old must already be
        // asked for again.
        clock.Advance(TimeSpan.FromSeconds(0.1));
        Assert.False(network.IsReachable);
        Assert.Equal(2, asked);
    }

    [Fact]
    public void The_machine_is_asked_without_allocating_and_answers_as_the_runtime_interface_list()
    {
        var clock = new SteppedClock();
        var network = new NetworkReachability(clock, NetworkReachability.AnyInterfaceUp);
        // The first read runs the code once, so one-time start-up allocations fall outside the
        // measurement.
        bool first = network.IsReachable;

        // Without this step the second read would be answered from the cache and the probe would
        // not be measured.
        clock.Advance(NetworkReachability.CheckInterval);
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool again = network.IsReachable;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(first, again);
        // Built after the measurement, because listing the interfaces this way allocates.
        bool expected = NetworkInterface.GetAllNetworkInterfaces().Any(n =>
            n.OperationalStatus == OperationalStatus.Up
            && n.NetworkInterfaceType != NetworkInterfaceType.Loopback
            && n.GetIPProperties().UnicastAddresses.Any(u => !IPAddress.IsLoopback(u.Address)));
        Assert.Equal(expected, again);
    }

    private sealed class SteppedClock : TimeProvider
    {
        private DateTimeOffset _now = new(2025, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => _now;

        public void Advance(TimeSpan by) => _now += by;
    }
}
