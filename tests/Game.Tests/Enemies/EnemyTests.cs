/*
 * Follows a foot soldier through its life: the walk to the shared path, the way back along it,
 * slow-downs, damage, death, and the return home or removal. Every test builds a GameFixture and
 * an EnemyRig, then makes its enemy through the rig, with numbers chosen so that times and
 * distances can be worked out by hand. Rig.Enemy gives one that has just woken, while rig.OnPath
 * steps the world until the tracker lists it. World time moves only through Run and Step, so the
 * waits in a test add up.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Enemies;

public class EnemyTests
{
    [Fact]
    public void A_woken_enemy_walks_straight_to_the_nearest_point_of_the_path_at_its_speed_then_follows_it_back()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        var home = game.World.CreateObject("home");
        var enemy = rig.Enemy(EnemyRig.Kind(speed: 4f), new Vector3(6f, 0f, 10f), home);
        var body = enemy.GetComponent<Collider>()!;

        Assert.Null(enemy.Transform.Parent); // it left what it hung under
        game.Run(1f);
        // One second at speed 4 takes it from x 6 to x 2. Its z stays at 10, as the path runs
        // along x 0 and the nearest point is straight across.
        Assert.Equal(2f, enemy.Transform.Position.X, 1);
        Assert.Equal(10f, enemy.Transform.Position.Z, 3);
        Assert.False(body.Enabled);
        Assert.DoesNotContain(enemy, rig.Tracker._enemies);

        game.Run(0.6f); // 6 units at 4 per second: there after 1.5 s
        Assert.Contains(enemy, rig.Tracker._enemies);
        Assert.True(body.Enabled);
        Assert.True(enemy.splineFollower!.IsFollowing);
        double reached = enemy.PathProgress;
        game.Run(1f);
        // Progress is a share of the whole path: 4 units of 40 are 0.1, subtracted because it
        // walks toward the origin.
        Assert.Equal(reached - (4.0 / EnemyRig.PathLength), enemy.PathProgress, 2); // toward the start of the path
    }

    [Fact]
    public void Without_a_shared_path_an_enemy_tries_again_every_half_second_and_walks_once_there_is_one()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game, withPath: false);
        var enemy = rig.Enemy(EnemyRig.Kind(speed: 4f), new Vector3(2f, 0f, 10f));
        // The tries at 0.5 and 1.0 s have both failed by now, and the enemy has not moved.
        game.Run(1.2f);
        Assert.Equal(new Vector3(2f, 0f, 10f), enemy.Transform.Position);

        rig.AddPath();
        game.Run(0.3f); // the try at 1.5 s finds it
        Assert.True(enemy.Transform.Position.X < 2f);
        // The 2 units to the path take half a second at speed 4.
        game.Run(0.5f);
        Assert.Contains(enemy, rig.Tracker._enemies);
    }

    [Fact]
    public void An_idle_enemy_walks_to_where_it_waited_even_when_it_first_found_no_path()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game, withPath: false);
        var post = game.World.CreateObject("post");
        post.Transform.Position = new Vector3(0f, 0f, 12f);
        var enemy = rig.Enemy(EnemyRig.Kind(speed: 4f), new Vector3(3f, 0f, 14f), holder: post.Transform, idle: true);
        Assert.Null(enemy.Transform.Parent);

        rig.AddPath();
        game.Run(0.6f); // the try at 0.5 s walks: an idle enemy is solid from the start of its walk
        Assert.True(enemy.GetComponent<Collider>()!.Enabled);
        Assert.DoesNotContain(enemy, rig.Tracker._enemies);
        game.Run(0.9f); // 3.6 units to the post at 4 per second: there at 1.4 s, then 0.1 s along the path
        Assert.Contains(enemy, rig.Tracker._enemies);
        Assert.Equal(0f, enemy.Transform.Position.X, 3);
        Assert.InRange(enemy.Transform.Position.Z, 11.4f, 12f); // not the point of the path nearest to it (z 14)
    }

    [Fact]
    public void A_killing_hit_counts_one_kill_adds_the_rank_points_and_drops_the_gold_then_the_money_around_it()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        var enemy = rig.OnPath(EnemyRig.Kind(health: 50f, rank: 3.7f, gold: 2, money: 1));
        var at = enemy.Transform.Position;

        enemy.TakeDamage(50f);

        Assert.True(enemy.isDead);
        Assert.Equal(1, rig.Kills);
        // Of 3.7 rank points, 3 are added: the fraction is cut off, not rounded.
        Assert.Equal(3, RankManager.instance!.Rank);
        Assert.DoesNotContain(enemy, rig.Tracker._enemies);
        Assert.False(enemy.GetComponent<Collider>()!.Enabled);
        Assert.False(enemy.healthBar!.GameObject.ActiveSelf);
        Assert.False(enemy.splineFollower!.Follow);
        Assert.Equal(["gold", "gold", "money"], rig.Drops.Select(d => d.Kind));
        Assert.All(rig.Drops, d =>
        {
            Assert.Equal(1.2f, d.At.Y);
            Assert.InRange(d.At.X - at.X, -3f, 3f);
            Assert.InRange(d.At.Z - at.Z, -3f, 3f);
        });

        // A further hit on the dead enemy must neither count nor drop again.
        enemy.TakeDamage(50f);
        Assert.Equal(1, rig.Kills);
        Assert.Equal(3, rig.Drops.Count);
    }

    [Fact]
    public void A_kill_drops_at_most_the_bound_of_each_currency_whatever_its_kind_asks()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        // The gold asks for far more than the bound and the money for just one more, so both a
        // huge number and the exact edge are covered.
        var enemy = rig.OnPath(EnemyRig.Kind(health: 1f, gold: int.MaxValue, money: EnemyBase.MaxPickupsPerKill + 1));

        enemy.TakeDamage(1f);

        Assert.Equal(EnemyBase.MaxPickupsPerKill, rig.Drops.Count(d => d.Kind == "gold"));
        Assert.Equal(EnemyBase.MaxPickupsPerKill, rig.Drops.Count(d => d.Kind == "money"));
    }

    [Fact]
    public void An_enemy_touching_something_that_takes_damage_dies_first_deals_its_damage_and_drops_nothing()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        var crate = Crate.Make(game.World, new Vector3(0f, 0f, 14f));
        // It starts at z 16 and walks toward the origin, so it meets the crate at z 14 within the
        // half second.
        var enemy = rig.OnPath(EnemyRig.Kind(speed: 4f, damage: 7f), z: 16f);
        bool? deadWhenHit = null;
        // The crate calls this before it loses health, so the flag tells whether the enemy was
        // already dead when its damage landed.
        crate.Hit = () => deadWhenHit = enemy.isDead;

        game.Run(0.5f);
        Assert.True(enemy.isDead);
        Assert.True(deadWhenHit);
        Assert.Equal(93f, crate.Health);
        Assert.Equal(1, rig.Kills);
        Assert.Empty(rig.Drops);

        // Still with its health: a hit that brings it to 0 drops its pickups, with no second kill.
        enemy.TakeDamage(1000f);
        Assert.Equal(1, rig.Kills);
        Assert.Equal(3, rig.Drops.Count);
    }

    /// <summary>
    /// Of 100 health, 33 and 30 are lost and 37 remain. Points at 0.995 or 0.005 are inside the
    /// view and still spared, while 0.02 and 0.98 are hit: a thin margin at the edge of the screen
    /// does not count.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 37f)]
    [InlineData(0.995f, 0.5f, 100f)]
    [InlineData(0.5f, 0.005f, 100f)]
    [InlineData(0.02f, 0.98f, 37f)]
    public void The_nuke_costs_an_enemy_on_screen_a_third_of_its_kinds_health_and_30(float x, float y, float left)
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        var enemy = rig.OnPath(EnemyRig.Kind(health: 100f, speed: 0.001f));
        // Taken off the path and nearly without speed, so it stays at the chosen screen point
        // until the nuke goes off.
        enemy.splineFollower!.Follow = false;
        enemy.Transform.Position = rig.Camera.ViewportToWorldPoint(new Vector3(x, y, 30f));

        EventManager.OnCompletedNuke.Invoke();

        Assert.Equal(left, enemy.CurrentHealth, 3);
    }

    [Fact]
    public void A_slow_down_lasts_two_seconds_and_a_new_one_starts_them_again()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        var enemy = rig.OnPath(EnemyRig.Kind(speed: 4f, slowSpeed: 0.5f));
        var follower = enemy.splineFollower!;

        enemy.SetEnemySlowMotion();
        Assert.Equal(2f, follower.Speed);
        game.Run(1.5f);
        enemy.SetEnemySlowMotion();
        // This is 3.4 s after the first slow-down but 1.9 s after the second. A speed still at 2
        // proves that the second began a new two seconds, and 0.2 s later they are over.
        game.Run(1.9f);
        Assert.Equal(2f, follower.Speed);
        game.Run(0.2f);
        Assert.Equal(4f, follower.Speed);
    }

    [Fact]
    public void A_dead_enemy_lies_three_seconds_sinks_ten_units_in_two_and_waits_asleep_at_home_at_full_health()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        var home = game.World.CreateObject("home");
        home.Transform.Position = new Vector3(5f, 0f, 5f);
        var enemy = rig.OnPath(EnemyRig.Kind(health: 50f), home: home);
        float y = enemy.Transform.Position.Y;
        enemy.TakeDamage(80f);

        // The checks come at 2.96, 3.98 and 5.04 s after the death: still lying, about halfway
        // through the sink, and just after its end at 5 s.
        game.Run(2.96f);
        Assert.Equal(y, enemy.Transform.Position.Y, 3);
        game.Run(1.02f);
        Assert.InRange(enemy.Transform.Position.Y, y - 9.9f, y - 0.1f); // sinking
        game.Run(1.06f);

        Assert.False(enemy.GameObject.ActiveSelf);
        Assert.Same(home.Transform, enemy.Transform.Parent);
        Assert.Equal(Vector3.Zero, enemy.Transform.LocalPosition);
        // The hit took more than the whole 50, so this health was restored for the next use.
        Assert.Equal(50f, enemy.CurrentHealth);
        Assert.True(enemy.healthBar!.GameObject.ActiveSelf);
        Assert.False(enemy.splineFollower!.IsSubscribed);

        // Woken again, it walks back to the path without being attached to it anew, and lives again.
        enemy.GameObject.SetActive(true);
        Assert.False(enemy.isDead);
        game.Run(2f);
        Assert.Contains(enemy, rig.Tracker._enemies);
    }

    [Fact]
    public void A_dead_enemy_without_a_home_disappears_half_a_second_after_its_sink()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        var enemy = rig.OnPath(EnemyRig.Kind());
        enemy.TakeDamage(1000f);

        // Lying takes 3 s, sinking 2 s and the last wait 0.5 s, so the enemy goes at 5.5 s. It is
        // looked at just before that, at 5.46 s, and just after, at 5.56 s.
        game.Run(5.46f);
        Assert.True(enemy.IsAlive());
        game.Run(0.1f);
        Assert.False(enemy.IsAlive());
    }

    public static TheoryData<string> Failures => ["a win listener throws", "no enemy manager", "no health bar"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_death_whose_sequence_fails_still_counts_one_kill_leaves_the_list_goes_at_once_and_is_reported(string failure)
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        var enemy = rig.OnPath(EnemyRig.Kind());
        int wins = 0;
        // Added ahead of the listener that throws, so the win is counted before the failure.
        EventManager.OnWin.AddListener(() => wins++);
        switch (failure)
        {
            case "a win listener throws":
                // With a single enemy to kill, this death raises the win, and so the failure comes
                // from inside the death itself.
                rig.Progress.enemyCount = 1;
                EventManager.OnWin.AddListener(() => throw new InvalidOperationException("the panel is missing"));
                break;
            case "no enemy manager":
                game.World.Destroy(rig.Tracker.GameObject);
                // A step lets the removal of the tracker take effect before the enemy dies.
                game.World.Step(0.02f);
                break;
            case "no health bar":
                enemy.healthBar = null;
                break;
        }

        // Read after the switch, because one case has just changed it. That case expects 0
        // remaining and one win, the others 999 remaining and no win.
        int total = rig.Progress.enemyCount;
        enemy.TakeDamage(1000f);
        game.World.Step(0.02f);

        // Counted once: a second count would leave one fewer remaining (and raise the win again).
        Assert.Equal(total - 1, rig.Progress.remainingEnemy);
        Assert.Equal(total == 1 ? 1 : 0, wins);
        // Gone after a single step: a failed death skips the lying and the sinking.
        Assert.False(enemy.IsAlive());
        Assert.DoesNotContain(enemy, EnemyManager.instance?._enemies ?? []);
        Assert.Single(game.EventNames, n => n.StartsWith("Crash_", StringComparison.Ordinal));
    }
}
