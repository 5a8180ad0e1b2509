/*
 * Follows bullets from launch to rest. GunRig tests fire a whole gun and let time run, while tests
 * that span all bullet kinds build an owner with Owner and launch one bullet with Launch. A bullet
 * at rest is an inactive child of its muzzle; activating it launches it, and in flight it has no
 * parent, so tests find it among the scene's root objects. When the flight ends it returns to the
 * muzzle to be used again.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;
using ContentGuns = Conquest.Content.Guns;

namespace Conquest.Game.Tests.Weapons;

public class BulletTests
{
    [Fact]
    public void A_bullet_that_finds_no_target_rests_again_in_the_frame_it_was_fired()
    {
        using var game = new GameFixture();
        // No target is set up after this, so the shot that falls due at 0.5 s has nothing to aim
        // at.
        var rig = GunRig.Build<PistolShoot>(game, ContentGuns.PistolBullet, GunRig.Row(attackDelay: 0.5f));
        rig.Fire();
        rig.Run(0.5f);

        var bullet = Assert.Single(rig.Muzzle.GetChild(0).GameObject.GetComponents<BulletBase>());
        Assert.False(bullet.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, bullet.Transform.LocalPosition);
        Assert.True(bullet.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(game.World.Tweens.IsTweening(bullet.Transform));
        // The pair counts resting bullets first and flying ones second.
        Assert.Equal((1, 0), rig.Bullets());
    }

    [Fact]
    public void A_bullet_that_touches_nothing_flies_its_range_level_from_the_muzzle_then_rests()
    {
        using var game = new GameFixture();
        var rig = GunRig.Build<PistolShoot>(game, ContentGuns.PistolBullet, GunRig.Row(attackDelay: 0.5f, bulletSpeed: 20f, distance: 8f));
        var target = rig.Aim(new Vector3(3f, 6f, 4f)); // up and to the side: the flight stays at muzzle height
        rig.Fire();
        rig.Run(0.5f);
        // A flying bullet has left the muzzle and is a root object; Single also proves that just
        // one was fired.
        var bullet = rig.Muzzle.Root.GameObject.Scene!.GetRootObjects().Single(o => o.GetComponent<BulletBase>() is not null);
        var trail = bullet.GetComponent<TrailRenderer>()!;

        var path = new List<Vector3>();
        float launched = game.World.Time.TimeSinceStart;
        while (bullet.ActiveSelf)
        {
            // The position is taken before each step, so the last entry is where the bullet was
            // last seen active, not its place back at the muzzle.
            path.Add(bullet.Transform.Position);
            rig.Run(GunRig.Frame);
            target.isDead = true; // a target dying in mid-flight does not stop the bullet
        }

        // The expected direction drops the height difference and starts from the muzzle, which
        // sits GunRig.Barrel ahead of the origin.
        var flat = Vector3.Normalize(new Vector3(3f, 0f, 4f - GunRig.Barrel));
        var end = rig.MuzzlePosition + (flat * 8f);
        Assert.Equal(0.4f, game.World.Time.TimeSinceStart - launched, GunRig.Frame + 1e-4f); // 8 units at 20 a second
        Assert.All(path, p => Assert.Equal(GunRig.MuzzleHeight, p.Y, 4));
        // The end may differ slightly because flight is sampled per frame, but no sample may lie
        // beyond the range of 8.
        Assert.True(Vector3.Distance(path[^1], end) < 0.05f, $"ended at {path[^1]}, not {end}");
        Assert.All(path, p => Assert.True(Vector3.Distance(p, rig.MuzzlePosition) <= 8f + 1e-3f));
        Assert.Same(rig.Muzzle, bullet.Transform.Parent);
        // Points left in the trail would show as a streak from the old flight when the bullet is
        // launched again.
        Assert.Equal(0, trail.PointCount);
        // Aiming alone deals no damage: the target keeps its 1000 health because the bullet never
        // touched it.
        Assert.Equal(0f, target.Health - 1000f);
    }

    /// <summary>
    /// A pellet carries a third of the gun's damage, 12 / 3 = 4, and only the sniper bullet flies
    /// on after a hit.
    /// </summary>
    public static TheoryData<string, float, bool> Hits => new()
    {
        // bullet kind, damage dealt by a 12-damage gun, whether the hit ends the flight
        { "pistol", 12f, true },
        { "shotgun", 4f, true },
        { "drone", 12f, true },
        { "sniper", 12f, false },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Damage_goes_to_what_the_bullet_touches_through_IDamagable_and_it_flies_through_volumes_without_one_and_its_own_side(string kind, float damage, bool ends)
    {
        using var game = new GameFixture();
        var rig = GunRig.Build<PistolShoot>(game, Template(kind), GunRig.Row(damage: 12f, attackDelay: 0.5f, bulletSpeed: 20f, distance: 8f));
        // The target stands 30 units off, far past the range of 8, so it gives a direction and
        // nothing more.
        var aimed = rig.Aim(new Vector3(0f, GunRig.MuzzleHeight, 30f));
        var friend = Crate.Make(game.World, new Vector3(0f, 1f, 1.5f), layer: 0); // where the soldier and his side stand
        // The wall is on the target layer and has a collider but no IDamagable, so the bullet
        // meets it and must pass through to the crate behind.
        var wall = game.World.CreateObject("wall");
        wall.Layer = GunRig.TargetLayer;
        wall.Transform.Position = new Vector3(0f, 1f, 2.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(2f, 3f, 0.2f);
        var crate = Crate.Make(game.World, new Vector3(0f, 1f, 4.5f));

        rig.Fire();
        // The bullet has flown for 0.25 s, about 5 units at 20 a second. That is past the crate
        // but short of the range of 8, so a sniper bullet is still in the air when counted.
        rig.Run(0.75f); // fired at 0.5 s; the crate is 4 units on, the range ends past it

        Assert.Equal(damage, crate.Damage, 4);
        Assert.Equal(1, crate.HitCount);
        Assert.Equal(0, friend.HitCount);
        Assert.Equal(0f, aimed.Health - 1000f); // the target aimed at has no volume here
        Assert.Equal(ends ? (1, 0) : (0, 1), rig.Bullets());
    }

    [Fact]
    public void A_sniper_bullet_damages_up_to_its_hit_count_and_the_next_contact_ends_its_flight_without_damage()
    {
        using var game = new GameFixture();
        var rig = GunRig.Build<PistolShoot>(game, ContentGuns.SniperBullet, GunRig.Row(damage: 40f, attackDelay: 0.5f, bulletSpeed: 20f, distance: 12f));
        rig.Aim(new Vector3(0f, GunRig.MuzzleHeight, 30f));
        // The crates stand at z = 2, 3.5, 5, 6.5 and 8, all inside the range of 12, so only the
        // hit count can spare the last two.
        var crates = Enumerable.Range(0, 5).Select(i => Crate.Make(game.World, new Vector3(0f, 1f, 2f + (1.5f * i)))).ToArray();

        rig.Fire();
        // The shot leaves at 0.5 s and reaches the fourth crate about 0.3 s later, whereas a
        // flight over the full range would last until 1.1 s.
        rig.Run(0.9f);
        Assert.Equal([40f, 40f, 40f, 0f, 0f], crates.Select(c => c.Damage));
        Assert.Equal((1, 0), rig.Bullets()); // ended at the fourth crate, short of its range

        // The second shot leaves at 1.0 s and has 0.4 s to reach the fourth crate again before the
        // total of 1.4 s.
        rig.Run(0.5f);
        Assert.Equal([80f, 80f, 80f, 0f, 0f], crates.Select(c => c.Damage)); // the count starts again each flight
    }

    [Fact]
    public void Shotgun_pellets_of_one_volley_aim_at_the_target_with_their_own_offsets_and_each_deals_a_third()
    {
        using var game = new GameFixture();
        var log = new LaunchLog();
        var rig = GunRig.Build<ShutGunShoot>(game, log.Pellet(), GunRig.Row(damage: 12f, attackDelay: 0.05f, bulletSpeed: 40f, distance: 8f));
        var target = new Vector3(2f, 0f, 5f);
        rig.Aim(target);
        rig.Fire();
        // A volley every 0.05 s gives 40 volleys in 2 s, and three pellets each make the 120
        // launches; the extra 0.01 s keeps the last volley from being lost to rounding.
        rig.Run(2.01f);

        var offsets = log.Launches.Select(l => l.Aim - target).ToList();
        Assert.Equal(120, offsets.Count);
        Assert.All(offsets, o =>
        {
            Assert.InRange(o.X, -0.1f, 0.1f);
            Assert.Equal(0f, o.Y);
            Assert.InRange(o.Z, 0f, 1f);
        });
        // Staying within the limits would also hold for pellets without any spread, so the
        // extremes must come close to both ends of each range.
        Assert.True(offsets.Min(o => o.X) < -0.08f && offsets.Max(o => o.X) > 0.08f);
        Assert.True(offsets.Min(o => o.Z) < 0.1f && offsets.Max(o => o.Z) > 0.9f);
        // Launches are logged in firing order, so each group of three is one volley: the same
        // moment, three different aims.
        Assert.All(log.Launches.Chunk(3), volley =>
        {
            Assert.Single(volley.Select(l => l.Time).Distinct());
            Assert.Equal(3, volley.Select(l => l.Aim).Distinct().Count());
        });

        // With the shooter off, the pellets in flight come to rest, and the muzzle's first child
        // can be used to strike a crate directly.
        rig.Shooter.Enabled = false;
        rig.Run(0.5f);
        var crate = game.World.CreateObject("crate").AddComponent<Crate>();
        rig.Muzzle.GetChild(0).GetComponent<BulletBase>()!.Hit(crate);
        Assert.Equal(4f, crate.Damage);
    }

    public static TheoryData<string> Kinds => ["pistol", "shotgun", "sniper", "drone", "turret"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_bullet_whose_target_vanished_reports_it_and_rests_so_its_gun_keeps_firing(string kind)
    {
        using var game = new GameFixture();
        var (muzzle, enemies, data, state) = Owner(game, kind);
        var gone = Dummy.Make(game.World, new Vector3(0f, 0f, 5f));
        enemies.Add(gone);
        // The destroyed enemy stays in the owner's list, and the step lets the removal take effect
        // before the bullet looks for its target.
        game.World.Destroy(gone.GameObject);
        game.World.Step(GunRig.Frame);

        var bullet = Launch(game, Template(kind), muzzle, data, state);
        Assert.False(bullet.GameObject.ActiveSelf);
        Assert.Same(muzzle, bullet.Transform.Parent);
        // Assert.Single makes this exact: one vanished target is reported once, not on every
        // frame.
        Assert.StartsWith("Crash_", Assert.Single(game.EventNames));

        // A live enemy takes the same slot, and activating the same bullet again is a full new
        // launch, which must add no further report.
        enemies[0] = Dummy.Make(game.World, new Vector3(0f, 0f, 5f));
        bullet.GameObject.SetActive(true);
        Assert.Null(bullet.Transform.Parent); // the same bullet flies this time
        Assert.Single(game.EventNames);
    }

    [Fact]
    public void A_gun_without_an_attack_state_keeps_firing_bullets_that_report_it_and_rest()
    {
        using var game = new GameFixture();
        var log = new LaunchLog();
        var rig = GunRig.Build<PistolShoot>(game, log.Pistol(), GunRig.Row(attackDelay: 0.5f));
        rig.Shooter.SetAttackState<AttackState?>(null);
        rig.Fire();
        rig.Run(1.1f);

        // Shots fall due at 0.5 s and 1.0 s, so 1.1 s holds two reports. Only one bullet was made,
        // since it rests in time to serve the second shot.
        Assert.Equal(2, game.EventNames.Count(n => n.StartsWith("Crash_", StringComparison.Ordinal)));
        Assert.Equal(1, log.Made);
        Assert.Equal((1, 0), rig.Bullets());
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The drone bullet covers 3 * 6 = 18 units along (0, 4, 5), whose length is the root of 41, so
    /// it climbs 18 * 4 / 6.403, about 11.2, above the muzzle. The others fly 6 units level.
    /// </summary>
    public static TheoryData<string, float, float> Flights => new()
    {
        // kind, how far it flies for a gun or turret range of 6, how high it ends (the target is 4 up and 5 on)
        { "pistol", 6f, GunRig.MuzzleHeight },
        { "drone", 18f, GunRig.MuzzleHeight + (18f * 4f / MathF.Sqrt(41f)) },
        { "turret", 6f, GunRig.MuzzleHeight },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void The_drone_bullet_flies_three_ranges_toward_the_target_in_3D_and_the_others_stay_at_muzzle_height(string kind, float reach, float height)
    {
        using var game = new GameFixture();
        var (muzzle, enemies, data, state) = Owner(game, kind);
        // Without a volume the target can't be hit, so the range alone ends the flight.
        enemies.Add(Dummy.Make(game.World, muzzle.Position + new Vector3(0f, 4f, 5f), volume: false));

        var bullet = Launch(game, Template(kind), muzzle, data, state);
        var start = muzzle.Position;
        var last = start;
        // The cap of 400 frames turns a bullet that never rests into a failed assertion instead of
        // an endless loop.
        for (int i = 0; i < 400 && bullet.GameObject.ActiveSelf; i++)
        {
            last = bullet.Transform.Position;
            game.World.Step(GunRig.Frame);
        }

        Assert.False(bullet.GameObject.ActiveSelf);
        Assert.Equal(reach, Vector3.Distance(start, last), 1);
        Assert.Equal(height, last.Y, 1);
    }

    [Fact]
    public void A_bullet_whose_gun_is_gone_when_it_lands_goes_too_instead_of_hanging_in_the_air()
    {
        using var game = new GameFixture();
        var rig = GunRig.Build<PistolShoot>(game, ContentGuns.PistolBullet, GunRig.Row(attackDelay: 0.5f, bulletSpeed: 20f, distance: 8f));
        rig.Aim(new Vector3(0f, GunRig.MuzzleHeight, 30f));
        rig.Fire();
        // 0.02 s after the shot the bullet is in flight and detached, so destroying the gun does
        // not take it along.
        rig.Run(0.52f);
        var bullet = rig.Muzzle.Root.GameObject.Scene!.GetRootObjects().Single(o => o.GetComponent<BulletBase>() is not null);

        game.World.Destroy(rig.Shooter.Transform.Root.GameObject);
        // One second outlasts the 0.4 s flight, so the bullet has reached its end with no muzzle
        // to return to.
        rig.Run(1f);

        Assert.False(bullet.IsAlive());
        Assert.Empty(game.Errors.ToList());
    }

    /// <summary>
    /// A name without an arm of its own gets the turret bullet, so a misspelt kind would pass as a
    /// turret.
    /// </summary>
    private static Prefab Template(string kind) => kind switch
    {
        "pistol" => ContentGuns.PistolBullet,
        "shotgun" => ContentGuns.ShotgunPellet,
        "sniper" => ContentGuns.SniperBullet,
        "drone" => ContentGuns.DroneBullet,
        _ => ContentGuns.TurretBullet,
    };

    /// <summary>A muzzle facing +Z at <see cref="GunRig.MuzzleHeight"/> and the owner of its bullets: a gun's attack state, or a turret.</summary>
    private static (Transform Muzzle, List<EnemyBase> Enemies, object Data, object State) Owner(GameFixture game, string kind)
    {
        // These tests do without GunRig.Build, so the physics layers have to be set here before
        // anything can collide.
        Conquest.Content.Guns.SetLayers(game.World.Physics);
        var muzzle = game.World.CreateObject("muzzle").Transform;
        muzzle.Position = new Vector3(0f, GunRig.MuzzleHeight, 0f);
        if (kind == "turret")
        {
            var turret = muzzle.GameObject.AddComponent<TurretController>();
            turret.turretInfo = new TurretInfo { damage = 12f, attackDelay = 0.5f, bulletSpeed = 20f, distance = 6f };
            turret.turretAttackState = muzzle.GameObject.AddComponent<TurretAttackState>();
            return (muzzle, turret.turretAttackState.enemies, turret, turret.turretAttackState);
        }

        var state = muzzle.GameObject.AddComponent<AttackState>();
        // Switched off so that the component does no work of its own and the enemy list holds just
        // what the test puts in.
        state.Enabled = false;
        return (muzzle, state.enemies, GunRig.Gun(GunRig.Row(damage: 12f, bulletSpeed: 20f, distance: 6f)), state);
    }

    /// <summary>Makes a bullet under the muzzle and fires it, as a shooter does.</summary>
    private static BulletBase Launch(GameFixture game, Prefab template, Transform muzzle, object data, object state)
    {
        var bullet = game.World.Instantiate(template, muzzle).GetComponent<BulletBase>()!;
        // The type of data picks the SetInfo overload. The casts hold because Owner hands out data
        // and state as a matching pair.
        if (data is TurretController turret)
        {
            bullet.SetInfo(muzzle, muzzle, turret, (TurretAttackState)state);
        }
        else
        {
            bullet.SetInfo(muzzle, muzzle, (GunData)data, (AttackState)state);
        }

        // Activation launches the bullet, so its owner and data must be set before this line.
        bullet.GameObject.SetActive(true);
        return bullet;
    }
}
