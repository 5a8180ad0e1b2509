using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The game's one user of the ad service: once the service is up it loads an interstitial and a rewarded ad,
/// joins the <see cref="AdControl"/> hub, shows ads for requesters and answers them there, reports every ad's
/// revenue and every earned reward, and tells ad buttons every 1.5 s of real time whether a rewarded ad is
/// loaded. It also answers whether an interstitial or a rewarded ad may be shown now.
/// </summary>
/// <remarks>
/// The service reports a reward before the close of the same ad, so a reward answers true and the close that
/// follows finds no requester; a close without a reward answers false. Every answer reaches each hub listener in
/// its own catch, reported through <see cref="CrashControl.CrashWarning"/>, so one listener that throws cannot
/// keep the requester (a fail panel waiting, paused, to reload) from its answer. A control destroyed before the
/// service came up (its scene reloaded) leaves the service's notifications with its disable, so the live
/// control of the next scene is the only one that joins the hub. Tests stand in a ready service by deriving.
/// </remarks>
public class ApplovinControl : Singleton<ApplovinControl>
{
    private static readonly Wait _pollWait = Wait.RealSeconds(1.5f);
    private static readonly Action<Exception> _reportListenerFailure = exception => CrashControl.CrashWarning(exception.Message);

    /// <summary>The interstitial and rewarded ad units: settings of the content.</summary>
    public string ISId = string.Empty;
    public string RwId = string.Empty;

    /// <summary>The name of the ad platform sent with every revenue event: a setting of the content.</summary>
    public string _adPlatform = string.Empty;

    /// <summary>Interstitial load failures in a row.</summary>
    public int retryAttemptIS;

    private GameObject? _targetRewardedObject;
    private GameObject? _targetInterstitialObject;
    private bool _isControlActive;
    private double _retryDelay;
    private IAdNetwork? _ads;
    private Listeners? _sdkNotifications;
    private Listeners? _onHub;

    /// <summary>Whether the ad service reports itself initialised.</summary>
    public static bool IsInitialized => GameServices.World.Platform.Ads.IsInitialized;

    /// <summary>The delay of the last interstitial retry, in seconds.</summary>
    public double RetryDelay => _retryDelay;

    private IAdNetwork Ads => _ads ??= World.Platform.Ads;

    /// <summary>The service is up, an interstitial is loaded, and the pacing rules allow one now (asking may end their first play).</summary>
    public bool ISReadyIS() => IsInitialized && Ads.IsInterstitialReady(ISId) && RemoteConfigManager.Required.ControlShowISAd();

    /// <summary>The allowance has a rewarded ad left, the service is up and a rewarded ad is loaded.</summary>
    public virtual bool ISReadyRewarded() =>
        RemoteConfigManager.Required._RWRemainingCount >= 1 && IsInitialized && Ads.IsRewardedAdReady(RwId);

    /// <summary>Hub listener: shows the loaded rewarded ad for <paramref name="requester"/>; with none loaded, nothing happens and no answer comes.</summary>
    public void ShowRewarded(GameObject requester)
    {
        ArgumentNullException.ThrowIfNull(requester);
        if (!Ads.IsRewardedAdReady(RwId))
        {
            return;
        }

        _targetRewardedObject = requester;
        Ads.ShowRewardedAd(RwId, requester.Name);
    }

    /// <summary>Hub listener: shows an interstitial for <paramref name="requester"/> when one may come now, else answers at once.</summary>
    public void ShowInterstitial(GameObject requester)
    {
        ArgumentNullException.ThrowIfNull(requester);
        _targetInterstitialObject = requester;
        if (IsInitialized && ISReadyIS())
        {
            Ads.ShowInterstitial(ISId, requester.Name);
            return;
        }

        AdControl.OnCloseInsterstial.InvokeGuarded(requester, _reportListenerFailure);
    }

    /// <summary>The service's initialisation ended; without success there are no ads in this run.</summary>
    public void InitializedMaxSdk(bool success)
    {
        if (success)
        {
            SdkUp();
        }
    }

    /// <summary>The readiness poll, in real time, until the control is disabled.</summary>
    public IEnumerator<Wait> RewardedControl()
    {
        _isControlActive = true;
        while (true)
        {
            if (IsInitialized)
            {
                if (Ads.IsRewardedAdReady(RwId))
                {
                    AdControl.OnLoadRewarded.InvokeGuarded(true, _reportListenerFailure);
                }
                else
                {
                    AdControl.OnLoadRewarded.InvokeGuarded(false, _reportListenerFailure);
                    LoadRewarded();
                }
            }

            yield return _pollWait;
            if (!_isControlActive)
            {
                yield break;
            }
        }
    }

    public void LoadRewarded()
    {
        if (IsInitialized && !Ads.IsRewardedAdReady(RwId))
        {
            Ads.LoadRewardedAd(RwId);
        }
    }

    /// <summary>Loads an interstitial when none is; also the retry's delayed call.</summary>
    public void LoadInterstitial()
    {
        if (IsInitialized && !Ads.IsInterstitialReady(ISId))
        {
            Ads.LoadInterstitial(ISId);
        }
    }

    public void RewardedLoad(string adUnitId, AdInfo adInfo) => AdControl.OnLoadRewarded.InvokeGuarded(true, _reportListenerFailure);

    /// <summary>The reward was earned: the requester hears true, then the reward counts for attribution.</summary>
    public void OnReceivedRewarded(string adUnitId, AdInfo adInfo)
    {
        if (RewardedRequester is not { } requester)
        {
            return;
        }

        try
        {
            AdControl.OnGetRewardedResult.InvokeGuarded(requester, true, _reportListenerFailure);
            _targetRewardedObject = null;
            AdjustManager.RewardedEvent();
        }
        catch (Exception exception)
        {
            AnswerOwnRewarded(exception, true);
        }
    }

    /// <summary>The rewarded ad closed: a requester still waiting (no reward came) hears false.</summary>
    public void OnRewardedHiddenEvent(string adUnitId, AdInfo adInfo) => AnswerRewardedFalse();

    public void OnAdDisplayFailedEvent(string adUnitId, AdInfo adInfo) => AnswerRewardedFalse();

    public void OnInterstitialLoaded(string adUnitId, AdInfo adInfo) => retryAttemptIS = 0;

    /// <summary>An interstitial failed to load: retried after 2, 4, 8, 8, ... s of scaled time.</summary>
    public void OnAdLoadFailedEventIS(string adUnitId, string error)
    {
        try
        {
            retryAttemptIS++;
            _retryDelay = Math.Pow(2, Math.Min(3, retryAttemptIS));
            Invoke(nameof(LoadInterstitial), (float)_retryDelay);
        }
        catch (Exception exception)
        {
            CrashControl.CrashWarning(exception.Message);
        }
    }

    /// <summary>The interstitial closed: its requester hears it and the next one loads; with no requester left, nothing happens.</summary>
    public void OnHiddenEvent(string adUnitId, AdInfo adInfo) => AnswerInterstitial();

    public void OnIsDisplayFailedEvent(string adUnitId, AdInfo adInfo) => AnswerInterstitial();

    /// <summary>Revenue of any ad format, as the service reports it.</summary>
    public void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        if (adInfo is not null)
        {
            OnAdRevenuePaidEvent(adInfo);
        }
    }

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

    protected override void Start()
    {
        // A duplicate still starts in the frame it destroys itself; it must not reach the service.
        if (!ReferenceEquals(instance, this))
        {
            return;
        }

        var events = Ads.Events;
        events.OnSdkInitialized.AddListener(InitializedMaxSdk);
        (_sdkNotifications ??= new()
        {
            { events.OnRewardedAdLoaded, RewardedLoad },
            { events.OnRewardedAdReceivedReward, OnReceivedRewarded },
            { events.OnRewardedAdHidden, OnRewardedHiddenEvent },
            { events.OnRewardedAdDisplayFailed, OnAdDisplayFailedEvent },
            { events.OnInterstitialLoaded, OnInterstitialLoaded },
            { events.OnInterstitialLoadFailed, OnAdLoadFailedEventIS },
            { events.OnInterstitialHidden, OnHiddenEvent },
            { events.OnInterstitialDisplayFailed, OnIsDisplayFailedEvent },
            { events.OnAdRevenuePaid, OnAdRevenuePaidEvent },
        }).AddAll();

        if (Ads.IsInitialized)
        {
            SdkUp();
        }
    }

    protected override void OnDisable()
    {
        _onHub?.RemoveAll();
        _sdkNotifications?.RemoveAll();
        _ads?.Events.OnSdkInitialized.RemoveListener(InitializedMaxSdk);
        _isControlActive = false;
        CancelInvoke(nameof(LoadInterstitial));
    }

    /// <summary>The service is up: first loads, the hub, the poll.</summary>
    private void SdkUp()
    {
        Ads.LoadRewardedAd(RwId);
        Ads.LoadInterstitial(ISId);
        (_onHub ??= new() { { AdControl.OnShowRewarded, ShowRewarded }, { AdControl.OnShowInterstitial, ShowInterstitial } }).AddAll();
        if (!_isControlActive)
        {
            StartCoroutine(RewardedControl());
        }
    }

    private GameObject? RewardedRequester => _targetRewardedObject.IsAlive() ? _targetRewardedObject : null;

    private GameObject? InterstitialRequester => _targetInterstitialObject.IsAlive() ? _targetInterstitialObject : null;

    private void AnswerRewardedFalse()
    {
        if (RewardedRequester is not { } requester)
        {
            return;
        }

        try
        {
            AdControl.OnGetRewardedResult.InvokeGuarded(requester, false, _reportListenerFailure);
            _targetRewardedObject = null;
        }
        catch (Exception exception)
        {
            AnswerOwnRewarded(exception, false);
        }
    }

    /// <summary>An answer went wrong outside the listeners: reported, answered once more for this control's own object, the requester forgotten.</summary>
    private void AnswerOwnRewarded(Exception exception, bool rewarded)
    {
        CrashControl.CrashWarning(exception.Message);
        AdControl.OnGetRewardedResult.InvokeGuarded(GameObject, rewarded, _reportListenerFailure);
        _targetRewardedObject = null;
    }

    private void AnswerInterstitial()
    {
        if (InterstitialRequester is not { } requester)
        {
            return;
        }

        try
        {
            AdControl.OnCloseInsterstial.InvokeGuarded(requester, _reportListenerFailure);
            _targetInterstitialObject = null;
            LoadInterstitial();
        }
        catch (Exception exception)
        {
            CrashControl.CrashWarning(exception.Message);
            AdControl.OnCloseInsterstial.InvokeGuarded(GameObject, _reportListenerFailure);
            _targetInterstitialObject = null;
            LoadInterstitial();
        }
    }
}
