/*
 * Checks a gun turret's cycle from idle to attack and back, the order of its target list, the
 * timing and reuse of its bullets, and the row offered as its upgrade. TurretRig builds the turret
 * at the origin and exposes its states and gun. Tests place bodies outside the range and move them
 * in, then advance the world in small steps and see which state is enabled or how many bullets
 * exist.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;
using Conquest.Game.Tests.Weapons;

namespace Conquest.Game.Tests.Turrets;

public class TurretTests
{
    /// <summary>
    /// The default row has a range of 8, so 30 units lies outside it and 4 units inside.
    /// </summary>
    private static readonly Vector3 Far = new(30f, 0f, 0f);
    private static readonly Vector3 Inside = new(4f, 0f, 0f);

    [Fact]
    public void Anything_entering_the_range_wakes_the_turret_but_with_no_enemy_listed_it_goes_back_to_idle_next_step_without_a_shot()
    {
        using var game = new GameFixture();
        var rig = TurretRig.Build(game);
        var crate = Crate.Make(game.World, Far);
        crate.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        // A step with the crate outside comes first, so that the move below counts as entering the
        // range.
        game.World.Step(0.02f);

        crate.GetComponent<Rigidbody>()!.Position = Inside;
        game.World.Step(0.02f);
        Assert.True(rig.Attack.Enabled);
        Assert.True(rig.Gun.Enabled);
        Assert.False(rig.Normal.Enabled);

        game.World.Step(0.02f);
        Assert.False(rig.Attack.Enabled);
        Assert.False(rig.Gun.Enabled);
        Assert.True(rig.Normal.Enabled);
        rig.Run(2f);
        // The gun has one child from the start; a bullet made and put back would be a second.
        Assert.Equal(1, rig.Gun.Transform.ChildCount); // no bullet was ever made
        Assert.Equal(0, crate.HitCount);
    }

    [Fact]
    public void Enemies_are_listed_once_and_sorted_by_path_progress_an_enemy_without_a_follower_first_and_ties_in_entry_order()
    {
        using var game = new GameFixture();
        var rig = TurretRig.Build(game);
        var path = game.World.CreateObject("path").AddComponent<SplinePath>();
        path.SetPoints([new Vector3(0f, 0f, -50f), new Vector3(0f, 0f, 50f)]);
        Dummy On(double percent, string name)
        {
            var enemy = Dummy.Make(game.World, Far, volume: false);
            enemy.GameObject.Name = name;
            var follower = enemy.GameObject.AddComponent<SplineFollower>();
            follower.Path = path;
            follower.Restart(percent);
            enemy.splineFollower = follower;
            return enemy;
        }

        var a = On(0.5, "A");
        var b = On(0.3, "B");
        var tie = On(0.3, "B2");
        var c = Dummy.Make(game.World, Far, volume: false);
        c.GameObject.Name = "C";

        // The second a and b are ignored. C has no follower and goes first, B and B2 tie at 0.3
        // and keep their entry order, and A at 0.5 comes last.
        foreach (var enemy in new EnemyBase[] { a, b, a, tie, c, b })
        {
            rig.Attack.AddEnemy(enemy);
        }

        Assert.Equal(["C", "B", "B2", "A"], rig.Attack.enemies.Select(e => e.Name));
    }

    [Fact]
    public void The_first_shot_comes_one_attack_delay_after_the_switch_and_a_second_bullet_is_made_only_while_the_first_is_out()
    {
        using var game = new GameFixture();
        // Flights of 8 units at 4 a second take 2 s: longer than the 0.5 s between shots.
        var rig = TurretRig.Build(game, TurretRig.Kind(TurretRig.Row(attackDelay: 0.5f, bulletSpeed: 4f, distance: 8f), TurretRig.Row()));
        var enemy = rig.Enemy(Far);
        game.World.Step(0.02f);
        enemy.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 0f, 7f);
        game.World.Step(0.02f);
        Assert.True(rig.Attack.Enabled);
        float switched = game.World.Time.TimeSinceStart;

        // Stops just short of the 0.5 second delay, so nothing has been made; the next 0.06
        // seconds pass it.
        rig.Run(0.46f);
        Assert.Equal(1, rig.Gun.Transform.ChildCount);
        rig.Run(0.06f);
        // Adding both counts finds a bullet whether it rests under the gun or flies as a root
        // object: 1 child and 0 flying before the shot, 1 and 1 after it.
        Assert.Equal(2, rig.Gun.Transform.ChildCount + Flying(game)); // one bullet made, now in flight
        Assert.Equal(1, Flying(game));
        Assert.Equal(0.5f, game.World.Time.TimeSinceStart - switched, 1);

        // Reaches about 1.02 seconds after the switch, past the second shot, while the first
        // bullet still has most of its 2 second flight ahead.
        rig.Run(0.5f);
        Assert.Equal(2, Flying(game)); // the first still out: a second was made
        rig.Run(3f);
        Assert.NotEmpty(enemy.Hits);
        Assert.All(enemy.Hits, hit => Assert.Equal(10f, hit.Damage));
    }

    /// <summary>
    /// Level 0 offers row 1 and level 2 offers row 3; level 3 has no next row and offers its own.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    public void The_upgrade_info_is_the_next_row_or_the_row_in_use_at_the_last(int level, int shown)
    {
        using var game = new GameFixture();
        var rows = Enumerable.Range(0, 4).Select(i => TurretRig.Row(piece: 10 * i, distance: 5f + i)).ToArray();
        var rig = TurretRig.Build(game, TurretRig.Kind(rows), level);

        Assert.Same(rows[shown], rig.Controller.UpgradeInfo);
        // The turret's row carries its own index as its level, although Row leaves that field
        // unset.
        Assert.Equal(level, rows[level].level);
        Assert.Equal(10 * level, rig.Controller.GetPiece());
        Assert.Equal(5f + level, rig.Turret.Transform.GetChild(0).GetComponent<SphereCollider>()!.Radius);
    }

    /// <summary>
    /// Bullets in flight are active root objects, so one waiting under the gun is not counted.
    /// </summary>
    private static int Flying(GameFixture game) =>
        game.World.Scenes.ActiveScene.GetRootObjects().Count(o => o.ActiveSelf && o.GetComponent<TurretBullet>() is not null);
}
