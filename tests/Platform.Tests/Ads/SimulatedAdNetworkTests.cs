/*
 * Drives a simulated ad network in a world stepped by hand and compares what it announces with an
 * expected transcript. Listen hooks the network's events and adds a short text for each to _heard,
 * so a test sees both which notifications came and in what order. Step moves time on in 0.02 s
 * frames, and Click presses the ad's own buttons. Starting and loading answer only as time passes,
 * so a test steps after each before it goes on.
 */
using Conquest.Engine;

namespace Conquest.Platform.Tests.Ads;

public sealed class SimulatedAdNetworkTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// The transcript. xUnit builds a new instance of the class for every test case, so it starts
    /// empty each time.
    /// </summary>
    private readonly List<string> _heard = [];

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Both units are loaded and shown in every case. NoFill lists a single load failure because
    /// Listen does not hook the rewarded one, and "shown" comes from the revenue notification.
    /// </summary>
    [Theory]
    [InlineData(SimulatedAdProfile.Fill, "started True|loaded is|loaded rw|shown is|hidden is|shown rw|reward rw|hidden rw")]
    [InlineData(SimulatedAdProfile.NoFill, "started True|load failed is: No fill|display failed is|display failed rw")]
    [InlineData(SimulatedAdProfile.FailingStart, "started False|display failed is|display failed rw")]
    [InlineData(SimulatedAdProfile.FailingShow, "started True|loaded is|loaded rw|display failed is|display failed rw")]
    public void Each_profile_reaches_its_notifications_on_the_unscaled_clock(SimulatedAdProfile profile, string expected)
    {
        var ads = Listen(new SimulatedAdNetwork(_world, profile));
        _world.Time.TimeScale = 0f; // a paused game: the network's clock still runs
        ads.Initialize();
        // Nothing may be heard at 0.48 s, while 0.52 s must be enough, which pins the start delay
        // between the two.
        Step(0.48f);
        Assert.Empty(_heard);
        Step(0.04f);
        ads.LoadInterstitial("is");
        ads.LoadRewardedAd("rw");
        Step(1.02f);

        ads.ShowInterstitial("is", "WinPanel");
        Step(0.02f);
        // ShowingKind stays null when the show failed, and then there is no button to press.
        if (ads.ShowingKind is not null)
        {
            // The whole countdown must pass first, since Click insists that Close is active.
            Step(SimulatedAdNetwork.CountdownSeconds);
            Click("Close");
        }

        ads.ShowRewardedAd("rw", "FailPanel");
        Step(0.02f);
        if (ads.ShowingKind is not null)
        {
            Assert.True(Button("Skip").GameObject.ActiveInHierarchy); // skippable at once
            Step(SimulatedAdNetwork.CountdownSeconds);
            Click("Collect");
        }

        Assert.Equal(expected, string.Join("|", _heard));
        Assert.Null(ads.ShowingKind);
    }

    [Fact]
    public void An_ad_is_used_up_by_its_show_and_pays_nothing_from_the_local_network()
    {
        var ads = Listen(new SimulatedAdNetwork(_world));
        var paid = new List<AdInfo>();
        ads.Events.OnAdRevenuePaid.AddListener((_, info) => paid.Add(info));
        ads.Initialize();
        Step(0.52f);
        ads.LoadRewardedAd("rw");
        Step(1.02f);

        ads.ShowRewardedAd("rw", "FailPanel");

        Assert.False(ads.IsRewardedAdReady("rw"));
        // Revenue is announced during the show call, before any step, with the placement given to
        // that call and an amount of 0.
        Assert.Equal([new AdInfo("rw", "REWARDED", "local", "FailPanel", 0d)], paid);
        Click("Skip");
        Assert.Equal("hidden rw", _heard[^1]);
    }

    [Fact]
    public void The_banner_counts_its_refreshes_at_the_rate_it_was_given()
    {
        var ads = new SimulatedAdNetwork(_world);
        int loads = 0;
        ads.Events.OnBannerLoaded.AddListener((_, _) => loads++);
        ads.Initialize();
        Step(0.52f);
        ads.CreateBanner("banner", BannerPosition.BottomCenter);
        ads.StartBannerAutoRefresh("banner");
        // The rate is given as text, after auto refresh was started but before the banner is
        // shown.
        ads.SetBannerExtraParameter("banner", SimulatedAdNetwork.RefreshSecondsParameter, "2");
        ads.ShowBanner("banner");

        Step(1.02f);
        Assert.Equal((1, 0), (loads, ads.BannerRefreshes));
        Step(4.02f);
        // The further 4.02 s hold two intervals of 2 s, hence two refreshes, and each raises a
        // load of its own: 1 + 2 = 3.
        Assert.Equal((3, 2), (loads, ads.BannerRefreshes));
    }

    /// <summary>
    /// Interstitial and rewarded events write the same words, so only the unit id tells them apart.
    /// The network is returned to let a test wrap its construction.
    /// </summary>
    private SimulatedAdNetwork Listen(SimulatedAdNetwork ads)
    {
        var e = ads.Events;
        e.OnSdkInitialized.AddListener(success => _heard.Add("started " + success));
        e.OnInterstitialLoaded.AddListener((unit, _) => _heard.Add("loaded " + unit));
        e.OnRewardedAdLoaded.AddListener((unit, _) => _heard.Add("loaded " + unit));
        e.OnInterstitialLoadFailed.AddListener((unit, why) => _heard.Add($"load failed {unit}: {why}"));
        e.OnInterstitialDisplayFailed.AddListener((unit, _) => _heard.Add("display failed " + unit));
        e.OnRewardedAdDisplayFailed.AddListener((unit, _) => _heard.Add("display failed " + unit));
        e.OnAdRevenuePaid.AddListener((unit, _) => _heard.Add("shown " + unit));
        e.OnInterstitialHidden.AddListener((unit, _) => _heard.Add("hidden " + unit));
        e.OnRewardedAdReceivedReward.AddListener((unit, _) => _heard.Add("reward " + unit));
        e.OnRewardedAdHidden.AddListener((unit, _) => _heard.Add("hidden " + unit));
        return ads;
    }

    private void Step(float seconds) => _world.StepSeconds(seconds, 0.02f);

    /// <summary>
    /// Inactive buttons are searched too, so a hidden one is found and can be tested for being
    /// hidden. Single throws when the name is missing or used twice.
    /// </summary>
    private Button Button(string name) =>
        _world.Scenes.KeptScene.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<Button>(includeInactive: true)).Single(b => b.Name == name);

    /// <summary>
    /// Invokes the handler directly, which by itself would not show whether a player could reach
    /// the button, hence the check before it.
    /// </summary>
    private void Click(string name)
    {
        var button = Button(name);
        Assert.True(button.GameObject.ActiveInHierarchy, $"'{name}' shows");
        button.OnClick.Invoke();
    }
}
