using System.Globalization;
using Conquest.Engine;
using Conquest.Game.Tests.Market;
using Conquest.Game.Tests.Save;
using Conquest.Platform;

namespace Conquest.Game.Tests.EndToEnd;

/// <summary>The real game scene's market, daily bonuses and coin offer, played by taps on the fixture's fake clock.</summary>
public sealed class MarketEndToEndTests : IDisposable
{
    private readonly AdStandIns _standIns = new();

    [Fact]
    public void From_a_fresh_store_the_market_pauses_the_first_conquest_brings_the_badge_and_free_gold_comes_back_a_day_after_its_claim()
    {
        using var game = new GameFixture();
        var pilot = Pilot.Start(game);
        var store = ConquestLoopTests.Find<StoreControl>(pilot);
        var market = store._marketPanel!;
        // Found while the market is still closed, which works because Bonus also searches inactive
        // objects.
        var freeGold = Bonus<DailyFreeGold>(store);

        pilot.Tap(store._storeButton!);
        Assert.True(market.ActiveSelf);
        Assert.Equal(0f, game.World.Time.TimeScale);
        // Nothing can be claimed before the first conquest, so the rows are there but their
        // buttons are off.
        Assert.All(market.GetComponentsInChildren<DailyBonusControl>(), b => Assert.False(b._addButton!.Interactable, b.Name));
        pilot.Tap(Named(market, "X"));
        Assert.False(market.ActiveSelf);
        Assert.Equal(1f, game.World.Time.TimeScale);

        ConquestLoopTests.Conquer(pilot, 1);
        // Allows one badge interval and 0.1 s to spare, so the test does not hang on the exact
        // frame.
        pilot.RunUntil(() => store._dailyIcon!.ActiveSelf, StoreControl.BadgeSeconds + 0.1f, "the badge shows");

        pilot.Tap(CoinManager.instance!._goldButton!);
        Assert.True(market.ActiveSelf);
        Assert.Contains("Open_Store_With_GoldButton_002", game.EventNames);
        // Read after the conquest, so gold won there does not count towards the 60 of the bonus.
        int gold = CoinManager.instance.Gold;
        pilot.Tap(freeGold._addButton!);
        Assert.Equal(gold + 60, CoinManager.instance.Gold);
        // The wait is measured on the fake clock: 24:00:00 less 5 s is 23:59:55. The 1.1 s run
        // gives the text time to be redrawn, which has to happen although the open market holds
        // the time scale at 0.
        game.Clock.Advance(TimeSpan.FromSeconds(5));
        game.Run(1.1f);
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.Equal("23:59:55", freeGold.countdownText!.Value);

        Back(pilot);
        Assert.False(market.ActiveSelf);
        Assert.Equal(1f, game.World.Time.TimeScale);

        // With the 5 s from before, a day and 5 s have passed since the claim, just over the wait.
        game.Clock.Advance(TimeSpan.FromDays(1));
        pilot.Tap(store._storeButton!);
        Assert.Equal("FREE", freeGold.countdownText!.Value);
        Assert.True(freeGold._addButton!.Interactable);
        Assert.Empty(StoredKeysTests.Unlisted(game.Preferences));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void With_ads_the_money_row_pays_for_an_ad_the_offer_pays_its_amount_and_then_waits_twelve_clock_hours()
    {
        var (pilot, ads, _, money) = OpenMarketWithMoneyAd();
        var game = pilot.Game;
        int before = CoinManager.instance!.Money;
        // The tap only opens the ad; the 12 money is paid when its reward is collected.
        pilot.Tap(money._addButton!);
        Assert.Equal(SimulatedAdNetwork.AdKind.Rewarded, ads.ShowingKind);
        Watch(pilot);
        Assert.Equal(before + 12, CoinManager.instance!.Money);
        Assert.True(game.Preferences.HasKey(MarketRig.ClaimKey<DailyMoney>()));
        Back(pilot);

        // A fresh scene brings the offer up soon after loading, as no offer has been taken in this
        // store yet.
        pilot.Reload();
        var offer = Offer(pilot);
        pilot.RunUntil(() => offer._panel!.ActiveSelf, 2f, "the offer opens");
        int offered = int.Parse(offer._coinCount!.Value, CultureInfo.InvariantCulture);
        int gold = CoinManager.instance!.Gold;
        pilot.Tap(offer._button!);
        Watch(pilot);
        Assert.Equal(gold + offered, CoinManager.instance!.Gold);

        pilot.Reload();
        // The reload replaced the scene's objects, so the offer is looked up again.
        offer = Offer(pilot);
        // The reload has already run 3 s, so the scene is now 7 s short of CheckSeconds. The 12 s
        // run further down takes it 5 s past that mark, so a check falls after the clock has moved
        // on.
        game.Run(AdsCoinButton.CheckSeconds - 10f);
        Assert.False(offer._panel!.ActiveSelf, "none within twelve hours");
        // Slightly over twelve hours, so the result does not depend on how the exact limit is
        // compared.
        game.Clock.Advance(TimeSpan.FromHours(12.01));
        game.Run(12f);
        Assert.True(offer._panel!.ActiveSelf, "the next check past twelve hours opens it");
        Assert.Empty(StoredKeysTests.Unlisted(game.Preferences));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Regression: the back key passed under the ad's card and closed the market behind it, so the collected
    /// reward found no bonus listening: nothing was paid and no claim was stored.
    /// </summary>
    [Fact]
    public void The_back_key_during_a_market_ad_leaves_the_market_and_the_card_and_the_collected_bonus_is_paid()
    {
        var (pilot, ads, market, money) = OpenMarketWithMoneyAd();
        int before = CoinManager.instance!.Money;
        pilot.Tap(money._addButton!);

        // The key is pressed while the ad's card lies over the market. The card has to take it:
        // neither the market may close nor the exit dialog open, and the world stays paused.
        Back(pilot);
        Assert.True(market._marketPanel!.ActiveSelf, "the market stays open under the card");
        Assert.Equal(SimulatedAdNetwork.AdKind.Rewarded, ads.ShowingKind);
        Assert.Equal(0f, pilot.World.Time.TimeScale);
        Assert.False(BackKeyManager.instance!.exitUI!.ActiveSelf);

        Watch(pilot);
        Assert.Equal(before + 12, CoinManager.instance!.Money);
        Assert.True(pilot.Game.Preferences.HasKey(MarketRig.ClaimKey<DailyMoney>()), "the claim is stored");
        Back(pilot);
        Assert.False(market._marketPanel.ActiveSelf, "with the card gone the back key closes the market");
        Assert.Equal(1f, pilot.World.Time.TimeScale);
        Assert.Empty(pilot.Game.Errors);
    }

    [Fact]
    public void Claims_stored_in_the_last_day_of_the_calendar_and_remote_hours_past_it_leave_the_market_the_badge_and_a_paying_offer()
    {
        var store = new MemoryPreferences();
        store.SetInt(RemoteConfigManager.FirstPlayRWKey, 1);
        store.SetInt(LevelManager.LevelKey, 1);
        store.SetString(LevelManager.CityKey, "Texas");
        // Noon on the last day a DateTime can hold: adding a day to it would throw, so the wait
        // cannot be worked out by plain addition. The text is written in the current culture.
        string lastDay = new DateTime(9999, 12, 31, 12, 0, 0).ToString(CultureInfo.CurrentCulture);
        foreach (var key in DailyBonuses.All.Select(b => b.HasKey))
        {
            store.SetString(key, lastDay);
        }

        var (pilot, _) = _standIns.Start(store);
        var game = pilot.Game;
        // In hours this is over 11,000 years, more than the whole range of DateTime, so no start
        // date can have it added.
        RemoteConfigManager.Required.remoteConfigData!["Ad_Coin_Frequency"] = 100_000_000;
        var market = ConquestLoopTests.Find<StoreControl>(pilot);
        var freeGold = Bonus<DailyFreeGold>(market);
        var offer = Offer(pilot);
        game.Clock.Drift = TimeSpan.FromMilliseconds(1);

        game.Run(StoreControl.BadgeSeconds);
        Assert.False(market._dailyIcon!.ActiveSelf, "each claim counts as made when first seen, a day to wait");
        // No offer has been taken in this store, so the huge wait does not hold back the first
        // one; it counts only from the time stored when this one is paid.
        pilot.RunUntil(() => offer._panel!.ActiveSelf, AdsCoinButton.CheckSeconds, "the offer opens");
        int offered = int.Parse(offer._coinCount!.Value, CultureInfo.InvariantCulture);
        int gold = CoinManager.instance!.Gold;
        pilot.Tap(offer._button!);
        Watch(pilot);
        Assert.Equal(gold + offered, CoinManager.instance!.Gold);
        Assert.True(game.Preferences.HasKey(StoredKeys.AdsCoinTimeKey));

        pilot.Tap(market._storeButton!);
        // The claims count from when the game first saw them, a little while ago, so the text is
        // matched only as far as 23:5, that is 23:50:00 to 23:59:59.
        Assert.StartsWith("23:5", freeGold.countdownText!.Value, StringComparison.Ordinal);
        Back(pilot);
        game.Clock.Advance(TimeSpan.FromDays(1));
        pilot.RunUntil(() => market._dailyIcon!.ActiveSelf, StoreControl.BadgeSeconds + 0.1f, "the badge shows a day later");
        // A full check interval goes by a day after the offer was taken, and it stays shut because
        // the remote wait reaches beyond the calendar.
        game.Run(AdsCoinButton.CheckSeconds);
        Assert.False(offer._panel!.ActiveSelf, "the offer waits its remote hours");
        Assert.Empty(game.Errors);
    }

    public void Dispose() => _standIns.Dispose();

    /// <summary>The game with Texas won and rewarded ads allowed, the market open and its money row offering its ad.</summary>
    private (Pilot Pilot, SimulatedAdNetwork Ads, StoreControl Market, DailyMoney Money) OpenMarketWithMoneyAd()
    {
        var store = new MemoryPreferences();
        store.SetInt(RemoteConfigManager.FirstPlayRWKey, 1);
        store.SetInt(LevelManager.LevelKey, 1);
        store.SetString(LevelManager.CityKey, "Texas");
        var (pilot, ads) = _standIns.Start(store);
        var market = ConquestLoopTests.Find<StoreControl>(pilot);
        var money = Bonus<DailyMoney>(market);
        pilot.Tap(market._storeButton!);
        // The row's button comes on only once its ad can be shown, so the helper steps the world
        // for up to 3 s.
        pilot.RunUntil(() => money._addButton!.Interactable, 3f, "the money row offers its ad");
        return (pilot, ads, market, money);
    }

    internal static T Bonus<T>(StoreControl store)
        where T : DailyBonusControl => store._marketPanel!.GetComponentInChildren<T>(includeInactive: true)!;

    /// <summary>
    /// The search passes over inactive objects, so the component must sit on an active one while
    /// its panel opens and closes. After a reload it has to be called again.
    /// </summary>
    internal static AdsCoinButton Offer(Pilot pilot) =>
        pilot.World.Scenes.ActiveScene.GetRootObjects().Select(o => o.GetComponentInChildren<AdsCoinButton>()).Single(c => c is not null)!;

    private static Button Named(GameObject under, string name) =>
        under.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == name);

    /// <summary>
    /// One frame with the key down and one with it up, so that a second call counts as a new press.
    /// </summary>
    private static void Back(Pilot pilot)
    {
        pilot.World.Input.Report(new InputState(false, default, true));
        pilot.World.Step(0.02f);
        pilot.World.Input.Report(new InputState(false, default, false));
        pilot.World.Step(0.02f);
    }

    /// <summary>Watches the stand-in rewarded ad to its end and collects the reward.</summary>
    internal static void Watch(Pilot pilot)
    {
        // The Collect button is tapped after the whole countdown has run; the last half second
        // lets the reward be paid and the card go.
        pilot.Game.Run(SimulatedAdNetwork.CountdownSeconds);
        pilot.Tap(AdStandIns.OverlayButton(pilot, "Collect"));
        pilot.Game.Run(0.5f);
    }
}
