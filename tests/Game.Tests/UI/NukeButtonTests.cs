/*
 * Drives the nuke button in both its forms, one that refills an empty stock from a rewarded ad and
 * one that sells nukes for gold, through the game's static events. Build stores the level, gold
 * and remote flag first, then creates the managers and the HUD, attaches listeners that record
 * launches, store openings and ad requests, and steps one frame. Tests invoke events or the
 * button's click, then compare the stock, the label and what is visible. The stock lives in the
 * preferences, so it outlasts a rebuilt button.
 */
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game.Tests.SDKS;

namespace Conquest.Game.Tests.UI;

/// <summary>The content's nuke button over bare managers, with an ad service whose readiness the test sets.</summary>
public sealed class NukeButtonTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly List<GameObject> _requests = [];
    private readonly List<string> _stores = [];
    private int _launches;
    private SwitchAds _ads = null!;

    public NukeButtonTests()
    {
        // Build writes into the remote table through a null-forgiving access, so this frame must
        // pass first.
        _game.World.Step(0.02f); // the remote table
    }

    public void Dispose() => _game.Dispose();

    private RemoteConfigManager Remote => RemoteConfigManager.instance!;

    private NukeUIControlWithAd Build(int level, int gold = 100, bool withCoin = false)
    {
        _game.Preferences.SetInt(LevelManager.LevelKey, level);
        _game.Preferences.SetInt(CoinManager.GoldKey, gold);
        // The flag goes in before the HUD is built: with it set, the ad control ends up disabled
        // and the gold control enabled.
        Remote.remoteConfigData!["NUKE_WITH_COIN"] = withCoin;
        _game.Spawn<LevelManager>("levels", l => l.Enabled = false);
        _game.World.CreateObject("coins").AddComponent<CoinManager>();
        _ads = _game.Spawn<SwitchAds>("ads");
        var button = NukeHud.Build(_game.World.Scenes.ActiveScene);
        EventManager.OnSendNuke.AddListener(() => _launches++);
        EventManager.OnOpenStore.AddListener(_stores.Add);
        AdControl.OnShowRewarded.AddListener(_requests.Add);
        _game.World.Step(0.02f);
        return button;
    }

    /// <summary>A rebuilt scene: a fresh button on the same store.</summary>
    private NukeUIControlWithAd Reload(NukeUIControlWithAd old)
    {
        // Destroying the parent takes the whole button tree away, and the frame after it lets that
        // take effect before a second button listens to the same static events.
        _game.World.Destroy(old.Transform.Parent!.GameObject);
        _game.World.Step(0.02f);
        var button = NukeHud.Build(_game.World.Scenes.ActiveScene);
        _game.World.Step(0.02f);
        return button;
    }

    private static bool Shown(NukeUIControlWithAd nuke) => nuke._button!.GameObject.ActiveSelf;

    private static string Count(NukeUIControlWithAd nuke) => nuke._nukeCountText!.Value;

    private void Report() => AdControl.OnLoadRewarded.Invoke(true);

    private static void Press(NukeUIControlWithAd nuke) => nuke._button!.OnClick.Invoke();

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void A_fresh_stock_is_one_and_the_button_shows_from_the_second_conquered_city_at_the_first_report(int level, bool shown)
    {
        var nuke = Build(level);
        Assert.False(Shown(nuke), "nothing shows before the first report");
        Assert.Equal(1, NukeStock.Count);
        Assert.Equal("1X", Count(nuke));

        Report();

        Assert.Equal(shown, Shown(nuke));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_launches_one_hides_the_button_and_after_the_strike_offers_the_ad_only_when_one_is_ready(bool ready)
    {
        var nuke = Build(level: 2);
        Report();

        Press(nuke);

        Assert.Equal(1, _launches);
        Assert.Equal(1, _game.Preferences.GetInt(NukeStock.UsedKey));
        Assert.False(Shown(nuke));
        Assert.Equal("0X", Count(nuke));
        Assert.Equal(["Nuke_ARIZONA_002", "Nuke_002"], _game.EventNames);

        _ads.Ready = ready;
        EventManager.OnCompletedNuke.Invoke();

        Assert.Equal(ready, Shown(nuke));
        Assert.Equal(ready, nuke._adArea!.ActiveSelf);
        Assert.False(nuke._nukeCountText!.GameObject.ActiveSelf && ready);
        // The click is invoked directly and so reaches a hidden button too. With no ad ready the
        // handler itself has to do nothing; with one ready it asks for the ad and launches
        // nothing, as the stock is 0.
        Press(nuke);
        Assert.Equal(1, _launches);
        Assert.Equal(ready ? 1 : 0, _requests.Count);
    }

    [Fact]
    public void An_empty_stock_asks_for_its_own_ad_and_only_its_own_reward_fills_it()
    {
        // A used count of 1 takes away the single nuke of a fresh store, which a press would
        // otherwise launch instead of asking for an ad.
        _game.Preferences.SetInt(NukeStock.UsedKey, 1);
        _game.Preferences.SetInt(NukeStock.CountKey, -4); // an edited store: an empty stock
        var nuke = Build(level: 3);
        _ads.Ready = true;
        Report();
        Assert.True(nuke._adArea!.ActiveSelf);

        Press(nuke);
        Assert.Equal([nuke.GameObject], _requests);
        Assert.Equal(0, _launches);

        var other = _game.World.CreateObject("another requester");
        // The result event is shared by all requesters, so two conditions must hold, own object
        // and success; these calls break one each and the stock stays 0.
        AdControl.OnGetRewardedResult.Invoke(other, true);
        AdControl.OnGetRewardedResult.Invoke(nuke.GameObject, false);
        Assert.Equal(0, NukeStock.Count);

        AdControl.OnGetRewardedResult.Invoke(nuke.GameObject, true);
        Assert.Equal(3, NukeStock.Count);
        Assert.Equal("3X", Count(nuke));
        Assert.True(Shown(nuke));
        Assert.False(nuke._adArea.ActiveSelf);
    }

    /// <summary>
    /// The price is 150: with 149 the purchase is refused, the gold stays and the market opens at
    /// "Nuke"; with exactly 150 it goes through, leaving 0 gold and 3 nukes.
    /// </summary>
    [Theory]
    [InlineData(149, 0, 149, true)]
    [InlineData(150, 3, 0, false)]
    public void The_gold_variant_buys_three_for_150_gold_or_opens_the_market(int gold, int stock, int left, bool market)
    {
        _game.Preferences.SetInt(NukeStock.UsedKey, 1);
        var nuke = Build(level: 2, gold: gold, withCoin: true);
        var coin = nuke._controlWithCoin!;
        Assert.False(nuke.Enabled);
        Assert.True(coin.Enabled);
        EventManager.OnStartNextLevel.Invoke();
        Assert.True(coin._coinArea!.ActiveSelf);
        Assert.Equal("150", coin._costText!.Value);

        coin._button!.OnClick.Invoke();

        Assert.Equal(stock, NukeStock.Count);
        Assert.Equal(left, CoinManager.instance!.Gold);
        Assert.Equal(market ? ["Nuke"] : [], _stores);
        Assert.Equal(!market, !coin._coinArea.ActiveSelf);
        Assert.Empty(_requests);
    }

    [Fact]
    public void The_gold_badge_shows_the_price_a_press_charges_after_remote_values_change_it()
    {
        _game.Preferences.SetInt(NukeStock.UsedKey, 1);
        var coin = Build(level: 2, gold: 120, withCoin: true)._controlWithCoin!;
        EventManager.OnStartNextLevel.Invoke();

        // 120 gold cannot pay the default 150 but can pay 100, so the 20 left prove that the
        // charge follows the new value and not just the badge.
        Remote.remoteConfigData!["NUKE_COIN_COUNT"] = 100;
        EventManager.OnUpdateRemoteConfig.Invoke();
        Assert.Equal("100", coin._costText!.Value);

        coin._button!.OnClick.Invoke();
        Assert.Equal(20, CoinManager.instance!.Gold);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_grant_as_big_as_the_remote_daily_amount_allows_fills_the_stock_to_the_top_instead_of_wrapping(bool withCoin)
    {
        // A stock of 5 plus int.MaxValue would wrap to -2147483644 in plain int arithmetic; the
        // sum has to stop at int.MaxValue.
        _game.Preferences.SetInt(NukeStock.CountKey, 5);
        _game.Preferences.SetInt(NukeStock.UsedKey, 1);
        var nuke = Build(level: 2, withCoin: withCoin);

        (withCoin ? NukeUIControlWithCoin.OnSetNuke : NukeUIControlWithAd.OnSetNuke).Invoke(int.MaxValue);

        Assert.Equal(int.MaxValue, NukeStock.Count);
        Assert.Equal(NukeStock.Label(int.MaxValue), withCoin ? nuke._controlWithCoin!._nukeCountText!.Value : Count(nuke));
    }

    [Fact]
    public void A_grant_below_the_minimum_level_shows_the_button_for_this_load_only_and_counts_once()
    {
        var nuke = Build(level: 0);
        NukeUIControlWithCoin.OnSetNuke.Invoke(12); // the variant that is not running does not hear it
        NukeUIControlWithAd.OnSetNuke.Invoke(12);

        // 1 fresh nuke plus 12; had both grants been taken, the count would be 25.
        Assert.Equal(13, NukeStock.Count);
        Assert.True(Shown(nuke));
        Assert.Equal("13X", Count(nuke));
        Press(nuke);
        EventManager.OnCompletedNuke.Invoke();
        Assert.True(Shown(nuke), "the grant lifts the level rule for the rest of the load");

        // The lift is lost with the old button, while the stored stock of 13 - 1 = 12 remains, so
        // level 0 hides the new button again.
        nuke = Reload(nuke);
        Report();
        Assert.False(Shown(nuke));
        Assert.Equal(12, NukeStock.Count);
    }
}
