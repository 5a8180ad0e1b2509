using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The ad service's face to the game: whether an interstitial or a rewarded ad may be shown now. No ad network
/// has come up in this build, so neither is ever ready and no request is answered: screens do not offer
/// rewarded ads, and nothing waits for an interstitial. Tests stand in a ready network by deriving from it.
/// </summary>
public class ApplovinControl : Singleton<ApplovinControl>
{
    /// <summary>Whether the ad network reported its start-up.</summary>
    public static bool IsInitialized => false;

    public bool ISReadyIS() => false;

    public virtual bool ISReadyRewarded() => false;

    /// <summary>The name of the ad platform sent with every revenue event: a setting of the content.</summary>
    public string _adPlatform = string.Empty;

    /// <summary>An impression's revenue was paid: sends the impression events with their eight revenue parameters, in order.</summary>
    public void OnAdRevenuePaidEvent(AdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        FirebaseManager.SendImpressionEvent(adInfo,
        [
            AnalyticsParameter.Of("ad_platform", _adPlatform),
            AnalyticsParameter.Of("placement", adInfo.Placement),
            AnalyticsParameter.Of("city", LevelManager.GetCurrentCityName()),
            AnalyticsParameter.Of("ad_source", adInfo.NetworkName),
            AnalyticsParameter.Of("ad_unit_name", adInfo.AdUnitIdentifier),
            AnalyticsParameter.Of("ad_format", adInfo.AdFormat),
            AnalyticsParameter.Of("value", adInfo.Revenue),
            AnalyticsParameter.Of("currency", "USD"),
        ]);
    }
}
