/*
 * Checks the guns' firing rhythm, bullet pooling, allocations and type checks on a gun without a
 * soldier. Make pairs a gun's name with its shooter type and a probe bullet, and the probes write
 * each creation and launch into a LaunchLog. A typical test aims the rig, switches the shooter on
 * with Fire, runs 1/100 s frames and compares the log with the expected times or counts. Launch
 * times are stored on the game's clock, so tests subtract a start time taken just before switching
 * on.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Weapons;

public class ShooterTests
{
    /// <summary>
    /// The Uzi's second volley starts at 1.3 s: 0.5 s of delay, six bullets at 0.05 s each, then
    /// 0.5 s again. A shotgun volley makes one sound for its three pellets, whereas the Uzi makes
    /// one per bullet, so 12.
    /// </summary>
    public static TheoryData<string, float, float[], int> Volleys => new()
    {
        // Two volleys of each gun with a 0.5 s attack delay: how long it runs, the launch times from switching
        // on, and the shot sounds.
        { "pistol", 1.2f, [0.5f, 1.0f], 2 },
        { "shotgun", 1.2f, [0.5f, 0.5f, 0.5f, 1.0f, 1.0f, 1.0f], 2 },
        { "uzi", 1.7f, [0.5f, 0.55f, 0.6f, 0.65f, 0.7f, 0.75f, 1.3f, 1.35f, 1.4f, 1.45f, 1.5f, 1.55f], 12 },
    };

    [Theory]
    [MemberData(nameof(Volleys))]
    public void Each_gun_fires_its_volley_one_attack_delay_after_it_is_switched_on(string gun, float seconds, float[] launches, int sounds)
    {
        using var game = new GameFixture();
        var log = new LaunchLog();
        var rig = Make(game, gun, log, GunRig.Row(attackDelay: 0.5f));
        // The target has no volume and stands beyond the bullets' 8 units, so it gives a direction
        // and never ends a flight.
        rig.Aim(new Vector3(0f, 0f, 30f));
        float start = game.World.Time.TimeSinceStart;

        rig.Fire();
        rig.Run(seconds);

        // Rounding to a millisecond removes the float error of summed frames, so the times can be
        // compared exactly.
        Assert.Equal(launches, log.Launches.Select(l => MathF.Round(l.Time - start, 3)));
        Assert.Equal(sounds, rig.Shooter.GetComponent<AudioSource>()!.PlayCount);
    }

    [Fact]
    public void Firing_waits_in_scaled_time_and_stops_when_the_gun_is_switched_off()
    {
        using var game = new GameFixture();
        var log = new LaunchLog();
        var rig = Make(game, "pistol", log, GunRig.Row(attackDelay: 0.5f));
        rig.Aim(new Vector3(0f, 0f, 30f));
        var animator = rig.Shooter._animator!;

        rig.Fire();
        rig.Run(0.4f);
        rig.Shooter.Enabled = false;
        rig.Run(1f);
        Assert.Empty(log.Launches); // switched off before its first delay had passed
        Assert.False(animator.Enabled);

        // Switching on begins a whole new delay; the 0.4 s waited earlier does not count, or a
        // shot would fall within the next 0.3 s.
        rig.Fire();
        Assert.True(animator.Enabled);
        rig.Run(0.3f);
        game.World.Time.TimeScale = 0f;
        rig.Run(2f);
        Assert.Empty(log.Launches);
        game.World.Time.TimeScale = 1f;
        // The clock stood still with the time scale at 0. Of the 0.5 s delay 0.3 s had passed,
        // which leaves the 0.2 s expected below.
        float resumed = game.World.Time.TimeSinceStart;
        rig.Run(0.3f);
        var launch = Assert.Single(log.Launches);
        Assert.Equal(0.2f, launch.Time - resumed, 3); // the wait that had begun took up where it stopped

        rig.Shooter.Enabled = false;
        rig.Run(2f);
        Assert.Single(log.Launches);
    }

    /// <summary>
    /// The rows hold delays of 0.5 s and 0.3 s, and Level 1 selects the second. Shotgun and Uzi
    /// take up 0.3 s when switched on again, but the pistol goes on with the 0.5 s it already had.
    /// </summary>
    [Theory]
    [InlineData("pistol", 0.5f)]
    [InlineData("shotgun", 0.3f)]
    [InlineData("uzi", 0.3f)]
    public void A_gun_upgrade_changes_the_rate_of_fire_from_the_next_switch_on_but_the_pistols_only_after_a_reload(string gun, float firstAfterUpgrade)
    {
        using var game = new GameFixture();
        var log = new LaunchLog();
        var rig = Make(game, gun, log, GunRig.Row(attackDelay: 0.5f), GunRig.Row(attackDelay: 0.3f));
        rig.Aim(new Vector3(0f, 0f, 30f));
        rig.Fire();
        rig.Run(0.1f);

        // Only 0.1 s of the first delay has passed, so nothing has been launched and Launches[0]
        // is certain to come after the upgrade.
        rig.Data.Level = 1;
        rig.Shooter.Enabled = false;
        float start = game.World.Time.TimeSinceStart;
        rig.Fire();
        rig.Run(0.55f);

        Assert.Equal(firstAfterUpgrade, log.Launches[0].Time - start, 3);
    }

    /// <summary>
    /// A pool needs as many bullets as fly at once. With 0.8 s flights, a shot every 0.1 s keeps 8
    /// in the air, while at 1 s apart the last volley is back in time: one bullet for the pistol,
    /// three for the shotgun. Without a target a single bullet is enough for either gun.
    /// </summary>
    public static TheoryData<string, float, bool, int> Pools => new()
    {
        // gun, attack delay, a target to aim at, bullets made after a long run. Flights of 8 units at 10 a second
        // take 0.8 s.
        { "pistol", 0.1f, false, 1 },
        { "shotgun", 0.1f, false, 1 },
        { "pistol", 1f, true, 1 },
        { "shotgun", 1f, true, 3 },
        { "pistol", 0.1f, true, 8 },
    };

    [Theory]
    [MemberData(nameof(Pools))]
    public void A_gun_makes_a_bullet_only_when_none_rests_under_its_muzzle(string gun, float attackDelay, bool target, int made)
    {
        using var game = new GameFixture();
        var log = new LaunchLog();
        var rig = Make(game, gun, log, GunRig.Row(attackDelay: attackDelay, bulletSpeed: 10f, distance: 8f));
        if (target)
        {
            rig.Aim(new Vector3(0f, 0f, 30f));
        }

        rig.Fire();
        rig.Run(3f);
        Assert.Equal(made, log.Made);
        rig.Run(3f);
        Assert.Equal(made, log.Made); // the pool grows to what flies at once, then stays

        // One second is longer than the 0.8 s flight, so every bullet made must be back under the
        // muzzle.
        rig.Shooter.Enabled = false;
        rig.Run(1f);
        Assert.Equal((made, 0), rig.Bullets());
    }

    [Theory]
    [InlineData("pistol")]
    [InlineData("shotgun")]
    [InlineData("uzi")]
    public void Steady_firing_allocates_nothing_once_the_pool_has_grown(string gun)
    {
        using var game = new GameFixture();
        var row = GunRig.Row(damage: 1f, attackDelay: 0.1f, bulletSpeed: 20f, distance: 8f);
        // The content's own bullets are used here, since the probes add to a list at each launch
        // and that list would allocate as it grows.
        var rig = gun switch
        {
            "pistol" => GunRig.Build<PistolShoot>(game, Conquest.Content.Guns.PistolBullet, row),
            "shotgun" => GunRig.Build<ShutGunShoot>(game, Conquest.Content.Guns.ShotgunPellet, row),
            _ => GunRig.Build<UziShoot>(game, Conquest.Content.Guns.UziBullet, row),
        };
        // Aiming at muzzle height keeps the flight level, straight into the crate 4 units ahead.
        rig.Aim(new Vector3(0f, GunRig.MuzzleHeight, 30f));
        var crate = Crate.Make(game.World, new Vector3(0f, 1f, 4f)).GameObject;
        rig.Fire();

        // Bullets that end on the crate, then bullets that fly their range: twice to grow the pool and the
        // engine's tables to their peak, then measured.
        long before = 0;
        for (int pass = 0; pass < 3; pass++)
        {
            // Read afresh in each pass, so after the loop the difference covers the third pass
            // only; the first two are warm-up.
            before = GC.GetAllocatedBytesForCurrentThread();
            crate.SetActive(true);
            rig.Run(1.5f);
            crate.SetActive(false);
            rig.Run(1.5f);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty measurement: a gun that never fired would allocate nothing too.
        Assert.True(crate.GetComponent<Crate>()!.HitCount > 10);
    }

    [Fact]
    public void Only_the_gun_in_the_holders_selected_slot_publishes_its_data_and_any_gun_announces_the_range()
    {
        using var game = new GameFixture();
        GunsController.SelectedGunData = null;
        int heard = 0;
        // The listener is in place before the rig is built, so a count of 1 also shows that
        // building it announces nothing.
        EventManager.OnSetWeaponDistance.AddListener(() => heard++);

        var rig = GunRig.Build<PistolShoot>(game, new LaunchLog().Pistol(), GunRig.Row());
        rig.Shooter.SetGunData();

        Assert.Null(GunsController.SelectedGunData); // a native's or the drone's gun sits in no slot
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_gun_takes_only_an_attack_state_and_a_bullet_only_its_own_kind_of_data()
    {
        using var game = new GameFixture();
        var rig = GunRig.Build<PistolShoot>(game, new LaunchLog().Pistol(), GunRig.Row());
        var turret = game.World.CreateObject("turret").AddComponent<TurretController>();
        var turretState = turret.GameObject.AddComponent<TurretAttackState>();
        var gunBullet = game.World.Instantiate(Conquest.Content.Guns.PistolBullet).GetComponent<BulletBase>()!;
        var turretBullet = game.World.Instantiate(Conquest.Content.Guns.TurretBullet).GetComponent<BulletBase>()!;
        var at = rig.Muzzle;

        // These calls compile, and the wrong kind shows only at run time as a failed cast. Both
        // directions are tried: turret data on a gun's bullet and gun data on a turret's.
        Assert.Throws<InvalidCastException>(() => rig.Shooter.SetAttackState(turretState));
        Assert.Throws<InvalidCastException>(() => gunBullet.SetInfo<TurretController, TurretAttackState>(at, at, turret, turretState));
        Assert.Throws<InvalidCastException>(() => turretBullet.SetInfo<GunData, AttackState>(at, at, rig.Data, rig.Owner));
    }

    /// <summary>
    /// Rows become the gun's levels in the order given. Any name other than the first two gets the
    /// Uzi, which fires the pistol's probe.
    /// </summary>
    private static GunRig Make(GameFixture game, string gun, LaunchLog log, params GunInfo[] rows) => gun switch
    {
        "pistol" => GunRig.Build<PistolShoot>(game, log.Pistol(), rows),
        "shotgun" => GunRig.Build<ShutGunShoot>(game, log.Pellet(), rows),
        _ => GunRig.Build<UziShoot>(game, log.Pistol(), rows),
    };
}
