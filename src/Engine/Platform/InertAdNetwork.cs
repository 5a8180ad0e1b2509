/*
 * Accepts the whole ad API with empty methods and constant false answers, so game code can call it
 * without a null check; PlatformServices starts with one and keeps it until a host assigns Ads.
 */
namespace Conquest.Engine;

/// <summary>The ad service of a run without one: its initialisation never ends, so no ad is ever loaded or shown.</summary>
internal sealed class InertAdNetwork : IAdNetwork
{
    public bool IsInitialized => false;

    /// <summary>
    /// One instance for the object's lifetime, so handlers can be attached as usual, but no method
    /// here raises anything through it.
    /// </summary>
    public AdNetworkEvents Events { get; } = new();

    public bool InvokeEventsOnMainThread { get; set; }

    public void SetSdkKey(string sdkKey)
    {
    }

    public void SetDoNotSell(bool doNotSell)
    {
    }

    public void SetCreativeDebuggerEnabled(bool enabled)
    {
    }

    public void Initialize()
    {
    }

    public void LoadInterstitial(string adUnitId)
    {
    }

    public bool IsInterstitialReady(string adUnitId) => false;

    public void ShowInterstitial(string adUnitId, string placement)
    {
    }

    public void LoadRewardedAd(string adUnitId)
    {
    }

    public bool IsRewardedAdReady(string adUnitId) => false;

    /// <summary>
    /// Returns with no event, neither reward nor failure, so a caller that waits for an outcome
    /// would wait forever; check IsRewardedAdReady first.
    /// </summary>
    public void ShowRewardedAd(string adUnitId, string placement)
    {
    }

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
    }

    public void StartBannerAutoRefresh(string adUnitId)
    {
    }

    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
    }

    public void ShowBanner(string adUnitId)
    {
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
    }
}
