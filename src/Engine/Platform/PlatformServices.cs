namespace Conquest.Engine;

/// <summary>
/// The services that come from outside the game (analytics, attribution, ...). A host installs the real ones;
/// until then, and in tests, in-memory stand-ins record what the game asked of them.
/// </summary>
public sealed class PlatformServices
{
    private IAnalytics _analytics;
    private IAttribution _attribution;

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
}
