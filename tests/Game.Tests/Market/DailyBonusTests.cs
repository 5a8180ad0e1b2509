/*
 * Tests the market's daily bonuses: when a row can be claimed, what a claim pays and stores, and
 * how its countdown runs. A claim writes the clock's time under the row's own key, and later
 * checks subtract it from the clock to show either the time left or "FREE". Free rows pay on the
 * tap; the others ask for a rewarded ad and pay when its answer comes back. Checks run when the
 * market opens, when an ad loads, about once a second while it is open, and when the badge asks,
 * so several tests repeat them to show that nothing is paid or reported twice.
 */
using Conquest.Content;
using Conquest.Engine;

namespace Conquest.Game.Tests.Market;

public class DailyBonusTests
{
    /// <summary>
    /// Whole seconds, because a claim is stored as culture-formatted text without fractions; a
    /// fraction here would be lost and fail the comparison with the time read back.
    /// </summary>
    private static readonly DateTime Morning = new(2025, 3, 14, 10, 0, 0, DateTimeKind.Local);

    private static string Text(DailyBonusControl bonus) => bonus.countdownText!.Value;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Nothing_is_claimable_before_the_first_conquest_then_free_shows_at_the_next_check(bool adReady)
    {
        using var rig = new MarketRig(level: 0, ready: adReady);
        rig.Open();
        Assert.All(rig.Bonuses, b => Assert.False(b._addButton!.Interactable, b.Name));
        Assert.All(rig.Bonuses, b => Assert.Equal(Conquest.Content.Market.LockedText, Text(b)));

        rig.Game.Preferences.SetInt(LevelManager.LevelKey, 1);
        // The ad-load event makes the open rows check again at once, so the new level shows
        // without running any time.
        AdControl.OnLoadRewarded.Invoke(adReady);

        Assert.All(rig.Bonuses, b => Assert.Equal("FREE", Text(b)));
        // Free rows need no ad, so with none loaded they alone become usable, though all rows read
        // "FREE".
        Assert.All(rig.Bonuses, b => Assert.Equal(b is FreeDailyBonus || adReady, b._addButton!.Interactable));
        Assert.All(rig.Bonuses, b => Assert.False(rig.Game.Preferences.HasKey(b.hasKey)));
    }

    /// <summary>
    /// With no drift exactly 24 hours remain, which shows as 1:00:00:00. One millisecond of drift
    /// leaves just under a day, and the countdown drops the fraction to 23:59:59.
    /// </summary>
    [Theory]
    [InlineData(1, "23:59:59")]
    [InlineData(0, "1:00:00:00")] // a day to the tick shows its day
    public void A_free_claim_stores_the_time_credits_the_gold_reports_it_and_counts_a_day_down(int driftMs, string shown)
    {
        using var rig = new MarketRig();
        rig.Game.Clock.Now = Morning;
        rig.Game.Clock.Drift = TimeSpan.FromMilliseconds(driftMs);
        rig.Open();
        var bonus = rig.Bonus<DailyFreeGold>();
        int gold = rig.Coins.Gold;
        rig.Tap(bonus);

        Assert.Equal(Morning, DateTime.Parse(rig.Game.Preferences.GetString(MarketRig.ClaimKey<DailyFreeGold>()), System.Globalization.CultureInfo.CurrentCulture));
        Assert.Equal(gold + 60, rig.Coins.Gold);
        // Filtered by prefix because opening the market sends an event of its own.
        var sent = Assert.Single(rig.Game.Analytics.Events, e => e.Name.StartsWith("Daily_", StringComparison.Ordinal));
        Assert.Equal("Daily_Free_Gold_002", sent.Name);
        Assert.Equal(AnalyticsParameter.Of("Daily_Free_Gold", "dailyFreeGold"), Assert.Single(sent.Parameters));
        Assert.Equal(shown, Text(bonus));
        Assert.False(bonus._addButton!.Interactable);
    }

    /// <summary>
    /// One second short of a day the row still shows 00:00:01 and keeps its key. At exactly 24
    /// hours it is due, and the check that finds this deletes the stored claim.
    /// </summary>
    [Theory]
    [InlineData(23, 59, 59, "00:00:01", false)]
    [InlineData(24, 0, 0, "FREE", true)]
    [InlineData(72, 30, 0, "FREE", true)] // the clock moved days ahead
    public void A_claimed_bonus_counts_down_in_real_time_even_paused_and_is_due_a_day_after_its_claim(int hours, int minutes, int seconds, string shown, bool claimable)
    {
        using var rig = new MarketRig();
        rig.Game.Clock.Now = Morning;
        rig.Open();
        var bonus = rig.Bonus<DailyFreeMoney>();
        rig.Tap(bonus);
        Assert.Equal(0f, rig.Game.World.Time.TimeScale);

        rig.Game.Clock.Now = Morning + new TimeSpan(hours, minutes, seconds);
        // Just over one second, enough for the open row to refresh its text even though the market
        // has stopped play.
        rig.Run(1.02f);

        Assert.Equal(shown, Text(bonus));
        Assert.Equal(claimable, bonus._addButton!.Interactable);
        Assert.Equal(!claimable, rig.Game.Preferences.HasKey(MarketRig.ClaimKey<DailyFreeMoney>()));
    }

    /// <summary>
    /// The last two columns are the text on opening and one second later: a claim six hours old
    /// leaves 24 - 6 = 18 hours, then 17:59:59. The rows count from Morning, but the test that uses
    /// them leaves the clock as the fixture sets it, so the two starting times must agree.
    /// </summary>
    public static TheoryData<string, DateTime, string, string> StoredClaims => new()
    {
        // A claim ahead of the clock counts as made when it is seen: a day to wait from then, not from the claim.
        { "in the last second of 9999", DateTime.MaxValue.AddTicks(-(DateTime.MaxValue.Ticks % TimeSpan.TicksPerSecond)), "1:00:00:00", "23:59:59" },
        { "thirty days ahead", Morning.AddDays(30), "1:00:00:00", "23:59:59" },
        { "an hour ahead", Morning.AddHours(1), "1:00:00:00", "23:59:59" },
        { "six hours ago", Morning.AddHours(-6), "18:00:00", "17:59:59" },
        { "in the first second of the calendar", DateTime.MinValue, "FREE", "FREE" },
    };

    [Theory]
    [MemberData(nameof(StoredClaims))]
    public void A_stored_claim_time_of_any_date_counts_down_at_most_a_day_from_when_it_is_seen(string what, DateTime claimed, string shown, string aSecondLater)
    {
        using var rig = new MarketRig(ready: true, before: game =>
        {
            // The same time goes to a free bonus, an ad bonus and the coin offer, so all three
            // readers of stored claims meet each odd date.
            foreach (var key in new[] { MarketRig.ClaimKey<DailyFreeGold>(), MarketRig.ClaimKey<DailyGold>(), StoredKeys.AdsCoinTimeKey })
            {
                game.Preferences.SetString(key, claimed.ToString(System.Globalization.CultureInfo.CurrentCulture));
            }
        });

        rig.Run(StoreControl.BadgeSeconds + 0.1f); // the badge's check and the offer's first
        rig.Open();
        var free = rig.Bonus<DailyFreeGold>();

        Assert.True(shown == Text(free) && shown == Text(rig.Bonus<DailyGold>()), $"{what}: {Text(free)}");
        Assert.Equal(shown == "FREE", free._addButton!.Interactable);
        Assert.Equal(shown == "FREE", rig.OfferShown);
        // Advance moves the clock that the countdown subtracts from; the run then gives the row
        // time to refresh. Either one alone would leave the old text.
        rig.Game.Clock.Advance(TimeSpan.FromSeconds(1));
        rig.Run(1.02f);
        Assert.Equal(aSecondLater, Text(free));

        // With the second before it, this passes a full day since the claim was seen, so even a
        // claim dated 9999 has become due.
        rig.Game.Clock.Advance(TimeSpan.FromDays(1));
        rig.Run(1.02f);
        Assert.Equal("FREE", Text(free));
        Assert.True(free._addButton!.Interactable, what);
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public void The_nuke_bonus_pays_on_a_rewarded_ad_through_the_gold_variant_first_and_a_failed_ad_keeps_it_claimable()
    {
        using var rig = new MarketRig(ready: true);
        var grants = new List<string>();
        // Both listeners write to one list, so its order shows which variant was called first.
        NukeUIControlWithCoin.OnSetNuke.AddListener(n => grants.Add("coin " + n));
        NukeUIControlWithAd.OnSetNuke.AddListener(n => grants.Add("ad " + n));
        rig.Open();
        var nuke = rig.Bonus<DailyNuke>();

        rig.Tap(nuke);
        Assert.Same(nuke.GameObject, Assert.Single(rig.Requests));
        rig.Answer(rewarded: false);
        Assert.Empty(grants);
        Assert.True(nuke._addButton!.Interactable, "still claimable");
        Assert.False(rig.Game.Preferences.HasKey(MarketRig.ClaimKey<DailyNuke>()));

        rig.Tap(nuke);
        rig.Answer(rewarded: true);

        Assert.Equal(["coin 12", "ad 12"], grants);
        Assert.False(nuke._addButton!.Interactable);
        Assert.True(rig.Game.Preferences.HasKey(MarketRig.ClaimKey<DailyNuke>()));
        Assert.Contains("Daily_Nuke_002", rig.Game.EventNames);
    }

    [Fact]
    public void Enabling_and_badge_queries_bind_the_claim_button_once_so_a_tap_pays_once_without_the_font_resource()
    {
        using var rig = new MarketRig();
        Assert.Null(rig.Game.World.Resources.Load<FontData>(FontData.ResourceName));
        var bonus = rig.Bonus<DailyFreeGold>();
        // Each pass gives the row two chances to bind its button again: a direct query, the first
        // on a market not yet opened, and an enabling. Removing the panel closes it so that the
        // next Open enables it anew. A second binding would pay 120 instead of 60.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(bonus.ControlBonus());
            rig.Open();
            rig.Keys.RemoveUI(rig.Panel);
        }

        rig.Open();
        int gold = rig.Coins.Gold;
        rig.Tap(bonus);

        Assert.Equal(gold + 60, rig.Coins.Gold);
        Assert.Single(rig.Game.EventNames, n => n == "Daily_Free_Gold_002");
    }

    [Fact]
    public void A_stored_claim_time_that_does_not_read_counts_as_due_with_one_warning_for_the_bonus_and_the_offer()
    {
        // Three ways to be unreadable: text that is no date, a date with month 31 and hour 99, and
        // a number stored where text is expected.
        using var rig = new MarketRig(ready: true, before: game =>
        {
            game.Preferences.SetString(MarketRig.ClaimKey<DailyFreeGold>(), "yesterday-ish");
            game.Preferences.SetString(StoredKeys.AdsCoinTimeKey, "31/31/2025 99:00");
            game.Preferences.SetInt(MarketRig.ClaimKey<DailyFreeMoney>(), 20250314);
        });

        rig.Run(5.1f);
        rig.Open();

        Assert.True(rig.Badge);
        Assert.True(rig.Bonus<DailyFreeGold>()._addButton!.Interactable);
        Assert.True(rig.OfferShown);
        // The free gold row is checked by the badge and again on opening, yet warns once, because
        // the first check deletes the bad value.
        Assert.Contains("'yesterday-ish'", Assert.Single(rig.Warnings(MarketRig.ClaimKey<DailyFreeGold>())), StringComparison.Ordinal);
        Assert.Single(rig.Warnings(StoredKeys.AdsCoinTimeKey));
        Assert.Contains("20250314", Assert.Single(rig.Warnings(MarketRig.ClaimKey<DailyFreeMoney>())), StringComparison.Ordinal);
        Assert.True(rig.Bonus<DailyFreeMoney>()._addButton!.Interactable);
        Assert.False(rig.Game.Preferences.HasKey(MarketRig.ClaimKey<DailyFreeGold>()));
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public void A_bonus_whose_amount_key_is_unknown_is_reported_by_name_and_stays_locked()
    {
        using var rig = new MarketRig(ready: true);
        var bonus = rig.Bonus<DailyMoney>();
        // Changed before the market first opens, so the row's first check already meets the
        // unknown key.
        bonus.id = "Daily_Bogus";

        rig.Open();
        AdControl.OnLoadRewarded.Invoke(true);

        // The third check after the opening and the ad load; the single error below shows that
        // repeated checks do not repeat the report.
        Assert.False(bonus.ControlBonus());
        Assert.False(bonus._addButton!.Interactable);
        var error = Assert.Single(rig.Game.Errors);
        Assert.Contains("DailyMoney", error, StringComparison.Ordinal);
        Assert.Contains("Daily_Bogus", error, StringComparison.Ordinal);
        Assert.True(rig.Bonus<DailyGold>()._addButton!.Interactable, "the other bonuses are unaffected");
    }
}
