/*
 * Tests the market around its bonuses: opening and closing, the pause it puts on play, the badge,
 * the button that opens it, and the layout of its rows. Opening puts the panel on the back-key
 * manager's list of open panels and stops time; closing takes it off, and time resumes only when
 * that list is empty. The badge works apart from the panel, asking two bonuses in turn every five
 * seconds of play. The last tests compare the table of daily bonuses with stored keys, remote
 * amounts and texts, then measure the rows on screen.
 */
using Conquest.Engine;

namespace Conquest.Game.Tests.Market;

public class StoreTests
{
    [Fact]
    public void Opening_twice_shows_the_market_once_with_one_event_and_pauses_play()
    {
        using var rig = new MarketRig();
        rig.Open("Nuke");
        rig.Open("Nuke");
        rig.Open(MarketButton.Origin);

        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal(0f, rig.Game.World.Time.TimeScale);
        // Only the call that really opens the market is reported, so the event carries the first
        // origin and the later calls add nothing.
        Assert.Equal(["Open_Store_With_Nuke_002"], rig.Game.EventNames);
        Assert.Equal(AnalyticsParameter.Of("Open_Store_With_Nuke", "Open_Store"), Assert.Single(rig.Game.Analytics.Events[0].Parameters));
        // The panel must be listed once: an entry left over after closing would count as an open
        // panel and keep play paused.
        Assert.Equal([rig.Panel], rig.Keys._openUIs);
    }

    [Theory]
    [InlineData("X")]
    [InlineData("Close")]
    [InlineData("back key")]
    public void Every_way_out_closes_the_market_and_resumes_play_unless_another_panel_is_still_open(string way)
    {
        // Each pass builds its own rig, and the using disposes it before the next, so no open
        // panel carries over.
        foreach (bool upgradeOpen in new[] { false, true })
        {
            using var rig = new MarketRig();
            var upgrade = rig.Game.World.CreateObject("upgrade panel");
            if (upgradeOpen)
            {
                // Listed before the market, so the market is the latest panel and the back key has
                // to close it and leave this one.
                rig.Keys.SetUI(upgrade);
            }

            rig.Open();
            rig.Game.World.Step(0.02f); // as a player's tap comes frames later
            Close(rig, way);

            Assert.False(rig.Panel.ActiveSelf, way);
            Assert.Equal(upgradeOpen ? 0f : 1f, rig.Game.World.Time.TimeScale);
            Assert.Equal(upgradeOpen ? [upgrade] : [], rig.Keys._openUIs);
        }
    }

    [Fact]
    public void The_badge_is_checked_every_five_seconds_of_play_never_while_paused_on_a_market_never_opened()
    {
        using var rig = new MarketRig();
        rig.Game.World.Time.TimeScale = 0f;
        rig.Run(12f);
        Assert.False(rig.Badge);
        Assert.False(rig.Panel.ActiveSelf);

        rig.Game.World.Time.TimeScale = 1f;
        // The rig's constructor has already played 0.02 seconds, so this reaches 4.92, just short
        // of the check at five; the next run crosses it at 5.12.
        rig.Run(4.9f);
        Assert.False(rig.Badge);
        rig.Run(0.2f);
        Assert.True(rig.Badge, "a free bonus is due after the first conquest");

        rig.Game.Preferences.SetInt(LevelManager.LevelKey, 0);
        // Ends at 10.12 seconds, past the second check, which finds nothing claimable at level 0
        // and puts the badge out.
        rig.Run(5f);
        Assert.False(rig.Badge);
    }

    /// <summary>
    /// The dashes are the text of a row that has not been checked yet. They remain when the first
    /// bonus already lights the badge; a first bonus claimed two hours ago makes the store go on to
    /// the second, which then reads "FREE".
    /// </summary>
    [Theory]
    [InlineData(false, "--:--:--")]
    [InlineData(true, "FREE")]
    public void The_second_bonus_is_asked_only_when_the_first_is_not_claimable(bool firstClaimed, string secondShows)
    {
        using var rig = new MarketRig(before: game =>
        {
            if (firstClaimed)
            {
                game.Preferences.SetString(MarketRig.ClaimKey<DailyFreeGold>(), game.Clock.Peek.AddHours(-2).ToString(System.Globalization.CultureInfo.CurrentCulture));
            }
        });

        rig.Run(5.1f);

        Assert.True(rig.Badge);
        Assert.Equal(!firstClaimed, rig.Store._dailyGold!.IsClaimable);
        Assert.Equal(secondShows, rig.Store._dailyMoney!.countdownText!.Value);
    }

    [Fact]
    public void The_market_button_opens_the_market_and_is_off_from_a_taken_flag_to_the_next_city_and_while_the_exit_dialog_shows()
    {
        using var rig = new MarketRig();
        // The bare manager has no exit dialog of its own, so the test supplies one for it to open
        // and close.
        rig.Keys.exitUI = rig.Game.World.CreateObject("exit dialog");
        var opener = rig.Store._storeButton!;

        EventManager.OnTakeFlag.Invoke();
        Assert.False(opener.Interactable);
        EventManager.OnContinue.Invoke();
        Assert.True(opener.Interactable);
        rig.Keys.OpenExitUI();
        Assert.False(opener.Interactable);
        rig.Keys.CloseExitUI();
        Assert.True(opener.Interactable);

        opener.OnClick.Invoke();
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal(["Open_Store_With_MarketButton_002"], rig.Game.EventNames);
    }

    [Fact]
    public void Every_bonus_row_has_its_own_stored_key_remote_amount_and_label_known_to_the_stored_keys_the_remote_defaults_and_the_texts()
    {
        using var rig = new MarketRig();
        var remote = RemoteConfigManager.Required;

        Assert.Distinct(DailyBonuses.All.Select(b => b.HasKey));
        Assert.Distinct(DailyBonuses.All.Select(b => b.Id));
        Assert.All(DailyBonuses.All, row =>
        {
            // Exactly one entry may match: none would leave the claim key undeclared, and two
            // would make its type and owner ambiguous.
            var stored = Assert.Single(StoredKeys.All, k => k.Matches(row.HasKey, static _ => null));
            Assert.Equal((PreferenceKind.String, row.Name, false), (stored.Type, stored.Owner, stored.KeptByWipe));
            // The row's amount must equal both the default in the remote table and what the lookup
            // returns, so a changed amount has to be changed in both places.
            Assert.Equal(row.Amount, remote.remoteConfigData![row.Id]);
            Assert.Equal(row.Amount, remote.GetDailyAmount(row.Id));
            Assert.False(string.IsNullOrEmpty(rig.Game.World.Localization.GetString(new LocalizedString(LocalizedText.Table, row.Label))), row.Label);
        });
        Assert.Equal(DailyBonuses.All.Select(b => b.Name), rig.Bonuses.Select(b => b.Name));
        // Order matters as well: the first row marked for the badge is the one the store asks
        // first, and exactly two may be marked.
        Assert.Equal(DailyBonuses.All.Where(b => b.LightsBadge).Select(b => b.Name), [rig.Store._dailyGold!.Name, rig.Store._dailyMoney!.Name]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_market_lays_out_every_row_inside_its_card_between_the_title_and_close_with_its_claim_button_inside_it(int extra)
    {
        // The extra rows reuse one class and remote amount, but each gets its own stored key,
        // ExtraTime0 and ExtraTime1.
        var rows = DailyBonuses.All.Concat(Enumerable.Range(0, extra)
            .Select(i => DailyBonus.Of<DailyGold>("AD_GOLD", "ExtraTime" + i, "Daily_Gold_Bonus", 60, DailyReward.Gold))).ToList();
        using var rig = new MarketRig(bonuses: rows);
        rig.Open();
        rig.Game.World.Step(0.02f);

        var card = Rect(rig.Panel, "Card");
        // Screen heights grow upwards, so a row's top may not pass the title's bottom edge, nor
        // its bottom the close button's top edge.
        float below = Rect(rig.Panel, "Title").Bottom;
        float above = Rect(rig.Panel, "Close").Top;
        var laid = rig.Bonuses.Select(b => (Row: b.GetComponent<RectTransform>()!.ScreenRect, Claim: b._addButton!.GetComponent<RectTransform>()!.ScreenRect)).ToList();

        Assert.Equal(rows.Count, laid.Count);
        Assert.All(laid, r => Assert.True(Inside(r.Row, card) && r.Row.Top <= below && r.Row.Bottom >= above, $"{r.Row} in {card}, under {below}, over {above}"));
        Assert.All(laid, r => Assert.True(Inside(r.Claim, r.Row), $"{r.Claim} in {r.Row}"));
        // Rows come in display order, so comparing each with its follower is enough to rule out
        // overlap; touching edges fail too.
        Assert.All(laid.Zip(laid.Skip(1)), pair => Assert.True(pair.Second.Row.Top < pair.First.Row.Bottom, $"{pair.Second.Row} under {pair.First.Row}"));
        if (extra == 0)
        {
            // Five rows keep the market's first layout: full height, 24 apart, from just under the title.
            float scale = card.Width / 940f;
            Assert.All(laid, r => Assert.Equal(180f, r.Row.Height / scale, 0.01f));
            // Centres lie one row plus one gap apart, 180 + 24 = 204, as from 400 to 196 to -8.
            // Dividing by the scale turns screen pixels back into the card's own units, in which
            // it is 940 wide.
            Assert.Equal([400f, 196f, -8f, -212f, -416f], laid.Select(r => MathF.Round((r.Row.Center.Y - card.Center.Y) / scale, 1)));
        }
    }

    /// <summary>
    /// Shared edges count as inside.
    /// </summary>
    private static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.Left >= outer.Left && inner.Right <= outer.Right && inner.Bottom >= outer.Bottom && inner.Top <= outer.Top;

    private static ScreenRect Rect(GameObject panel, string name) =>
        panel.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.Name == name).ScreenRect;

    /// <summary>
    /// The back key is only reported as input, so a step must follow for it to act. The other ways
    /// name a button, which must occur exactly once in the panel, and invoke its click directly.
    /// </summary>
    private static void Close(MarketRig rig, string way)
    {
        switch (way)
        {
            case "back key":
                rig.Game.World.Input.Report(new InputState(false, default, true));
                rig.Game.World.Step(0.02f);
                break;
            default:
                rig.Panel.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == way).OnClick.Invoke();
                break;
        }
    }
}
