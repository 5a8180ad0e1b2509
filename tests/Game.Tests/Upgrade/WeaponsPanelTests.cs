/*
 * Checks the weapon cards on the upgrade panel: which gun is locked, what an upgrade or unlock
 * costs, and what a purchase changes. Each test fills the preferences with gold, money, gun levels
 * or unlock stages, starts the scene through UpgradeRig, opens the panel and looks cards up by gun
 * name. A locked card is recognised by its active unlock control, so a null from the rig's Unlock
 * means that the gun is free.
 */
using Conquest.Engine;

namespace Conquest.Game.Tests.Upgrade;

public class WeaponsPanelTests
{
    private const string PlayerKey = "PlayerData";
    private const string PistolKey = "PistolData";

    /// <summary>
    /// 60 gold is exactly the price at pistol level 0, and 59 is one short. A ready ad replaces the
    /// gold button only when gold falls short and a level is left: at level 4, the maximum, the ad
    /// stays hidden even with no gold. A stored 9 reads as the maximum too. The badge lights only
    /// for an upgrade that gold can pay for now, not for one through an ad.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool, bool, bool, bool, bool> UpgradeStates => new()
    {
        // pistol level, gold, ad ready
        //   -> gold button seen, gold button interactable, ad button seen, max shown, price seen, the badge's answer
        { 0, 60, false, true, true, false, false, true, true },
        { 0, 59, false, true, false, false, false, true, false },
        { 0, 59, true, false, true, true, false, false, false },
        { 4, 0, true, true, false, false, true, false, false },
        { 9, 1000, false, true, false, false, true, false, false },
    };

    [Theory]
    [MemberData(nameof(UpgradeStates))]
    public void The_upgrade_control_offers_gold_an_ad_a_dead_button_or_max(
        int level, int gold, bool adReady, bool goldShown, bool goldInteractable, bool adShown, bool max, bool price, bool badge)
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(PistolKey, level);
        game.Preferences.SetInt(CoinManager.GoldKey, gold);
        var rig = UpgradeRig.Start(game, adReady);

        rig.Open();

        var upgrade = rig.Upgrade("Pistol");
        // At the maximum the gold button stays visible but dead. When the ad takes its place, it
        // is hidden yet keeps its interactable flag, which is why visibility and the flag are
        // compared separately.
        Assert.Equal(
            (goldShown, goldInteractable, adShown, max, price),
            (UpgradeRig.Shown(upgrade._upgradeButton), upgrade._upgradeButton!.Interactable, UpgradeRig.Shown(upgrade._upgradeButtonWithAd),
                UpgradeRig.Shown(upgrade._maxText), UpgradeRig.Shown(upgrade._goldText)));
        Assert.Equal(badge, upgrade.GetButtonState());
    }

    [Fact]
    public void On_a_fresh_store_the_first_card_is_framed_the_starting_gun_is_free_and_the_others_are_locked()
    {
        using var game = new GameFixture();
        var rig = UpgradeRig.Start(game);

        rig.Open();

        // The four names fix the order of the expected frames, so exactly the first card may be
        // framed.
        Assert.Equal([true, false, false, false], new[] { "Pistol", "Shotgun", "Uzi", "Sniper" }.Select(g => rig.Card(g)._frame!.Enabled));
        Assert.Null(rig.Unlock("Pistol"));
        Assert.True(rig.Card("Pistol").Gun.isUnLock);
        Assert.NotNull(rig.Unlock("Shotgun"));
        Assert.Equal("60", rig.Upgrade("Pistol")._goldText!.Value);
        Assert.Equal("40", rig.Unlock("Shotgun")!._moneyText!.Value);
        Assert.False(rig.Unlock("Shotgun")!.GetButtonState()); // no money
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_money_unlock_at_exactly_the_price_leaves_no_money_and_the_unlock_is_kept()
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(CoinManager.MoneyKey, 40);
        var rig = UpgradeRig.Start(game);
        rig.Open();
        // The control is kept in a local because the rig finds none once the gun is unlocked, and
        // its badge is asked again at the end.
        var unlock = rig.Unlock("Shotgun")!;
        Assert.True(unlock.GetButtonState());

        rig.Pilot.Tap(unlock.GetComponent<Button>()!);

        Assert.Equal(0, CoinManager.instance!.Money);
        // The stage key has to reach the preferences, or the paid gun would be locked again at the
        // next start.
        Assert.Equal(1, game.Preferences.GetInt(GunCanvasControl.StageKeyPrefix + "Shotgun"));
        Assert.Null(rig.Unlock("Shotgun"));
        Assert.True(UpgradeRig.Shown(rig.Upgrade("Shotgun")));
        Assert.Equal(["W_Buy_Shotgun_ARIZONA_002", "W_Buy_Shotgun_002"], game.EventNames.Where(n => n.StartsWith("W_Buy_", StringComparison.Ordinal)));
        Assert.False(unlock.GetButtonState()); // asked after its stage went: the gun is unlocked now
    }

    /// <summary>
    /// Level 1 and level 2 sit on either side of the shotgun's limit. The stage key is left unset,
    /// so the stored player level alone decides.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void At_start_a_gun_is_free_only_from_its_level(int level, bool shotgunFree)
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(PlayerKey, level);
        var rig = UpgradeRig.Start(game);

        rig.Open();

        Assert.Equal(shotgunFree, rig.Unlock("Shotgun") is null);
        Assert.Equal(shotgunFree, rig.Card("Shotgun").Gun.isUnLock);
    }

    [Fact]
    public void Only_the_rewarded_upgrade_selects_its_gun()
    {
        using var game = new GameFixture();
        // The stored stage opens the shotgun without a purchase, which leaves the 100 gold for the
        // upgrade.
        game.Preferences.SetInt(GunCanvasControl.StageKeyPrefix + "Shotgun", 1);
        game.Preferences.SetInt(CoinManager.GoldKey, 100);
        var rig = UpgradeRig.Start(game, adReady: true);
        rig.Open();
        var shotgun = rig.Upgrade("Shotgun");

        rig.Pilot.Tap(shotgun._upgradeButton!);
        // The tuple reads shotgun level, selected gun and gold: the step costs 90 of the 100 gold,
        // and the selection stays on gun 0, the pistol.
        Assert.Equal((1, 0, 10), (game.Preferences.GetInt("ShotgunData"), GunsController.SelectedGun, CoinManager.instance!.Gold));
        Assert.True(rig.Card("Pistol")._frame!.Enabled);
        Assert.Equal(["1"], rig.Values("W_Upgrade_Shotgun_L_1_002"));

        Assert.True(UpgradeRig.Shown(shotgun._upgradeButtonWithAd)); // 10 gold is short of the next level's 160
        rig.Pilot.Tap(shotgun._upgradeButtonWithAd!);
        // The result names the upgrade control's own object as requester, and the state is read
        // only after 0.6 s of frames, not straight after the event.
        AdControl.OnGetRewardedResult.Invoke(shotgun.GameObject, true);
        game.Run(0.6f);

        // The rewarded step raises the level to 2 and selects gun 1, the shotgun, while the 10
        // gold stay untouched.
        Assert.Equal((2, 1, 10), (game.Preferences.GetInt("ShotgunData"), GunsController.SelectedGun, CoinManager.instance.Gold));
        Assert.Equal([false, true], new[] { "Pistol", "Shotgun" }.Select(g => rig.Card(g)._frame!.Enabled));
        Assert.Equal(["2"], rig.Values("W_Upgrade_WithRewarded_Shotgun_L_2_ARIZONA_002"));
        Assert.Empty(game.Errors);
    }
}
