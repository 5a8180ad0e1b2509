using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Enemies;

/// <summary>
/// What an enemy reports to, in a plain scene: the enemy tracker, the kill progress (with room for many kills),
/// the rank, the two pickup pools, a main camera looking down at the origin and, unless asked otherwise, a
/// straight shared path along +Z from the origin. Enemies are the content's foot soldiers.
/// </summary>
internal sealed class EnemyRig
{
    public const float PathLength = 40f;

    private EnemyRig(GameFixture game) => Game = game;

    public GameFixture Game { get; }

    public World World => Game.World;

    public EnemyManager Tracker => EnemyManager.instance!;

    public LevelProgressManager Progress => LevelProgressManager.instance!;

    public Camera Camera { get; private set; } = null!;

    /// <summary>The pickups woken so far, in order: "gold" or "money" and where each was put.</summary>
    public List<(string Kind, Vector3 At)> Drops { get; } = [];

    /// <summary>A foot soldier of the test's numbers; named as a shipped row, since a foot soldier is dressed by its name.</summary>
    public static EnemyData Kind(float health = 50f, float speed = 4f, float damage = 7f, float rank = 3.7f, int gold = 2, int money = 1, float slowSpeed = 0.5f) =>
        new() { Name = "SoldierData", health = health, speed = speed, damage = damage, rank = rank, gold = gold, money = money, slowSpeed = slowSpeed };

    public static EnemyRig Build(GameFixture game, bool withPath = true)
    {
        var rig = new EnemyRig(game);
        var world = game.World;
        Layers.Configure(world.Physics);

        var eye = world.CreateObject("camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.Position = new Vector3(0f, 40f, -10f);
        eye.Transform.LookAt(new Vector3(0f, 0f, 15f));
        rig.Camera = eye.AddComponent<Camera>();

        if (withPath)
        {
            rig.AddPath();
        }

        var player = new PlayerData
        {
            Name = "RigPlayer",
            levelDatas = [new PlayerLevelDatas { health = 100f, needRank = 1000 }, new PlayerLevelDatas { health = 120f, needRank = 2000 }],
        };
        FightManagers.Build(world.CreateObject("managers"), player, rig.Pickup("gold"), rig.Pickup("money"));
        world.CreateObject("tracker").AddComponent<EnemyManager>();
        world.CreateObject("progress").AddComponent<LevelProgressManager>().enemyCount = 1000;
        world.Step(0.02f);
        return rig;
    }

    /// <summary>The shared path: straight along +Z from the origin.</summary>
    public SplinePath AddPath()
    {
        var road = World.CreateObject("shared path");
        road.SetActive(false);
        road.AddComponent<SplinePath>().SetPoints([Vector3.Zero, new Vector3(0f, 0f, PathLength / 2f), new Vector3(0f, 0f, PathLength)]);
        road.AddComponent<SplineController>();
        road.SetActive(true);
        return road.GetComponent<SplinePath>()!;
    }

    /// <summary>A foot soldier woken at <paramref name="at"/> (under <paramref name="holder"/> when given), with a home when given.</summary>
    public StickmanSoldier Enemy(EnemyData data, Vector3 at, GameObject? home = null, Transform? holder = null, bool idle = false)
    {
        var go = World.CreateObject("enemy", holder);
        go.SetActive(false);
        go.Transform.Position = at;
        var enemy = Conquest.Content.Enemies.Build(go, data, idle);
        enemy.SetInfo(home);
        go.SetActive(true);
        return enemy;
    }

    /// <summary>An enemy that has walked onto the path and follows it.</summary>
    public StickmanSoldier OnPath(EnemyData data, float z = 20f, GameObject? home = null)
    {
        var enemy = Enemy(data, new Vector3(0f, 0f, z), home);
        World.Step(0.02f);
        World.Step(0.02f);
        Assert.Contains(enemy, Tracker._enemies);
        return enemy;
    }

    public int Kills => Progress._killedCount;

    private Prefab Pickup(string kind) => new(kind, root =>
    {
        root.AddComponent<DropLog>().Wake = at => Drops.Add((kind, at));
        root.SetActive(false);
    });
}

/// <summary>Tells when its pickup is woken, and where it was put.</summary>
internal sealed class DropLog : Component
{
    public Action<Vector3>? Wake { get; set; }

    protected override void OnEnable() => Wake?.Invoke(Transform.Position);
}

/// <summary>Something damageable that is no enemy (the home base, the soldier): a solid box on a body, with a health.</summary>
internal sealed class Crate : Component, IDamagable
{
    public float Health { get; set; } = 100f;

    /// <summary>Called at each hit, before the damage is taken.</summary>
    public Action? Hit { get; set; }

    public static Crate Make(World world, Vector3 at)
    {
        var go = world.CreateObject("crate");
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        return go.AddComponent<Crate>();
    }

    public void TakeDamage(float damage)
    {
        Hit?.Invoke();
        Health -= damage;
    }
}
