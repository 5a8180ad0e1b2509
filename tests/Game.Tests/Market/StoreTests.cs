/*
 * Covers the market panel as a whole: how it opens and closes, when it pauses play, and how its
 * badge finds a claimable bonus. The opening event shows the panel, puts it on the back-key stack
 * and sets the time scale to 0; closing takes it off, and play resumes only when the stack is
 * empty. The badge has its own check in play time, which works even if the panel has not been
 * opened.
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
        // A different origin while the panel is open must not count as a new opening either, so
        // one event and one stack entry are expected from three calls.
        rig.Open(MarketButton.Origin);

        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal(0f, rig.Game.World.Time.TimeScale);
        Assert.Equal(["Open_Store_With_Nuke_002"], rig.Game.EventNames);
        Assert.Equal(AnalyticsParameter.Of("Open_Store_With_Nuke", "Open_Store"), Assert.Single(rig.Game.Analytics.Events[0].Parameters));
        Assert.Equal([rig.Panel], rig.Keys._openUIs);
    }

    [Theory]
    [InlineData("X")]
    [InlineData("Close")]
    [InlineData("back key")]
    public void Every_way_out_closes_the_market_and_resumes_play_unless_another_panel_is_still_open(string way)
    {
        // Each pass gets its own rig, disposed at the end of the pass, so the stack and time scale
        // of the first do not leak into the second.
        foreach (bool upgradeOpen in new[] { false, true })
        {
            using var rig = new MarketRig();
            var upgrade = rig.Game.World.CreateObject("upgrade panel");
            if (upgradeOpen)
            {
                rig.Keys.SetUI(upgrade);
            }

            rig.Open();
            rig.Game.World.Step(0.02f); // as a player's tap comes frames later
            Close(rig, way);

            Assert.False(rig.Panel.ActiveSelf, way);
            // The other panel still needs the pause: with it open the scale stays 0 and it is the
            // one entry left on the stack.
            Assert.Equal(upgradeOpen ? 0f : 1f, rig.Game.World.Time.TimeScale);
            Assert.Equal(upgradeOpen ? [upgrade] : [], rig.Keys._openUIs);
        }
    }

    [Fact]
    public void The_badge_is_checked_every_five_seconds_of_play_never_while_paused_on_a_market_never_opened()
    {
        using var rig = new MarketRig();
        rig.Game.World.Time.TimeScale = 0f;
        // Twelve seconds would hold two checks if they ran in real time, so an unlit badge shows
        // that paused time does not count.
        rig.Run(12f);
        Assert.False(rig.Badge);
        Assert.False(rig.Panel.ActiveSelf);

        rig.Game.World.Time.TimeScale = 1f;
        rig.Run(4.9f);
        Assert.False(rig.Badge);
        rig.Run(0.2f);
        Assert.True(rig.Badge, "a free bonus is due after the first conquest");

        rig.Game.Preferences.SetInt(LevelManager.LevelKey, 0);
        // This brings play time to about 10.1 seconds, just past the second check, which finds
        // nothing claimable at level 0 and turns the badge off.
        rig.Run(5f);
        Assert.False(rig.Badge);
    }

    /// <summary>
    /// If gold is claimable the check stops there and money keeps its untouched --:--:--. If gold
    /// was claimed two hours ago it shows 22:00:00, and money is asked and shows FREE.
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
                game.Preferences.SetString(StoredKeys.DailyFreeGoldTimeKey, game.Clock.Peek.AddHours(-2).ToString(System.Globalization.CultureInfo.CurrentCulture));
            }
        });

        rig.Run(5.1f);

        Assert.True(rig.Badge);
        Assert.Equal(firstClaimed ? "22:00:00" : "FREE", rig.Store._dailyGold!.countdownText!.Value);
        Assert.Equal(secondShows, rig.Store._dailyMoney!.countdownText!.Value);
    }

    [Fact]
    public void The_market_button_opens_the_market_and_is_off_from_a_taken_flag_to_the_next_city_and_while_the_exit_dialog_shows()
    {
        using var rig = new MarketRig();
        // The dialog is assigned here because the rig adds a bare BackKeyManager; a plain object
        // is enough for opening and closing it.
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

    private static void Close(MarketRig rig, string way)
    {
        switch (way)
        {
            // The back key is input, so it needs a frame to be read, whereas a button's click
            // takes effect inside Invoke. The buttons are looked up by name, and Single fails if a
            // name is missing or occurs twice.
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
