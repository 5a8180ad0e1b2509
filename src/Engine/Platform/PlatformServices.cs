namespace Conquest.Engine;

/// <summary>
/// The services that come from outside the game (analytics, attribution, remote values, reachability, ads,
/// consent, web requests, links, the store review, the social service, the local clock). A host installs the
/// real ones; until then, and in tests, in-memory stand-ins record what the game asked of them, the remote
/// values service reports itself unavailable, the network counts as reachable, the ad service never finishes
/// its start (so no ad is shown), every consent update and review request answers an error, the social service
/// never starts, every web request fails and links are recorded, not opened. The clock is the machine's own
/// unless a test installs one it moves by hand.
/// </summary>
public sealed class PlatformServices
{
    private IAnalytics _analytics;
    private IAttribution _attribution;
    private IRemoteConfig _remoteConfig = new InertRemoteConfig();
    private IReachability _reachability = new AlwaysReachable();
    private IAdNetwork _ads = new InertAdNetwork();
    private IConsent _consent = new InertConsent();
    private IWebRequest _web = new InertWebRequest();
    private IReviewService _review = new InertReview();
    private ISocialSdk _social = new InertSocialSdk();
    private ILinkOpener _links = new RecordedLinks();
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

    public IWebRequest WebRequest
    {
        get => _web;
        set => _web = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IReviewService Review
    {
        get => _review;
        set => _review = value ?? throw new ArgumentNullException(nameof(value));
    }

    public ISocialSdk Social
    {
        get => _social;
        set => _social = value ?? throw new ArgumentNullException(nameof(value));
    }

    public ILinkOpener Links
    {
        get => _links;
        set => _links = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The IP geolocation service asked for the player's region; none unless the host was given one, and without it no lookup is made.</summary>
    public Uri? RegionLookupAddress { get; set; }

    public IClock Clock
    {
        get => _clock;
        set => _clock = value ?? throw new ArgumentNullException(nameof(value));
    }
}
