namespace Conquest.Engine;

/// <summary>
/// What the ad mediation service tells: how its initialisation ended, and per ad unit what became of its ads
/// (with the ad's information). Listeners join and leave like any game event.
/// </summary>
public sealed class AdNetworkEvents
{
    /// <summary>Initialisation finished: true with success.</summary>
    public GameEvent<bool> OnSdkInitialized { get; } = new();

    public GameEvent<string, AdInfo> OnInterstitialLoaded { get; } = new();

    /// <summary>An interstitial could not be loaded: the unit and why.</summary>
    public GameEvent<string, string> OnInterstitialLoadFailed { get; } = new();

    public GameEvent<string, AdInfo> OnInterstitialDisplayFailed { get; } = new();

    public GameEvent<string, AdInfo> OnInterstitialHidden { get; } = new();

    public GameEvent<string, AdInfo> OnRewardedAdLoaded { get; } = new();

    public GameEvent<string, AdInfo> OnRewardedAdDisplayFailed { get; } = new();

    /// <summary>The reward of the rewarded ad on show was earned.</summary>
    public GameEvent<string, AdInfo> OnRewardedAdReceivedReward { get; } = new();

    public GameEvent<string, AdInfo> OnRewardedAdHidden { get; } = new();

    public GameEvent<string, AdInfo> OnBannerLoaded { get; } = new();

    /// <summary>An impression was paid for, whatever its format (its information says which).</summary>
    public GameEvent<string, AdInfo> OnAdRevenuePaid { get; } = new();
}
