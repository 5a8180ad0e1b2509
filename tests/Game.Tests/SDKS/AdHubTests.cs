/*
 * Drives the ad flow as game code would: a test raises a show request on AdControl's static
 * events, with a game object as requester, and reads what comes back on the answer events. Up puts
 * a SimulatedAdNetwork with the chosen profile into the world, spawns an ApplovinControl, adds
 * listeners that fill the two answer lists, and only then initialises the network. Game time
 * passes only while a test steps or runs the world, so a load or countdown has to be run through
 * before its outcome is checked. Two tests call Network directly, because they need their own
 * objects in place before the network starts.
 */
using Conquest.Engine;
using Conquest.Platform;

namespace Conquest.Game.Tests.SDKS;

/// <summary>The ad hub answered by the ad flow over the stand-in network, with each profile's notifications.</summary>
public sealed class AdHubTests : IDisposable
{
    private readonly GameFixture _game = new();
    /// <summary>
    /// Answers are kept in order of arrival, so comparing the whole list also catches a second
    /// answer to the same request.
    /// </summary>
    private readonly List<(string Requester, bool Rewarded)> _rewardedAnswers = [];
    private readonly List<string> _closedAnswers = [];

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_rewarded_request_with_nothing_loaded_shows_nothing_and_is_never_answered()
    {
        var (ads, _) = Up(SimulatedAdProfile.NoFill);

        AdControl.OnShowRewarded.Invoke(Requester("panel"));
        // Ten seconds of play leave room for a late answer; checking straight after the request
        // would prove less.
        _game.Run(10f);

        Assert.Null(ads.ShowingKind);
        Assert.Empty(_rewardedAnswers);
    }

    [Fact]
    public void A_reward_then_the_close_answers_true_once_and_counts_the_reward()
    {
        var (ads, _) = Up(SimulatedAdProfile.Fill);
        var panel = Requester("panel");

        AdControl.OnShowRewarded.Invoke(panel);
        Assert.Equal("rewarded", ads.ShowingKind);
        _game.Run(SimulatedAdNetwork.CountdownSeconds);
        OverlayButton("Collect").OnClick.Invoke();

        Assert.Equal([("panel", true)], _rewardedAnswers);
        Assert.Equal(1, AdjustManager.RewardedCount);
        Assert.Contains("ad_impression_REWARDED_002", _game.EventNames); // the show paid its (zero) revenue
    }

    [Theory]
    [InlineData(SimulatedAdProfile.Fill)] // closed early with "Skip"
    [InlineData(SimulatedAdProfile.FailingShow)]
    public void A_rewarded_ad_closed_early_or_failing_to_display_answers_false_once(SimulatedAdProfile profile)
    {
        var (ads, _) = Up(profile);

        AdControl.OnShowRewarded.Invoke(Requester("panel"));
        // A failing show leaves nothing on screen, and looking for "Skip" would then throw in
        // OverlayButton, so the button is pressed only while an ad shows.
        if (ads.ShowingKind is not null)
        {
            OverlayButton("Skip").OnClick.Invoke();
        }

        _game.Run(1f);
        Assert.Equal([("panel", false)], _rewardedAnswers);
        Assert.Equal(0, AdjustManager.RewardedCount);
    }

    [Fact]
    public void An_interstitial_that_may_not_come_is_answered_before_the_request_returns()
    {
        Up(SimulatedAdProfile.Fill); // loaded, but the first-play rule holds it back

        // No step follows the request, so the name can be in the list only if the answer was
        // raised inside Invoke.
        AdControl.OnShowInterstitial.Invoke(Requester("panel"));

        Assert.Equal(["panel"], _closedAnswers);
    }

    [Fact]
    public void Interstitial_load_failures_are_retried_after_2_4_8_and_8_seconds()
    {
        // Does not wait for the first load: its failure would otherwise pass before the listener
        // below is attached, and the first gap measured would be 4 s instead of 2 s.
        var (_, control) = Up(SimulatedAdProfile.NoFill, wait: false);
        var failedAt = new List<float>();
        _game.World.Platform.Ads.Events.OnInterstitialLoadFailed.AddListener((_, _) => failedAt.Add(_game.World.Time.TimeSinceStart));

        _game.Run(31f);

        Assert.True(failedAt.Count >= 5, $"{failedAt.Count} failures");
        // A gap between two failures is the retry delay plus the time the load itself takes, so
        // LoadSeconds is taken off. Four gaps need five failures, and rounding to 0.1 s absorbs
        // the frame steps.
        var gaps = failedAt.Zip(failedAt.Skip(1), (a, b) => MathF.Round(b - a - SimulatedAdNetwork.LoadSeconds, 1)).Take(4);
        Assert.Equal([2f, 4f, 8f, 8f], gaps);
        Assert.Equal(8d, control.RetryDelay);
    }

    [Fact]
    public void An_interstitial_closing_after_its_requester_was_destroyed_answers_nothing_and_loads_none()
    {
        var (ads, control) = Up(SimulatedAdProfile.Fill);
        // Ends the first play, so that the repeating rule decides instead of the first-play rule
        // that holds the ad back in the test above.
        _game.Preferences.SetInt(RemoteConfigManager.FirstPlayISKey, 1);
        RemoteConfigManager.Required.levelFlagIS = 1; // the repeating rule passes
        var panel = Requester("panel");

        AdControl.OnShowInterstitial.Invoke(panel);
        Assert.Equal("interstitial", ads.ShowingKind);
        _game.World.Destroy(panel);
        _game.Run(SimulatedAdNetwork.CountdownSeconds);
        OverlayButton("Close").OnClick.Invoke();
        // Longer than one load takes, so an interstitial that is still not ready means that no new
        // load was started.
        _game.Run(3f);

        Assert.Empty(_closedAnswers);
        Assert.False(ads.IsInterstitialReady(control.ISId));
    }

    [Fact]
    public void A_throwing_listener_ahead_of_the_requester_is_reported_and_the_requester_still_hears_its_reward()
    {
        // Added before Up adds the recording listener, which puts the throwing one first in the
        // call order. The exception's message then turns up in the name of the crash event.
        AdControl.OnGetRewardedResult.AddListener((_, _) => throw new InvalidOperationException("listener broke"));
        var (_, _) = Up(SimulatedAdProfile.Fill);

        AdControl.OnShowRewarded.Invoke(Requester("panel"));
        _game.Run(SimulatedAdNetwork.CountdownSeconds);
        OverlayButton("Collect").OnClick.Invoke();

        Assert.Equal([("panel", true)], _rewardedAnswers);
        Assert.Contains("Crash_listener broke_002", _game.EventNames);
        Assert.Equal(1, AdjustManager.RewardedCount);
    }

    [Fact]
    public void A_control_destroyed_before_the_network_came_up_stays_off_the_hub()
    {
        var ads = Network(SimulatedAdProfile.Fill);
        var early = _game.Spawn<ApplovinControl>("early ads", c => c.RwId = "rw");
        _game.World.Step(0.02f);
        // Destroyed before Initialize: had this control still joined when the network came up, the
        // listener count below would be 2.
        _game.World.Destroy(early.GameObject);
        _game.World.Step(0.02f);
        _game.Spawn<ApplovinControl>("ads", c => c.RwId = "rw");
        _game.World.Step(0.02f);

        ads.Initialize();
        _game.Run(2f);

        Assert.Equal(1, AdControl.OnShowRewarded.ListenerCount);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_banner_switched_off_when_the_network_comes_up_never_shows_even_if_switched_on_later()
    {
        var ads = Network(SimulatedAdProfile.Fill);
        var banner = _game.Spawn<BannerControl>("banner", b => b.BannerId = "banner");
        _game.World.Step(0.02f);
        // Switched off before Initialize, since the value at the moment the network comes up is
        // what counts. The later change is announced through OnUpdateRemoteConfig, so the banner
        // has its chance to react and must not.
        RemoteConfigManager.Required.remoteConfigData!["BANNER_ACTIVE"] = false;

        ads.Initialize();
        _game.Run(1f);
        RemoteConfigManager.Required.remoteConfigData["BANNER_ACTIVE"] = true;
        EventManager.OnUpdateRemoteConfig.Invoke();
        _game.Run(3f);

        Assert.Equal(-1, ads.BannerRefreshes);
        // Rules out that the banner stayed away merely because its object was gone.
        Assert.True(banner.IsAlive());
    }

    private SimulatedAdNetwork Network(SimulatedAdProfile profile)
    {
        var ads = new SimulatedAdNetwork(_game.World, profile);
        _game.World.Platform.Ads = ads;
        return ads;
    }

    /// <summary>The network up with the ad flow joined and its first loads ended; the test listens to the hub's answers.</summary>
    private (SimulatedAdNetwork Ads, ApplovinControl Control) Up(SimulatedAdProfile profile, bool wait = true)
    {
        var ads = Network(profile);
        var control = _game.Spawn<ApplovinControl>("ads", c => (c.ISId, c.RwId) = ("is", "rw"));
        AdControl.OnGetRewardedResult.AddListener((requester, rewarded) => _rewardedAnswers.Add((requester.Name, rewarded)));
        AdControl.OnCloseInsterstial.AddListener(requester => _closedAnswers.Add(requester.Name));
        // Gives the control a frame before the network comes up; the listeners are in place by
        // then too, so no answer can be missed.
        _game.World.Step(0.02f);
        ads.Initialize();
        if (wait)
        {
            // Start-up and the first load follow one another, and the extra 0.1 s covers the
            // rounding to whole frames.
            _game.Run(SimulatedAdNetwork.StartSeconds + SimulatedAdNetwork.LoadSeconds + 0.1f);
        }

        return (ads, control);
    }

    private GameObject Requester(string name) => _game.World.CreateObject(name);

    /// <summary>
    /// Searches inactive buttons as well. Single throws when no button or more than one has the
    /// name, so finding it also checks that the overlay holds exactly one.
    /// </summary>
    private Button OverlayButton(string name) =>
        _game.World.Scenes.KeptScene.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<Button>(includeInactive: true)).Single(b => b.Name == name);
}
