using Conquest.Engine;
using Conquest.Platform;

namespace Conquest.Desktop;

/// <summary>
/// The desktop's real platform services for a game run: the event log in the data directory for analytics and
/// attribution, the machine's network reachability, and remote values from <c>--remote-config</c> or, without
/// it, <see cref="AddressVariable"/>.
/// </summary>
internal sealed class PlatformParts : IDisposable
{
    public const string AddressVariable = "CONQUEST_REMOTE_CONFIG_URL";

    private readonly SqliteEventLog _events;
    private readonly HttpRemoteConfig _remote;

    private PlatformParts(SqliteEventLog events, HttpRemoteConfig remote)
    {
        _events = events;
        _remote = remote;
    }

    public static PlatformParts Install(World world, Options options)
    {
        var events = new SqliteEventLog(DataDirectory.EventLogPath(DataDirectory.Resolve(options.DataDirectory)), world.Log);
        var remote = new HttpRemoteConfig(options.RemoteConfigAddress ?? FromEnvironment(world.Log), world.Log);
        world.Platform.Analytics = events;
        world.Platform.Attribution = events;
        world.Platform.Reachability = new NetworkReachability();
        world.Platform.RemoteConfig = remote;
        return new PlatformParts(events, remote);
    }

    public void Dispose()
    {
        _remote.Dispose();
        _events.Dispose();
    }

    /// <summary>The address in the environment; a bad one is warned about and not asked.</summary>
    private static Uri? FromEnvironment(Log log)
    {
        string? value = Environment.GetEnvironmentVariable(AddressVariable);
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        if (HttpRemoteConfig.AddressProblem(value) is { } problem)
        {
            log.Warning($"{AddressVariable} is ignored: '{value}': {problem}. This run keeps the built-in remote values.");
            return null;
        }

        return new Uri(value);
    }
}
