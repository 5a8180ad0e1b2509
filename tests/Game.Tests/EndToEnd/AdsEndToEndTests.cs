using Conquest.Content;
using Conquest.Engine;
using Conquest.Platform;

namespace Conquest.Game.Tests.EndToEnd;

/// <summary>The real game scene with the stand-in ad network and consent, played through the fail panel's revive.</summary>
public sealed class AdsEndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share a scene or a
    /// consent file.
    /// </summary>
    private readonly AdStandIns _standIns = new();

    [Fact]
    public void An_accepted_player_revives_once_for_a_collected_reward_and_the_next_fall_offers_none()
    {
        var store = new MemoryPreferences();
        // With this key at 1 a fall offers the revive straight away; the fresh-store test below
        // leaves it unset and gets no offer.
        store.SetInt(RemoteConfigManager.FirstPlayRWKey, 1);
        store.SetInt(LevelManager.LevelKey, 1);
        store.SetString(LevelManager.CityKey, "Texas");
        var (pilot, ads) = Start(store);
        var fail = Find<FailPanel>(pilot);
        int retries = 0;
        EventManager.OnRetry.AddListener(() => retries++);

        Fall(pilot, fail);
        Assert.Equal("TEXAS", LevelManager.GetCurrentCityName());
        Assert.True(fail._retryArea!.ActiveSelf, "the revive is offered");

        pilot.Tap(fail._retryButton!);
        Assert.Equal(SimulatedAdNetwork.AdKind.Rewarded, ads.ShowingKind);
        // The button can be looked up while hidden because OverlayButton also searches inactive
        // objects; the countdown has to run out before it can be tapped.
        Assert.False(OverlayButton(pilot, "Collect").GameObject.ActiveInHierarchy);
        pilot.Game.Run(SimulatedAdNetwork.CountdownSeconds);
        pilot.Tap(OverlayButton(pilot, "Collect"));
        pilot.Game.Run(1f);

        Assert.Null(ads.ShowingKind);
        Assert.Equal(1, retries);
        Assert.Equal(1f, pilot.World.Time.TimeScale);
        Assert.False(fail.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(pilot.Soldier.GetComponent<PlayerController>()!.currentHealth > 0f);
        // The count is stored when the reward is collected; the skipped ad in the next test leaves
        // it at 0.
        Assert.Equal(1, pilot.Game.Preferences.GetInt(AdjustManager.RewardedCountKey));

        Fall(pilot, fail);
        Assert.False(fail._retryArea!.ActiveSelf, "one revive per load of the scene");
        Assert.Empty(pilot.Game.Errors);
    }

    [Fact]
    public void A_skipped_ad_pays_no_revive_and_try_again_reloads_the_scene()
    {
        var store = new MemoryPreferences();
        store.SetInt(RemoteConfigManager.FirstPlayRWKey, 1);
        var (pilot, ads) = Start(store);
        var fail = Find<FailPanel>(pilot);
        int retries = 0;
        EventManager.OnRetry.AddListener(() => retries++);
        Fall(pilot, fail);
        // Read after the fall and before try-again, so the difference checked at the end is
        // exactly the try-again gold.
        int gold = CoinManager.instance!.Gold;

        pilot.Tap(fail._retryButton!);
        // Skip is tapped without waiting out the countdown, which makes this the unpaid way out of
        // the ad.
        pilot.Tap(OverlayButton(pilot, "Skip"));
        Assert.Null(ads.ShowingKind);
        Assert.True(fail._failButton!.Interactable, "try-again is open again");

        pilot.Tap(fail._failButton!);
        // The panel dies with its scene, so its death marks the reload; look up any panel afresh
        // after this.
        pilot.RunUntil(() => !fail.IsAlive(), 2.5f, "the game scene reloads");
        pilot.Game.Run(3f);

        Assert.Equal(0, retries);
        Assert.Equal(0, pilot.Game.Preferences.GetInt(AdjustManager.RewardedCountKey));
        Assert.Equal(gold + FailPanel.TryAgainGold, CoinManager.instance!.Gold);
        Assert.Equal(1f, pilot.World.Time.TimeScale);
        Assert.Empty(pilot.Game.Errors);
    }

    [Fact]
    public void From_a_fresh_store_no_revive_is_offered_in_the_first_minute_though_an_ad_is_loaded()
    {
        var (pilot, ads) = Start(new MemoryPreferences());
        // 50 s, plus at most 3 s waiting for the ad and 3 s for the panel, keeps the fall inside
        // the minute that the last assertion checks.
        pilot.Game.Run(50f);
        var fail = Find<FailPanel>(pilot);

        Fall(pilot, fail);

        // Rules out a missing ad as the reason why the revive is hidden.
        Assert.True(ads.IsRewardedAdReady(pilot.Assets.Platform.Ads.RewardedId), "a rewarded ad is loaded");
        Assert.False(fail._retryArea!.ActiveSelf);
        Assert.True(pilot.World.Time.RealTimeSinceStart < 60f);
    }

    /// <summary>Regression: the back key under the revive's card opened the exit dialog, which stayed on screen after the revive while play ran.</summary>
    [Fact]
    public void The_back_key_during_a_revive_ad_opens_no_exit_dialog_and_the_revive_plays_on()
    {
        var store = new MemoryPreferences();
        store.SetInt(RemoteConfigManager.FirstPlayRWKey, 1);
        var (pilot, ads) = Start(store);
        var fail = Find<FailPanel>(pilot);
        var exit = BackKeyManager.instance!.exitUI!;
        Fall(pilot, fail);
        pilot.Tap(fail._retryButton!);

        pilot.Back();
        Assert.False(exit.ActiveSelf);
        // The back key must not close the ad either, or there would be no reward left to collect.
        Assert.Equal(SimulatedAdNetwork.AdKind.Rewarded, ads.ShowingKind);
        pilot.Game.Run(SimulatedAdNetwork.CountdownSeconds);
        pilot.Tap(OverlayButton(pilot, "Collect"));
        pilot.Game.Run(1f);

        Assert.False(exit.ActiveSelf);
        Assert.Empty(BackKeyManager.instance._openUIs);
        Assert.Equal(1f, pilot.World.Time.TimeScale);
        Assert.True(pilot.Soldier.GetComponent<PlayerController>()!.currentHealth > 0f, "revived");
        pilot.Back();
        Assert.True(exit.ActiveSelf, "with the card gone the back key asks to leave");
        Assert.Empty(pilot.Game.Errors);
    }

    public void Dispose() => _standIns.Dispose();

    private static T Find<T>(Pilot pilot)
        where T : Component =>
        pilot.World.Scenes.ActiveScene.GetRootObjects().Select(o => o.GetComponent<T>()).Single(c => c is not null)!;

    private static Button OverlayButton(Pilot pilot, string name) => AdStandIns.OverlayButton(pilot, name);

    private static void Fall(Pilot pilot, FailPanel fail)
    {
        // The largest float outweighs whatever health the soldier has, so one hit is enough.
        pilot.Soldier.GetComponent<PlayerController>()!.TakeDamage(float.MaxValue);
        // The panel's own object is there before the fall; its first child is the visible part, so
        // that child's active flag tells whether the panel is open.
        pilot.RunUntil(() => fail.Transform.GetChild(0).GameObject.ActiveSelf, 3f, "the fail panel opens");
    }

    private (Pilot Pilot, SimulatedAdNetwork Ads) Start(MemoryPreferences store) => _standIns.Start(store);
}
