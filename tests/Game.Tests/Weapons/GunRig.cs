using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Weapons;

/// <summary>
/// A gun on its own, as a native or the drone carries one: a carrier at <see cref="MuzzleHeight"/> facing +Z
/// with one shooter of the content's make (switched off), its own gun data, and a bare attack state whose
/// target list the test fills. Frames are 1/100 s, so the Uzi's 0.05 s spacing falls on frames.
/// </summary>
internal sealed class GunRig
{
    public const float Frame = 0.01f;
    public const float MuzzleHeight = 1f;
    public const float Barrel = 0.5f;

    /// <summary>A layer bullets touch, as the enemies' is; the default layer they fly through.</summary>
    public const int TargetLayer = 8;

    private GunRig(GameFixture game, GunShootBase shooter, AttackState owner, GunData data)
    {
        Game = game;
        Shooter = shooter;
        Owner = owner;
        Data = data;
    }

    public GameFixture Game { get; }

    public GunShootBase Shooter { get; }

    public AttackState Owner { get; }

    public GunData Data { get; }

    public Transform Muzzle => Shooter._shootPoint!;

    public Vector3 MuzzlePosition => new(0f, MuzzleHeight, Barrel);

    public static GunRig Build<TShoot>(GameFixture game, Prefab bullet, params GunInfo[] rows)
        where TShoot : GunShootBase, new()
    {
        Guns.SetLayers(game.World.Physics);
        var data = Gun(rows);
        var owner = game.World.CreateObject("owner").AddComponent<AttackState>();
        owner.Enabled = false;
        var carrier = game.World.CreateObject("carrier");
        carrier.SetActive(false);
        carrier.Transform.Position = new Vector3(0f, MuzzleHeight, 0f);
        var shooter = Guns.Shooter<TShoot>(carrier, data, bullet, Barrel);
        carrier.SetActive(true);
        shooter.SetAttackState(owner);
        return new GunRig(game, shooter, owner, data);
    }

    public static GunData Gun(params GunInfo[] rows) => new() { Name = "TestGun", gunName = "Test", levelInfos = rows };

    public static GunInfo Row(float damage = 10f, float attackDelay = 0.5f, float bulletSpeed = 20f, float distance = 8f) =>
        new() { damage = damage, attackDelay = attackDelay, bulletSpeed = bulletSpeed, distance = distance };

    public void Fire() => Shooter.Enabled = true;

    public void Run(float seconds) => Game.World.StepSeconds(seconds, Frame);

    /// <summary>An enemy with no volume at <paramref name="at"/>, put first on the target list; bullets only aim at it.</summary>
    public Dummy Aim(Vector3 at)
    {
        var enemy = Dummy.Make(Game.World, at, volume: false);
        Owner.enemies.Insert(0, enemy);
        return enemy;
    }

    /// <summary>The bullets at rest under the muzzle and those in flight, with how many of them fly now.</summary>
    public (int Resting, int Flying) Bullets()
    {
        int flying = 0;
        foreach (var root in Game.World.Scenes.ActiveScene.GetRootObjects())
        {
            if (root.GetComponent<BulletBase>() is not null)
            {
                flying++;
            }
        }

        return (Muzzle.ChildCount, flying);
    }
}

/// <summary>A target that keeps a health and the times of the hits it took (scaled seconds since start).</summary>
internal sealed class Dummy : EnemyBase
{
    public float Health { get; set; } = 1000f;

    public List<(float Time, float Damage)> Hits { get; } = [];

    /// <summary>The times it was slowed down.</summary>
    public List<float> Slowed { get; } = [];

    /// <summary>A standing body 2 units tall (a capsule of radius 0.4) on a kinematic body, or no volume at all.</summary>
    public static Dummy Make(World world, Vector3 at, bool volume = true)
    {
        var go = world.CreateObject("dummy");
        go.Layer = GunRig.TargetLayer;
        go.Transform.Position = at;
        if (volume)
        {
            var body = go.AddComponent<CapsuleCollider>();
            body.Radius = 0.4f;
            body.Height = 2f;
            body.Center = new Vector3(0f, 1f, 0f);
            go.AddComponent<Rigidbody>().IsKinematic = true;
        }

        return go.AddComponent<Dummy>();
    }

    public override void TakeDamage(float damage)
    {
        Health -= damage;
        Hits.Add((Time.TimeSinceStart, damage));
    }

    public override void SetEnemySlowMotion() => Slowed.Add(Time.TimeSinceStart);

    // Only a target: it neither walks, fights, nor dies like an enemy.
    protected override void Awake()
    {
    }

    protected override void OnEnable()
    {
    }

    protected override void OnDisable()
    {
    }

    protected override void OnCollisionEnter(Collision collision)
    {
    }
}

/// <summary>Something damageable that is no enemy (a crate, the home base): a box with a health.</summary>
internal sealed class Crate : Component, IDamagable
{
    public float Damage { get; private set; }

    public int HitCount { get; private set; }

    public static Crate Make(World world, Vector3 at, int layer = GunRig.TargetLayer)
    {
        var go = world.CreateObject("crate");
        go.Layer = layer;
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 0.3f);
        return go.AddComponent<Crate>();
    }

    public void TakeDamage(float damage)
    {
        Damage += damage;
        HitCount++;
    }
}

/// <summary>What probe bullets saw: how many were made, and each launch's time and aim point.</summary>
internal sealed class LaunchLog
{
    public int Made { get; set; }

    public List<(float Time, Vector3 Aim)> Launches { get; } = [];

    public Prefab Pistol() => Guns.Bullet<ProbePistol>("ProbePistol", Color.White, 0.3f, 0.1f, b => b.Probe = this);

    public Prefab Pellet() => Guns.Bullet<ProbePellet>("ProbePellet", Color.White, 0.3f, 0.1f, b => b.Probe = this);
}

internal sealed class ProbePistol : PistolBullet
{
    public LaunchLog? Probe { get; set; }

    public override void GoTarget(float speed, Vector3 target, float distance)
    {
        Probe!.Launches.Add((Time.TimeSinceStart, target));
        base.GoTarget(speed, target, distance);
    }

    protected override void Awake()
    {
        base.Awake();
        Probe!.Made++;
    }
}

internal sealed class ProbePellet : ShutGunBullet
{
    public LaunchLog? Probe { get; set; }

    public override void GoTarget(float speed, Vector3 target, float distance)
    {
        Probe!.Launches.Add((Time.TimeSinceStart, target));
        base.GoTarget(speed, target, distance);
    }

    protected override void Awake()
    {
        base.Awake();
        Probe!.Made++;
    }
}
