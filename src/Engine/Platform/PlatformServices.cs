namespace Conquest.Engine;

/// <summary>
/// The services that come from outside the game (analytics, attribution, remote values, reachability, ads,
/// consent, the local clock). A host installs the real ones; until then, and in tests, in-memory stand-ins record
/// what the game asked of them, the remote values service reports itself unavailable, the network counts as
/// reachable, the ad service never finishes its start (so no ad is shown) and every consent update answers an
/// error. The clock is the machine's own unless a test installs one it moves by hand.
/// </summary>
public sealed class PlatformServices
{
    private IAnalytics _analytics;
    private IAttribution _attribution;
    private IRemoteConfig _remoteConfig = new InertRemoteConfig();
    private IReachability _reachability = new AlwaysReachable();
    private IAdNetwork _ads = new InertAdNetwork();
    private IConsent _consent = new InertConsent();
    private IClock _clock = new SystemClock();

    internal PlatformServices()
    {
        var recorded = new RecordedAnalytics();
        _analytics = recorded;
        _attribution = recorded;
    }

    public IAnalytics Analytics
    {
        get => _analytics;
        set => _analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IAttribution Attribution
    {
        get => _attribution;
        set => _attribution = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IRemoteConfig RemoteConfig
    {
        get => _remoteConfig;
        set => _remoteConfig = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IReachability Reachability
    {
        get => _reachability;
        set => _reachability = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IAdNetwork Ads
    {
        get => _ads;
        set => _ads = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IConsent Consent
    {
        get => _consent;
        set => _consent = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IClock Clock
    {
        get => _clock;
        set => _clock = value ?? throw new ArgumentNullException(nameof(value));
    }
}
