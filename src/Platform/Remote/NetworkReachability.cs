using System.Net.NetworkInformation;
using Conquest.Engine;

namespace Conquest.Platform;

/// <summary>
/// Reachable while a network interface other than loopback is up and has an address. The interfaces are asked
/// at most every <see cref="CheckInterval"/>, since the game asks before every analytics event.
/// </summary>
public sealed class NetworkReachability : IReachability
{
    public static readonly TimeSpan CheckInterval = TimeSpan.FromSeconds(2);

    private readonly TimeProvider _time;
    private readonly Func<bool> _probe;
    private DateTimeOffset? _checkedAt;
    private bool _reachable;

    public NetworkReachability()
        : this(TimeProvider.System, AnyInterfaceUp)
    {
    }

    /// <param name="time">The clock that spaces the checks.</param>
    /// <param name="probe">Asks the machine whether a network is up now.</param>
    public NetworkReachability(TimeProvider time, Func<bool> probe)
    {
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(probe);
        _time = time;
        _probe = probe;
    }

    public bool IsReachable
    {
        get
        {
            var now = _time.GetUtcNow();
            if (_checkedAt is not { } last || now - last >= CheckInterval)
            {
                _reachable = _probe();
                _checkedAt = now;
            }

            return _reachable;
        }
    }

    private static bool AnyInterfaceUp()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(network =>
                network.OperationalStatus == OperationalStatus.Up
                && network.NetworkInterfaceType != NetworkInterfaceType.Loopback
                && network.GetIPProperties().UnicastAddresses.Any(unicast => !System.Net.IPAddress.IsLoopback(unicast.Address)));
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
