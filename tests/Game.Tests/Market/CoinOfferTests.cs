/*
 * Tests the timed coin offer, from the check that opens its window to the payment for a watched
 * ad. A test builds a MarketRig, runs world time past the first check at three seconds, taps the
 * offer's button and sends the ad hub's answer through the rig. The window and its checks follow
 * the world's running time, even when paused, while the wait after a paid claim is measured on the
 * fixture's clock, so the tests move the two separately.
 */
using System.Globalization;

namespace Conquest.Game.Tests.Market;

public class CoinOfferTests
{
    private static int Shown(MarketRig rig) => int.Parse(rig.Offer._coinCount!.Value, CultureInfo.InvariantCulture);

    [Fact]
    public void With_an_ad_ready_the_offer_opens_three_seconds_in_even_paused_for_eighty_seconds_and_pays_the_amount_shown()
    {
        using var rig = new MarketRig(level: 0, ready: true);
        rig.Game.World.Time.TimeScale = 0f;
        rig.Run(2.9f);
        Assert.False(rig.OfferShown);
        rig.Run(0.2f);
        Assert.True(rig.OfferShown);
        Assert.Contains(Shown(rig), new[] { 40, 50, 60, 70, 80 });

        rig.Run(79.5f);
        Assert.True(rig.OfferShown);
        rig.Run(1f);
        Assert.False(rig.OfferShown);

        // The runs so far add up to 2.9 + 0.2 + 79.5 + 1 = 83.6 seconds, so this one stops 0.1
        // seconds past the second check.
        rig.Run(CheckSecondsAfter(83.6f));
        Assert.True(rig.OfferShown, "the next check opens a new window");
        // Read again, since the new window need not show the first one's amount.
        int offered = Shown(rig);
        int gold = rig.Coins.Gold;
        rig.Offer._button!.OnClick.Invoke();
        Assert.Same(rig.Offer.GameObject, rig.Requests[^1]);
        rig.Answer(rewarded: true);

        Assert.Equal(gold + offered, rig.Coins.Gold);
        Assert.False(rig.OfferShown);
        Assert.True(rig.Game.Preferences.HasKey(StoredKeys.AdsCoinTimeKey));
    }

    [Fact]
    public void No_ad_ready_keeps_the_offer_shut()
    {
        using var rig = new MarketRig(ready: false);
        rig.Run(4f);
        Assert.False(rig.OfferShown);
        Assert.False(rig.Game.Preferences.HasKey(StoredKeys.AdsCoinTimeKey));
    }

    /// <summary>
    /// With 12 hours set, 11.9 is six minutes short and 12.01 is 36 seconds past; zero hours makes
    /// the offer due at the next check with the clock unmoved.
    /// </summary>
    [Theory]
    [InlineData(12, 11.9, false)]
    [InlineData(12, 12.01, true)]
    [InlineData(0, 0.0, true)]
    public void After_a_paid_claim_the_offer_stays_shut_for_the_remote_hours_of_the_clock(int hours, double later, bool opens)
    {
        using var rig = new MarketRig(ready: true);
        RemoteConfigManager.instance!.remoteConfigData!["Ad_Coin_Frequency"] = hours;
        rig.Run(3.1f);
        rig.Offer._button!.OnClick.Invoke();
        rig.Answer(rewarded: true);

        rig.Game.Clock.Advance(TimeSpan.FromHours(later));
        rig.Run(AdsCoinButton.CheckSeconds);

        Assert.Equal(opens, rig.OfferShown);
    }

    /// <summary>
    /// 100,000,000 hours fit a TimeSpan but reach past the year 9999, where DateTime ends;
    /// int.MaxValue hours overflow even the TimeSpan. Neither may throw and cost the player the
    /// payment.
    /// </summary>
    [Theory]
    [InlineData(100_000_000)]
    [InlineData(int.MaxValue)]
    public void Remote_hours_past_the_calendar_let_a_watched_ad_pay_and_keep_the_offer_shut(int hours)
    {
        using var rig = new MarketRig(ready: true);
        RemoteConfigManager.instance!.remoteConfigData!["Ad_Coin_Frequency"] = hours;
        rig.Run(3.1f);
        int offered = Shown(rig);
        rig.Offer._button!.OnClick.Invoke();
        rig.Answer(rewarded: true);

        Assert.Equal(100 + offered, rig.Coins.Gold);
        Assert.True(rig.Game.Preferences.HasKey(StoredKeys.AdsCoinTimeKey));
        rig.Game.Clock.Advance(TimeSpan.FromDays(3650));
        rig.Run(AdsCoinButton.CheckSeconds);
        Assert.False(rig.OfferShown);
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public void Another_screens_rewarded_result_hides_the_offer_and_a_window_opened_after_it_lasts_its_full_time()
    {
        using var rig = new MarketRig(ready: true);
        var other = rig.Game.World.CreateObject("another screen");
        rig.Run(3.1f);
        Assert.True(rig.OfferShown);

        rig.Run(10f);
        AdControl.OnGetRewardedResult.Invoke(other, true);
        Assert.False(rig.OfferShown);
        Assert.Equal(100, rig.Coins.Gold);

        // The failed result makes the offer look again at once. This window opens at about 13.1
        // seconds and lasts to about 93.1, so it outlives the 83 seconds at which the first would
        // have ended.
        AdControl.OnGetRewardedResult.Invoke(other, false);
        Assert.True(rig.OfferShown, "still due, with an ad ready: a new window");
        rig.Run(79f);
        Assert.True(rig.OfferShown, "the first window's time does not end the second");
    }

    [Fact]
    public void A_failed_ad_hides_the_offer_and_pays_nothing()
    {
        using var rig = new MarketRig(ready: true);
        rig.Run(3.1f);
        rig.Offer._button!.OnClick.Invoke();
        rig.Answer(rewarded: false);

        Assert.False(rig.OfferShown);
        Assert.Equal(100, rig.Coins.Gold);
        // With no claim time stored, the failed ad starts no waiting period.
        Assert.False(rig.Game.Preferences.HasKey(StoredKeys.AdsCoinTimeKey));
    }

    /// <summary>The seconds from <paramref name="now"/> (since the rig's start) to just past the check after the first.</summary>
    private static float CheckSecondsAfter(float now) => AdsCoinButton.FirstCheckSeconds + AdsCoinButton.CheckSeconds + 0.1f - now;
}
