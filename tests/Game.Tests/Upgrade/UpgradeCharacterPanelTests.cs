/*
 * Checks the character upgrade panel in the real game scene, from opening it to a level-up by gold
 * or by rewarded ad. Tests write level, rank unlocks and gold to the preferences before
 * UpgradeRig.Start, so that the scene comes up with them, and then tap through the pilot or invoke
 * the ad result event. A level-up is followed through to the stored level, the gold, the logged
 * events, the panel's look and the gun cards it may free.
 */
using Conquest.Engine;

namespace Conquest.Game.Tests.Upgrade;

public class UpgradeCharacterPanelTests
{
    private const string PlayerKey = "PlayerData";

    /// <summary>
    /// Level 0 costs 50, so 49 is one short: the ad button steps in if an ad is ready, else the
    /// panel dims to 0.1. At level 2 the rank must have unlocked more than the current level: 2 of
    /// 2 stays dim with 1000 gold or with an ad, while 2 of 3 can buy at 120. Level 9 is the top,
    /// and a stored 12 beyond it shows max as well.
    /// </summary>
    public static TheoryData<int, int, int, bool, bool, bool, bool, float, bool> Refreshes => new()
    {
        // stored level, levels unlocked by rank, gold, ad ready
        //   -> gold button seen, gold button interactable, ad button seen, alpha, max shown (the price area hidden)
        { 0, 0, 50, false, true, true, false, 1f, false },
        { 0, 0, 49, false, true, false, false, 0.1f, false },
        { 0, 0, 49, true, false, true, true, 1f, false },
        { 2, 2, 1000, false, true, false, false, 0.1f, false },
        { 2, 2, 0, true, true, false, false, 0.1f, false },
        { 2, 3, 120, false, true, true, false, 1f, false },
        { 9, 9, 1000, true, false, false, false, 1f, true },
        { 12, 9, 1000, false, false, false, false, 1f, true },
    };

    [Theory]
    [MemberData(nameof(Refreshes))]
    public void Opening_shows_the_gold_button_the_ad_button_a_dimmed_panel_or_max(
        int level, int unlocked, int gold, bool adReady, bool goldShown, bool goldInteractable, bool adShown, float alpha, bool max)
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(PlayerKey, level);
        game.Preferences.SetInt(RankManager.CollectedKey, unlocked);
        game.Preferences.SetInt(CoinManager.GoldKey, gold);
        var rig = UpgradeRig.Start(game, adReady);

        rig.Open();

        var panel = rig.Panel;
        // The last pair holds the same flag twice, once negated, as the max text and the price
        // area must swap.
        Assert.Equal(
            (goldShown, goldInteractable, adShown, alpha, max, !max),
            (UpgradeRig.Shown(panel._upgradebutton), panel._upgradebutton!.Interactable, UpgradeRig.Shown(panel._upgradebuttonRewarded),
                panel._canvasGroup!.Alpha, panel._maxText!.ActiveSelf, panel._upgradableArea!.ActiveSelf));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Opening_pauses_shows_the_price_of_the_current_row_and_closing_resumes()
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(PlayerKey, 2);
        var rig = UpgradeRig.Start(game);
        bool? upgradeView = null;
        EventManager.OnChangeUpgradePanel.AddListener(open => upgradeView = open);

        rig.Open();
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.True(upgradeView);
        Assert.Equal("UPGRADE : 120 ", rig.Panel._upgradeText!.Value);
        Assert.Equal(["1"], rig.Values("O_Upgrade_Panel_ARIZONA_002"));

        rig.Pilot.Tap(rig.Panel.GetComponentsInChildren<Button>().Single(b => b.Name == "Close"));
        Assert.False(rig.Panel.GameObject.ActiveSelf);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.False(upgradeView);
        Assert.True(rig.Panel._panelButton!.Interactable);
    }

    [Fact]
    public void A_gold_level_up_from_two_to_three_spends_the_row_cost_stores_the_level_tells_the_level_before_and_frees_the_uzi()
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(PlayerKey, 2);
        game.Preferences.SetInt(RankManager.CollectedKey, 3);
        game.Preferences.SetInt(CoinManager.GoldKey, 500);
        var rig = UpgradeRig.Start(game);
        rig.Open();
        var told = new List<int>();
        // Subscribed after opening, so the list holds what the tap causes; the event passes 2, the
        // level left behind, while storage and analytics carry 3.
        rig.Panel._playerData!.onPlayerLevelUpdate.AddListener(told.Add);
        Assert.NotNull(rig.Unlock("Uzi"));

        rig.Pilot.Tap(rig.Panel._upgradebutton!);

        // 500 - 120 = 380, which would cover the next 170, so a lack of gold cannot be what dims
        // the panel below.
        Assert.Equal(380, CoinManager.instance!.Gold);
        Assert.Equal(3, game.Preferences.GetInt(PlayerKey));
        Assert.Equal([2], told);
        Assert.Equal(["3"], rig.Values("Player_Upgrade_ARIZONA_002"));
        Assert.Equal(["3"], rig.Values("Player_Upgrade_Level_3_002"));
        Assert.Equal("UPGRADE : 170 ", rig.Panel._upgradeText!.Value);
        Assert.Equal(0.1f, rig.Panel._canvasGroup!.Alpha); // level 3 is not unlocked by rank yet
        Assert.Equal(1f, Opacity(rig.Panel._upgradeText)); // dimmed, the price still reads

        // The uzi's level is 4: a level-up to 3 frees it (3 + 1), the sniper's 6 is still far.
        Assert.Null(rig.Unlock("Uzi"));
        Assert.Equal(1, game.Preferences.GetInt(GunCanvasControl.StageKeyPrefix + "Uzi"));
        Assert.NotNull(rig.Unlock("Sniper"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_level_up_lands_after_half_a_second_of_real_time_without_gold_even_if_the_panel_closes_meanwhile(bool closeInTheWait)
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(CoinManager.GoldKey, 10);
        var rig = UpgradeRig.Start(game, adReady: true);
        rig.Open();
        var panel = rig.Panel;
        GameObject? asked = null;
        AdControl.OnShowRewarded.AddListener(requester => asked = requester);

        rig.Pilot.Tap(panel._upgradebuttonRewarded!);
        Assert.Same(panel.GameObject, asked);
        AdControl.OnGetRewardedResult.Invoke(panel.GameObject, true);
        Assert.False(panel._upgradebuttonRewarded!.Interactable);
        // The open panel stops scaled time, so the half second must count real time: nothing is
        // stored at 0.4 s, and the level is there by about 0.6 s.
        game.Run(0.4f);
        Assert.Equal(0, game.Preferences.GetInt(PlayerKey));
        // Closing makes the panel object inactive, so the pending level-up must not depend on the
        // panel staying active.
        if (closeInTheWait)
        {
            game.World.Input.Report(new InputState(false, default, true)); // the back key
            game.World.Step(0.02f);
            Assert.False(panel.GameObject.ActiveSelf);
            Assert.Equal(1f, game.World.Time.TimeScale);
        }

        game.Run(0.2f);

        Assert.Equal(1, game.Preferences.GetInt(PlayerKey));
        Assert.Equal(10, CoinManager.instance!.Gold);
        Assert.Equal(["1"], rig.Values("Player_Upgrade_RewardedARIZONA_002"));
        Assert.Equal(["1"], rig.Values("Player_Upgrade_Level_Rewarded_1_002"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void An_ad_closed_early_pays_nothing_and_refreshes_the_panel()
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(CoinManager.GoldKey, 10);
        var rig = UpgradeRig.Start(game, adReady: true);
        rig.Open();
        var panel = rig.Panel;
        // Switched off by hand, so that its return to interactable at the end has to come from the
        // refresh.
        panel._upgradebuttonRewarded!.Interactable = false;

        // A success for another requester and a failure for this panel: neither may level up, even
        // after a full second.
        AdControl.OnGetRewardedResult.Invoke(game.World.CreateObject("someone else"), true);
        AdControl.OnGetRewardedResult.Invoke(panel.GameObject, false);
        game.Run(1f);

        Assert.Equal(0, game.Preferences.GetInt(PlayerKey));
        Assert.True(panel._upgradebuttonRewarded.Interactable);
    }

    /// <summary>What the canvas groups above a graphic leave of it.</summary>
    private static float Opacity(Component graphic)
    {
        float alpha = 1f;
        // Walks from the graphic itself to the root and multiplies the alphas, an object without a
        // group counting as 1; groups of 0.1 and 1 give 0.1.
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            alpha *= t.GetComponent<CanvasGroup>()?.Alpha ?? 1f;
        }

        return alpha;
    }
}
