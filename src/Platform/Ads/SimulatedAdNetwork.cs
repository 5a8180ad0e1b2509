using System.Globalization;
using Conquest.Engine;

namespace Conquest.Platform;

/// <summary>
/// A visible stand-in for the ad mediation service, run on this machine and using no network: its start ends
/// 0.5 s after <see cref="Initialize"/> and a load 1 s after it is asked, both on its own clock (the world's real
/// time, see <see cref="SimulatedAdClock"/>).
/// A show opens a modal overlay above every canvas, kept across scene loads, with a 5 s countdown: an
/// interstitial offers "Close" at 0; a rewarded ad offers "Skip" at once (closed without a reward) and
/// "Collect reward" at 0 (the reward, then the close). The banner is a strip at the bottom centre that counts its
/// refreshes. Every impression pays 0 USD from the network "local". Notifications are raised in its clock's
/// update, on the main thread. The <see cref="SimulatedAdProfile"/> picks fill, no fill, a failing start or
/// failing shows.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    public const float StartSeconds = 0.5f;
    public const float LoadSeconds = 1f;
    public const float CountdownSeconds = 5f;
    public const int DefaultBannerRefreshSeconds = 20;
    public const string NetworkName = "local";
    public const string RefreshSecondsParameter = "ad_refresh_seconds";

    private readonly SimulatedAdClock _clock;
    private readonly SimulatedAdProfile _profile;
    private readonly Dictionary<string, AdSlot> _interstitials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AdSlot> _rewarded = new(StringComparer.Ordinal);
    private readonly List<(GameEvent<string, AdInfo> Event, string Unit, AdInfo Info)> _displayFailures = [];
    private readonly SimulatedAdScreen _screen;
    private double? _startDue;
    private BannerSlot? _banner;

    public SimulatedAdNetwork(World world, SimulatedAdProfile profile = SimulatedAdProfile.Fill)
    {
        ArgumentNullException.ThrowIfNull(world);
        _profile = profile;
        _clock = SimulatedAdClock.Create(world, this);
        _screen = new SimulatedAdScreen(world, this);
    }

    public bool IsInitialized { get; private set; }

    public AdNetworkEvents Events { get; } = new();

    public bool InvokeEventsOnMainThread { get; set; }

    /// <summary>Whether the do-not-sell flag was set (the stand-in tracks nobody either way).</summary>
    public bool DoNotSell { get; private set; }

    public bool HasSdkKey { get; private set; }

    /// <summary>What is on show now: "interstitial" or "rewarded", or none.</summary>
    public string? ShowingKind => _screen.Showing?.Kind;

    /// <summary>The banner's loads after the first (its refreshes), or -1 when no banner shows.</summary>
    public int BannerRefreshes => _banner is { Shown: true, Loads: > 0 } banner ? banner.Loads - 1 : -1;

    private double Now => _clock.Now;

    public void SetSdkKey(string sdkKey) => HasSdkKey = !string.IsNullOrEmpty(sdkKey);

    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;

    public void SetCreativeDebuggerEnabled(bool enabled)
    {
    }

    public void Initialize() => _startDue ??= Now + StartSeconds;

    public void LoadInterstitial(string adUnitId) => Load(_interstitials, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(_interstitials, adUnitId);

    public void ShowInterstitial(string adUnitId, string placement) =>
        Show(_interstitials, adUnitId, placement, AdKind.Interstitial, Events.OnInterstitialDisplayFailed);

    public void LoadRewardedAd(string adUnitId) => Load(_rewarded, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(_rewarded, adUnitId);

    public void ShowRewardedAd(string adUnitId, string placement) =>
        Show(_rewarded, adUnitId, placement, AdKind.Rewarded, Events.OnRewardedAdDisplayFailed);

    /// <summary>Makes the unit's banner (hidden until shown); a banner that exists already stays as it is.</summary>
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (_banner is null && IsInitialized)
        {
            _banner = new BannerSlot(adUnitId);
        }
    }

    public void StartBannerAutoRefresh(string adUnitId)
    {
        if (Banner(adUnitId) is { } banner)
        {
            banner.AutoRefresh = true;
        }
    }

    /// <summary>Takes "ad_refresh_seconds" (whole seconds, 1 or more); other parameters and other values change nothing.</summary>
    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
        if (Banner(adUnitId) is { } banner && key == RefreshSecondsParameter
            && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int seconds) && seconds > 0)
        {
            banner.RefreshSeconds = seconds;
        }
    }

    public void ShowBanner(string adUnitId)
    {
        if (Banner(adUnitId) is { Shown: false } banner)
        {
            banner.Shown = true;
            banner.NextLoad = Now + LoadSeconds;
            _screen.ShowBanner(banner.Loads);
        }
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (Banner(adUnitId) is not null)
        {
            _screen.SetBannerBackdrop(color);
        }
    }

    /// <summary>The work due by <paramref name="now"/>, once a frame from the clock: the start, the loads, the banner and the countdown.</summary>
    internal void Tick(double now)
    {
        if (_startDue is double due && now >= due)
        {
            _startDue = null;
            IsInitialized = _profile != SimulatedAdProfile.FailingStart;
            Events.OnSdkInitialized.Invoke(IsInitialized);
        }

        foreach (var (unit, slot) in _interstitials)
        {
            if (slot.LoadDue is double at && now >= at)
            {
                slot.LoadDue = null;
                Finish(slot, unit, AdKind.Interstitial, Events.OnInterstitialLoaded, failed: Events.OnInterstitialLoadFailed);
            }
        }

        foreach (var (unit, slot) in _rewarded)
        {
            if (slot.LoadDue is double at && now >= at)
            {
                slot.LoadDue = null;
                Finish(slot, unit, AdKind.Rewarded, Events.OnRewardedAdLoaded, failed: null);
            }
        }

        if (_banner is { Shown: true, NextLoad: double next } banner && now >= next && _profile != SimulatedAdProfile.NoFill)
        {
            banner.Loads++;
            banner.NextLoad = banner.AutoRefresh ? now + banner.RefreshSeconds : null;
            _screen.ShowBanner(banner.Loads);
            var info = Info(banner.Unit, AdKind.Banner, string.Empty);
            Events.OnBannerLoaded.Invoke(banner.Unit, info);
            Events.OnAdRevenuePaid.Invoke(banner.Unit, info);
        }

        if (_displayFailures.Count > 0)
        {
            var failures = _displayFailures.ToArray();
            _displayFailures.Clear();
            foreach (var (failed, unit, info) in failures)
            {
                failed.Invoke(unit, info);
            }
        }

        _screen.Count(now);
    }

    /// <summary>The overlay's buttons: the ad on show closes, with its reward when it was collected.</summary>
    internal void Close(Showing showing, bool rewarded)
    {
        if (showing.Kind == AdKind.Interstitial)
        {
            Events.OnInterstitialHidden.Invoke(showing.Unit, showing.Info);
            return;
        }

        if (rewarded)
        {
            Events.OnRewardedAdReceivedReward.Invoke(showing.Unit, showing.Info);
        }

        Events.OnRewardedAdHidden.Invoke(showing.Unit, showing.Info);
    }

    private static AdInfo Info(string unit, string kind, string placement) =>
        new(unit, kind == AdKind.Interstitial ? "INTER" : kind == AdKind.Rewarded ? "REWARDED" : "BANNER", NetworkName, placement, 0d);

    private static bool IsReady(Dictionary<string, AdSlot> slots, string unit) => slots.TryGetValue(unit, out var slot) && slot.Loaded;

    private void Load(Dictionary<string, AdSlot> slots, string unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (!IsInitialized)
        {
            return;
        }

        if (!slots.TryGetValue(unit, out var slot))
        {
            slots.Add(unit, slot = new AdSlot());
        }

        if (!slot.Loaded && slot.LoadDue is null)
        {
            slot.LoadDue = Now + LoadSeconds;
        }
    }

    private void Finish(AdSlot slot, string unit, string kind, GameEvent<string, AdInfo> loaded, GameEvent<string, string>? failed)
    {
        if (_profile == SimulatedAdProfile.NoFill)
        {
            failed?.Invoke(unit, "No fill");
            return;
        }

        slot.Loaded = true;
        loaded.Invoke(unit, Info(unit, kind, string.Empty));
    }

    private void Show(Dictionary<string, AdSlot> slots, string unit, string placement, string kind, GameEvent<string, AdInfo> displayFailed)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var info = Info(unit, kind, placement ?? string.Empty);
        if (!slots.TryGetValue(unit, out var slot) || !slot.Loaded || _screen.Showing is not null || _profile == SimulatedAdProfile.FailingShow)
        {
            // Told in the next update, as a service does, not inside the caller's request.
            _displayFailures.Add((displayFailed, unit, info));
            return;
        }

        slot.Loaded = false;
        double now = Now;
        _screen.Open(new Showing(kind, unit, info, now + CountdownSeconds), now);
        Events.OnAdRevenuePaid.Invoke(unit, info);
    }

    private BannerSlot? Banner(string unit) => _banner is { } banner && banner.Unit == unit ? banner : null;

    /// <summary>The names of the ad kinds, as the overlay shows them.</summary>
    internal static class AdKind
    {
        public const string Interstitial = "interstitial";
        public const string Rewarded = "rewarded";
        public const string Banner = "banner";
    }

    /// <summary>The ad on show, and when its countdown ends.</summary>
    internal sealed record Showing(string Kind, string Unit, AdInfo Info, double EndsAt);

    private sealed class AdSlot
    {
        public double? LoadDue { get; set; }

        public bool Loaded { get; set; }
    }

    private sealed class BannerSlot(string unit)
    {
        public string Unit { get; } = unit;

        public bool Shown { get; set; }

        public bool AutoRefresh { get; set; }

        public int RefreshSeconds { get; set; } = DefaultBannerRefreshSeconds;

        public double? NextLoad { get; set; }

        public int Loads { get; set; }
    }
}
