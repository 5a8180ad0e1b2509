using Conquest.Engine;
using Conquest.Platform;

namespace Conquest.Desktop;

/// <summary>
/// The desktop's real platform services for a game run: the event log in the data directory for analytics and
/// attribution, the machine's network reachability, remote values from <c>--remote-config</c> or, without
/// it, <see cref="AddressVariable"/>, and the local stand-ins for ads (always filling) and consent (kept
/// beside the preferences, asked while undetermined), the store review (a thanks card, recorded in the event
/// log) and the social service (a started flag).
/// </summary>
internal sealed class PlatformParts : IDisposable
{
    public const string AddressVariable = "CONQUEST_REMOTE_CONFIG_URL";

    /// <summary>How long the consent stand-in takes to answer an update, as a service would.</summary>
    public static readonly TimeSpan ConsentAnswerDelay = TimeSpan.FromSeconds(0.2);

    private readonly SqliteEventLog _events;
    private readonly HttpRemoteConfig _remote;
    private readonly LocalConsent _consent;

    private PlatformParts(SqliteEventLog events, HttpRemoteConfig remote, LocalConsent consent)
    {
        _events = events;
        _remote = remote;
        _consent = consent;
    }

    public static PlatformParts Install(World world, Options options)
    {
        string directory = DataDirectory.Resolve(options.DataDirectory);
        var events = new SqliteEventLog(DataDirectory.EventLogPath(directory), world.Log);
        var remote = new HttpRemoteConfig(options.RemoteConfigAddress ?? FromEnvironment(world.Log), world.Log);
        world.Platform.Analytics = events;
        world.Platform.Attribution = events;
        world.Platform.Reachability = new NetworkReachability();
        world.Platform.RemoteConfig = remote;
        var consent = new LocalConsent(world, DataDirectory.PreferencesPath(directory), ConsentAnswerDelay);
        world.Platform.Consent = consent;
        world.Platform.Ads = new SimulatedAdNetwork(world);
        world.Platform.Review = new LocalReview(world, events.TrackReview);
        world.Platform.Social = new LocalSocialSdk();
        return new PlatformParts(events, remote, consent);
    }

    public void Dispose()
    {
        _consent.Dispose();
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
