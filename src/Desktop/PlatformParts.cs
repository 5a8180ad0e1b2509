using Conquest.Engine;
using Conquest.Platform;

namespace Conquest.Desktop;

/// <summary>
/// The desktop's real platform services for a game run: the event log in the data directory for analytics and
/// attribution, the machine's network reachability, remote values from <c>--remote-config</c> or, without
/// it, <see cref="AddressVariable"/>, the blocking web request and the region lookup's address from
/// <c>--region-lookup</c> or <see cref="RegionLookupVariable"/>, links opened by xdg-open, the local stand-ins
/// for ads (always filling) and consent (kept in the preferences' file, asked while undetermined), the store
/// review (a thanks card, recorded in the event log) and the social service (a started flag).
/// </summary>
internal sealed class PlatformParts : IDisposable
{
    public const string AddressVariable = "CONQUEST_REMOTE_CONFIG_URL";
    public const string RegionLookupVariable = "CONQUEST_REGION_LOOKUP_URL";

    /// <summary>How long the consent stand-in takes to answer an update, as a service would.</summary>
    public static readonly TimeSpan ConsentAnswerDelay = TimeSpan.FromSeconds(0.2);

    private readonly SqliteEventLog _events;
    private readonly HttpRemoteConfig _remote;
    private readonly BlockingWebRequest _web;

    private PlatformParts(SqliteEventLog events, HttpRemoteConfig remote, BlockingWebRequest web)
    {
        _events = events;
        _remote = remote;
        _web = web;
    }

    /// <param name="preferences">The run's preferences, whose file also keeps the consent choice.</param>
    public static PlatformParts Install(World world, Options options, SqlitePreferences preferences, LocalConsentAnswer consentAnswer = LocalConsentAnswer.Required)
    {
        string directory = DataDirectory.Resolve(options.DataDirectory);
        var events = new SqliteEventLog(DataDirectory.EventLogPath(directory), world.Log);
        var remote = new HttpRemoteConfig(options.RemoteConfigAddress ?? FromEnvironment(AddressVariable, "keeps the built-in remote values", world.Log), world.Log);
        world.Platform.Analytics = events;
        world.Platform.Attribution = events;
        world.Platform.Reachability = new NetworkReachability();
        world.Platform.RemoteConfig = remote;
        world.Platform.Consent = new LocalConsent(world, preferences, ConsentAnswerDelay, consentAnswer);
        world.Platform.Ads = new SimulatedAdNetwork(world);
        var web = new BlockingWebRequest();
        world.Platform.WebRequest = web;
        world.Platform.RegionLookupAddress = options.RegionLookupAddress ?? FromEnvironment(RegionLookupVariable, "makes no region lookup", world.Log);
        world.Platform.Links = new XdgLinkOpener(world.Log);
        world.Platform.Review = new LocalReview(world, events.TrackReview);
        world.Platform.Social = new LocalSocialSdk();
        return new PlatformParts(events, remote, web);
    }

    public void Dispose()
    {
        _web.Dispose();
        _remote.Dispose();
        _events.Dispose();
    }

    /// <summary>The address in the environment variable; a bad one is warned about and not asked.</summary>
    private static Uri? FromEnvironment(string variable, string without, Log log)
    {
        string? value = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        if (WebAddress.Problem(value) is { } problem)
        {
            log.Warning($"{variable} is ignored: '{value}': {problem}. This run {without}.");
            return null;
        }

        return new Uri(value);
    }
}
