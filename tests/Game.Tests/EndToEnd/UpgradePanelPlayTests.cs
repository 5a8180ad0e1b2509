/*
 * Works the upgrade panel by tapping its buttons, then checks that the preferences, the panel's
 * texts and the soldier agree. Gold, money and levels are written to the preferences before
 * UpgradeRig.Start builds the scene. Two of the tests then reload the game to prove that the
 * result was saved. The last one checks the camera that shows the soldier in the panel.
 */
using Conquest.Engine;
using Conquest.Game.Tests.Upgrade;

namespace Conquest.Game.Tests.EndToEnd;

public class UpgradePanelPlayTests
{
    [Fact]
    public void With_500_gold_and_80_money_a_level_a_free_shotgun_and_the_uzi_bought_selected_and_upgraded_survive_a_reload()
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(CoinManager.GoldKey, 500);
        game.Preferences.SetInt(CoinManager.MoneyKey, 80);
        var rig = UpgradeRig.Start(game);
        var pilot = rig.Pilot;
        // Looks the collider up at each call, so it also reads the new soldier after the reload.
        float Range() => pilot.Soldier.GetComponent<PlayerController>()!._sphereCollider!.Radius;

        rig.Open();
        // The open panel stops game time; closing it below must set the scale back to 1.
        Assert.Equal(0f, game.World.Time.TimeScale);
        var health = rig.Panel.GetComponentsInChildren<PlayerHPInfo>().Single();
        // The second text is the gain of the next level: 20% on 100 gives the 120 expected after
        // the tap.
        Assert.Equal(("100", "+20%"), (health._currentInfo!.Value, health._upgradeInfo!.Value));

        pilot.Tap(rig.Panel._upgradebutton!);
        // The first level costs 50 of the 500 gold. PlayerData counts levels from 0, so it now
        // holds 1.
        Assert.Equal(450, CoinManager.instance!.Gold);
        Assert.Equal(1, game.Preferences.GetInt("PlayerData"));
        Assert.Equal(("120", "+17%"), (health._currentInfo.Value, health._upgradeInfo.Value));
        Assert.Null(rig.Unlock("Shotgun")); // 1 + 1 reaches the shotgun's level 2

        pilot.Tap(rig.Unlock("Uzi")!.GetComponent<Button>()!);
        // The uzi's price takes all 80 money. Buying does not select it, so its card is tapped
        // next.
        Assert.Equal(0, CoinManager.instance.Money);
        pilot.Tap(rig.Card("Uzi")._button!);
        // Exactly one frame may be lit. The uzi is third in this list, and its stored index is 2.
        Assert.Equal([false, false, true, false], new[] { "Pistol", "Shotgun", "Uzi", "Sniper" }.Select(g => rig.Card(g)._frame!.Enabled));
        Assert.Equal(2, game.Preferences.GetInt(GunsController.SelectedGunKey));
        Assert.Equal(8.5f, Range());

        pilot.Tap(rig.Upgrade("Uzi")._upgradeButton!);
        // The upgrade costs 120 gold, 450 down to 330, and widens the range from 8.5 to 9 on the
        // soldier and on the card alike.
        Assert.Equal(330, CoinManager.instance.Gold);
        Assert.Equal(9f, Range());
        Assert.Equal("9", rig.Card("Uzi").GetComponentInChildren<WeaponDistanceInfo>()!._currentInfo!.Value);

        game.World.Input.Report(new InputState(false, default, true)); // the back key
        game.World.Step(0.02f);
        // Clears the report, so the back key is not still held in later steps.
        game.World.Input.Report(default);
        Assert.False(rig.Panel.GameObject.ActiveSelf);
        Assert.Equal(1f, game.World.Time.TimeScale);

        pilot.Reload();
        Assert.Equal((330, 0, 1, 2), (CoinManager.instance!.Gold, CoinManager.instance.Money, game.Preferences.GetInt("PlayerData"), GunsController.SelectedGun));
        Assert.Equal(9f, Range());
        rig.Open();
        Assert.True(rig.Card("Uzi")._frame!.Enabled);
        // Unlock gives null for a gun that needs no unlocking any more, so only the sniper still
        // has one.
        Assert.Equal([null, null, null], new[] { "Pistol", "Shotgun", "Uzi" }.Select(rig.Unlock));
        Assert.NotNull(rig.Unlock("Sniper"));
        // Fetched again, since the earlier component belonged to the panel before the reload.
        health = rig.Panel.GetComponentsInChildren<PlayerHPInfo>().Single();
        Assert.Equal(("120", "+17%"), (health._currentInfo!.Value, health._upgradeInfo!.Value));
        Assert.Empty(game.Errors);
    }

    /// <summary>Regression: the look switcher was in no template, so the soldier looked the same at every level.</summary>
    [Fact]
    public void A_level_up_to_a_listed_level_changes_the_soldiers_look_and_a_restart_shows_the_same_look()
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(CoinManager.GoldKey, 1000);
        // One level below the first that changes the look, so a single tap reaches it.
        game.Preferences.SetInt("PlayerData", Conquest.Content.Soldier.LookLevels[0] - 1);
        game.Preferences.SetInt(RankManager.CollectedKey, Conquest.Content.Soldier.LookLevels[0]);
        var rig = UpgradeRig.Start(game);
        // Both helpers search again at each call, which keeps them valid after the reload replaces
        // the soldier.
        UpdateController Looks() => rig.Pilot.Soldier.GetComponentInChildren<UpdateController>()!;
        IEnumerable<GameObject> Stages() => Enumerable.Range(0, Looks().Transform.ChildCount).Select(i => Looks().Transform.GetChild(i).GameObject);
        Assert.Equal("Recruit", Looks()._currentObject!.Name);

        rig.Open();
        rig.Pilot.Tap(rig.Panel._upgradebutton!);
        Assert.Equal(Conquest.Content.Soldier.LookLevels[0], game.Preferences.GetInt("PlayerData"));
        Assert.Equal("Veteran", Looks()._currentObject!.Name);
        Assert.Equal(1, game.Preferences.GetInt(StoredKeys.SoldierLookKey));
        // The recruit is no longer among the children once the veteran has taken its place; the
        // elite is still to come.
        Assert.Equal(["Veteran", "Elite"], Stages().Select(s => s.Name));

        rig.Pilot.Reload();
        Assert.Equal("Veteran", Looks()._currentObject!.Name);
        // After the restart only the stored look is active, and the later one waits switched off.
        Assert.Equal([true, false], Stages().Select(s => s.ActiveSelf));
        Assert.Empty(game.Errors);
    }

    /// <summary>Regression: the panel's view stood over the first city, so from the second city on it showed empty ground.</summary>
    [Fact]
    public void The_upgrade_panels_view_shows_the_soldier_in_a_later_city()
    {
        using var game = new GameFixture();
        Conquest.Content.BenchView.Store(game.Preferences, 5);
        var rig = UpgradeRig.Start(game);
        var view = rig.Pilot.Soldier.GetComponentInChildren<UpgradeMiniMapCamera>(includeInactive: true)!._camera!;
        // The view's camera is off while the panel is closed and comes on when it opens.
        Assert.False(view.Enabled);

        rig.Open();
        Assert.True(view.Enabled);
        var feet = rig.Pilot.Soldier.Transform.Position;
        // Without this the view check could pass with the soldier standing in the wrong city.
        Assert.True(System.Numerics.Vector3.Distance(feet, Conquest.Content.GameScene.CityCenter(5)) < Conquest.Content.GameScene.CitySpacing, "the soldier stands in the city won last");
        // One point just above the ground and one near head height: if both are in view, the
        // soldier is framed from foot to head.
        foreach (float height in new[] { 0.05f, 1.8f })
        {
            var seen = view.WorldToViewportPoint(feet + new System.Numerics.Vector3(0f, height, 0f));
            // Z above 0 means in front of the camera. The margins are 10% at the sides and 5% at
            // top and bottom, so a point at x = 0.95 fails though it is still on screen.
            Assert.True(seen.Z > 0f && seen.X is > 0.1f and < 0.9f && seen.Y is > 0.05f and < 0.95f, $"the soldier's point {height} up shows at {seen}");
        }
    }
}
