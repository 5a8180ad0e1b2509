using Conquest.Engine;

namespace Conquest.Platform;

/// <summary>
/// The stand-in ad network's clock: the world's real time, and a kept object whose update hands it to the
/// network once a frame, whatever the time scale, so its start, loads, banner refreshes and countdowns go on while
/// the game is paused behind an ad.
/// </summary>
internal sealed class SimulatedAdClock : Component
{
    private SimulatedAdNetwork? _network;

    /// <summary>Seconds of real time since the world started.</summary>
    public double Now => Time.RealTimeSinceStart;

    public static SimulatedAdClock Create(World world, SimulatedAdNetwork network)
    {
        var driver = world.CreateObject("SimulatedAdNetwork");
        world.KeepAcrossLoads(driver);
        var clock = driver.AddComponent<SimulatedAdClock>();
        clock._network = network;
        return clock;
    }

    protected override void Update() => _network?.Tick(Now);
}
