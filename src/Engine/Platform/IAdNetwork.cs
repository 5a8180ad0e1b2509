namespace Conquest.Engine;

/// <summary>
/// The ad mediation service: its start-up settings and initialisation, interstitial and rewarded ads loaded and
/// shown by ad unit, one banner per unit, and the notifications of <see cref="Events"/>. A host that asks for
/// it gets its notifications on the main thread (<see cref="InvokeEventsOnMainThread"/>).
/// </summary>
public interface IAdNetwork
{
    /// <summary>True once initialisation finished with success.</summary>
    bool IsInitialized { get; }

    /// <summary>The notifications, raised on the main thread when <see cref="InvokeEventsOnMainThread"/> is set.</summary>
    AdNetworkEvents Events { get; }

    bool InvokeEventsOnMainThread { get; set; }

    void SetSdkKey(string sdkKey);

    void SetDoNotSell(bool doNotSell);

    void SetCreativeDebuggerEnabled(bool enabled);

    /// <summary>Starts initialisation; <see cref="AdNetworkEvents.OnSdkInitialized"/> tells how it ended.</summary>
    void Initialize();

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId, string placement);

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId, string placement);

    void CreateBanner(string adUnitId, BannerPosition position);

    void StartBannerAutoRefresh(string adUnitId);

    void SetBannerExtraParameter(string adUnitId, string key, string value);

    void ShowBanner(string adUnitId);

    void SetBannerBackgroundColor(string adUnitId, Color color);
}

/// <summary>Where a banner stands on the screen.</summary>
public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}
