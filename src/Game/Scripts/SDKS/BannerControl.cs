using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// Creates the banner once the ad service is up, when "BANNER_ACTIVE" allows it at that moment: at the bottom
/// centre, refreshed every "BANNER_REFRESH_RATE" seconds, its backdrop made clear on its first load. Once
/// created it stays for the rest of the run; a later change of the remote switch neither creates nor removes it.
/// </summary>
public sealed class BannerControl : Singleton<BannerControl>
{
    /// <summary>The banner's ad unit: a setting of the content.</summary>
    public string BannerId = string.Empty;

    private bool _isCreated;
    private IAdNetwork? _ads;

    private IAdNetwork Ads => _ads ??= World.Platform.Ads;

    public void InitializeBanner()
    {
        if (Ads.IsInitialized)
        {
            CreateBanner();
        }
        else
        {
            Ads.Events.OnSdkInitialized.AddListener(InitControl);
        }
    }

    /// <summary>The service's initialisation ended, with or without success: the banner is tried either way.</summary>
    public void InitControl(bool success)
    {
        CreateBanner();
        Ads.Events.OnSdkInitialized.RemoveListener(InitControl);
    }

    public void CreateBanner()
    {
        if (_isCreated || !RemoteConfigManager.Required.BannerControl())
        {
            return;
        }

        _isCreated = true;
        Ads.Events.OnBannerLoaded.AddListener(OpenButton);
        Ads.CreateBanner(BannerId, BannerPosition.BottomCenter);
        Ads.StartBannerAutoRefresh(BannerId);
        Ads.SetBannerExtraParameter(BannerId, "ad_refresh_seconds", RemoteConfigManager.Required.BannerRefreshRate());
        Ads.SetBannerExtraParameter(BannerId, "adaptive_banner", "false");
        Ads.ShowBanner(BannerId);
    }

    /// <summary>The banner's first load: its backdrop becomes clear.</summary>
    public void OpenButton(string adUnitId, AdInfo adInfo)
    {
        Ads.SetBannerBackgroundColor(BannerId, new Color(1f, 1f, 1f, 0f));
        Ads.Events.OnBannerLoaded.RemoveListener(OpenButton);
    }

    protected override void Start()
    {
        if (ReferenceEquals(instance, this))
        {
            InitializeBanner();
        }
    }

    protected override void OnDisable()
    {
        _ads?.Events.OnSdkInitialized.RemoveListener(InitControl);
        _ads?.Events.OnBannerLoaded.RemoveListener(OpenButton);
    }
}
