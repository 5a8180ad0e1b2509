/*
 * Checks the single TurretInfoCanvas that is shared by all turret spots: its figures, its upgrade
 * markers, its place and its fade. Panel builds the managers and returns the canvas they publish
 * as a static instance. The tests then call SetInfo with a turret and its "Info" object, as if the
 * soldier had stepped on that spot.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Turrets;

public class InfoPanelTests
{
    [Fact]
    public void The_markers_follow_the_turret_shown_against_its_next_row_and_none_show_at_the_last()
    {
        using var game = new GameFixture();
        // Each row changes different figures from the one before. From row 0 to 1 damage (10 to
        // 12) and distance (8 to 9) grow, so those two markers show; from row 1 to 2 only the
        // delay drops (0.8 to 0.6).
        var rows = new[]
        {
            TurretRig.Row(damage: 10f, attackDelay: 0.8f, distance: 8f),
            TurretRig.Row(damage: 12f, attackDelay: 0.8f, distance: 9f),
            TurretRig.Row(damage: 12f, attackDelay: 0.6f, distance: 9f),
            TurretRig.Row(damage: 15f, attackDelay: 0.5f, distance: 10f),
        };
        var panel = Panel(game);
        var data = TurretRig.Kind(rows);
        var first = TurretRig.Build(game, data, level: 0).Controller;
        var second = game.World.Instantiate(Conquest.Content.Turrets.GunTurret(data, 1, last: false)).GetComponent<TurretController>()!;
        var last = game.World.Instantiate(Conquest.Content.Turrets.GunTurret(data, 3, last: true)).GetComponent<TurretController>()!;
        game.World.Step(0.02f);

        // The level text is the row index plus one, so the turret at row 3 reads "4", and with no
        // next row it shows no marker.
        foreach (var (turret, damage, delay, range, level) in new[] { (first, true, false, true, "1"), (second, false, true, false, "2"), (last, false, false, false, "4") })
        {
            panel.SetInfo(turret, turret.Transform.Find("Info")!.GameObject);
            Assert.Equal((damage, delay, range), (panel._damageUpgradeImage!.ActiveSelf, panel._fireRateUpgradeImage!.ActiveSelf, panel._distanceUpgradeImage!.ActiveSelf));
            Assert.Equal(level, panel._levelText!.Value);
        }

        // The loop ended on the last turret, so the texts hold the figures of row 3.
        Assert.Equal("15", panel._damageText!.Value);
        Assert.Equal("0.5", panel._fireRateText!.Value);
        Assert.Equal("10", panel._distanceText!.Value);
    }

    [Fact]
    public void Standing_in_two_spots_one_after_the_other_moves_the_one_panel_and_fades_it_in_from_zero_and_leaving_the_first_hides_it_for_good()
    {
        using var game = new GameFixture();
        var panel = Panel(game);
        var rig = TurretRig.Build(game);
        var other = game.World.Instantiate(Conquest.Content.Turrets.GunTurret(rig.Data, 1, last: false), new Vector3(10f, 0f, 0f), Quaternion.Identity);
        game.World.Step(0.02f);
        var group = panel._canvasGroup!;
        var spotA = rig.Turret.Transform.Find("Info")!.GameObject;
        var spotB = other.Transform.Find("Info")!.GameObject;

        panel.SetInfo(rig.Controller, spotA);
        game.Run(0.3f);
        // The range catches the fade under way: begun, but not finished after 0.3 seconds.
        Assert.InRange(group.Alpha, 0.3f, 0.99f);
        Assert.Equal(spotA.Transform.TransformPoint(TurretInfoCanvas.SpotOffset), panel.Transform.Position);
        // The offset is 2 units long; the final 3 is the number of decimals compared.
        Assert.Equal(2f, Vector3.Distance(spotA.Transform.Position, panel.Transform.Position), 3);

        panel.SetInfo(other.GetComponent<TurretController>(), spotB);
        game.World.Step(0.02f);
        Assert.InRange(group.Alpha, 0f, 0.1f); // the fade began again from 0
        Assert.Equal(spotB.Transform.TransformPoint(TurretInfoCanvas.SpotOffset), panel.Transform.Position);

        // HidePanel takes no spot, so it hides the panel although it now shows the second turret.
        panel.HidePanel(); // the soldier leaves the first spot
        game.Run(1f);
        Assert.Equal(0f, group.Alpha);
        // One root object with a canvas proves that the panel was moved and not copied.
        Assert.Single(game.World.Scenes.ActiveScene.GetRootObjects(), o => o.GetComponentInChildren<TurretInfoCanvas>() is not null);
    }

    private static TurretInfoCanvas Panel(GameFixture game)
    {
        Conquest.Content.Turrets.BuildManagers(game.World.CreateObject("managers"));
        return TurretInfoCanvas.instance!;
    }
}
