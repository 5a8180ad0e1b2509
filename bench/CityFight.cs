using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Bench;

/// <summary>
/// A city's fight, headless, with the whole cast: the game's shared path through the content's cities,
/// <c>enemies</c> of the content's kinds that walk it (foot soldiers in every dress, the drones, the war and
/// transport helicopters) going back toward its start, the enemy tracker and its arrow, the kill progress, and
/// every kind of shooter the game has beside the path: posts with each of the soldier's guns (pistol, shotgun,
/// Uzi, sniper), the gun, cannon and radiation turrets at their top row, natives with each of their guns, and
/// the drone in flight over a post. The enemies are made too tough to die while it is measured, so the count
/// stays the same.
/// </summary>
public static class CityFightScene
{
    /// <summary>The kinds that walk the shared path, in the order the enemies take them.</summary>
    private static readonly string[] PathKinds =
        ["RecruitData", "SoldierData", "VeteranData", "BruteData", "ChaserData", "GuardData", "DroneCopterData", "DroneSoldierData", "WarHeliData", "TransportHeliData"];

    private static readonly string[] GunKinds = ["PistolData", "ShotgunData", "UziData", "SniperData"];

    private static readonly string[] TurretKinds = [Turrets.Kind, Turrets.CannonKind, Turrets.RadiationKind];

    private static readonly string[] NativeKinds = [Natives.PistolKind, Natives.BombKind];

    /// <summary>Posts with a gun (three of each kind), turrets (two of each kind), natives (two of each kind) and one drone.</summary>
    public const int ShooterCount = (3 * 4) + (2 * 3) + (2 * 2) + 1;

    public static World Build(int enemies, int seed = 7)
    {
        var world = new World(seed: seed);
        var assets = GameAssets.Load(GameAssets.DefaultDirectory);
        GameServices.Attach(world);
        world.Scenes.Register(1, "fight", scene => Scene(scene, assets, enemies, seed));
        world.Scenes.LoadScene(1);
        world.Step(0.02f);
        world.Step(0.02f);
        return world;
    }

    /// <summary>Walking enemies, enemies on the tracker's list, and bullets in flight now.</summary>
    public static (int Walking, int Tracked, int Flying) Census(World world)
    {
        int walking = 0;
        int flying = 0;
        foreach (var root in world.Scenes.ActiveScene.GetRootObjects())
        {
            if (root.GetComponent<EnemyBase>() is { splineFollower.IsFollowing: true })
            {
                walking++;
            }
            else if (root.ActiveSelf && root.GetComponent<BulletBase>() is not null)
            {
                flying++;
            }
        }

        return (walking, EnemyManager.instance?._enemies.Count ?? 0, flying);
    }

    private static void Scene(Scene scene, GameAssets assets, int enemies, int seed)
    {
        var physics = scene.World.Physics;
        Layers.Configure(physics);
        Guns.SetLayers(physics);
        var random = new Random(seed);

        var eye = scene.CreateObject("camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.Position = new Vector3(0f, 60f, 150f);
        eye.Transform.LookAt(new Vector3(0f, 0f, 220f));
        eye.AddComponent<Camera>().FarClip = 400f;

        var points = new List<Vector3>();
        for (int i = 0; i < Conquest.Content.Cities.Plans.Count; i++)
        {
            points.AddRange(Conquest.Content.Cities.PathPoints.Select(p => p + new Vector3(0f, 0f, i * 50f)));
        }

        var road = scene.CreateObject("shared path");
        var path = road.AddComponent<SplinePath>();
        path.SetPoints(points);
        road.AddComponent<SplineController>();

        var managers = scene.CreateObject("managers");
        managers.AddChild("rank").AddComponent<RankManager>()._playerData = assets.Player;
        managers.AddChild("gold").AddComponent<GoldPoolManager>().template = new Prefab("gold", root => root.SetActive(false));
        managers.AddChild("money").AddComponent<MoneyPoolManager>().template = new Prefab("money", root => root.SetActive(false));
        managers.AddChild("progress").AddComponent<LevelProgressManager>().enemyCount = int.MaxValue / 2;
        var tracker = managers.AddChild("tracker").AddComponent<EnemyManager>();

        var hud = scene.CreateObject("hud");
        hud.AddComponent<Canvas>();
        var pointer = hud.AddChild("navigation");
        pointer.AddComponent<RectTransform>().Stretch();
        var arrow = pointer.AddChild("arrow");
        var arrowRect = arrow.AddComponent<RectTransform>();
        arrowRect.AnchorMin = arrowRect.AnchorMax = Vector2.Zero;
        arrow.AddComponent<Image>();
        arrow.SetActive(false);
        var navigation = pointer.AddComponent<PlaceNavigation>();
        navigation._navigation = arrow;
        tracker._navigation = navigation;

        // Tough, so none dies while measured; on the path already, so they join it at once.
        var kinds = PathKinds.Select(name => Tough(assets.Enemy(name))).ToArray();
        for (int i = 0; i < enemies; i++)
        {
            var go = scene.CreateObject("enemy");
            go.SetActive(false);
            go.Transform.Position = path.Evaluate(0.35 + (0.6 * random.NextDouble()));
            var kind = kinds[i % kinds.Length];
            EnemyKinds.Of(kind.Name, "the fight benchmark")(go, kind, false, assets);
            go.SetActive(true);
        }

        // The shooters take turns along the path, so every stretch has a mix.
        var places = new Queue<(Vector3 At, Vector3 Side)>();
        for (int i = 0; i < ShooterCount; i++)
        {
            double along = 0.3 + (0.65 * i / (ShooterCount - 1));
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, path.EvaluateDirection(along))) * (i % 2 == 0 ? 1f : -1f);
            places.Enqueue((path.Evaluate(along), side));
        }

        for (int round = 0; round < 3; round++)
        {
            foreach (var gunName in GunKinds)
            {
                var (at, side) = places.Dequeue();
                GunPost(scene, assets.Gun(gunName), at + (side * 3f));
            }

            if (round < 2)
            {
                foreach (var turretKind in TurretKinds)
                {
                    var (at, side) = places.Dequeue();
                    var top = Turrets.Stages(assets, turretKind)[Turrets.TurretStages];
                    scene.World.Instantiate(top, at + (side * 5f), Quaternion.Identity);
                }

                foreach (var nativeKind in NativeKinds)
                {
                    var (at, side) = places.Dequeue();
                    scene.World.Instantiate(Natives.Kind(nativeKind, assets, "the fight benchmark"), at + (side * 3f), Quaternion.Identity);
                }
            }
        }

        // The drone flies over the last post for longer than any run lasts.
        var (droneAt, droneSide) = places.Dequeue();
        var soldier = scene.CreateObject("drone's post");
        soldier.Transform.Position = droneAt + (droneSide * 3f);
        GameServices.Preferences.SetFloat(DroneController.LastTimeKey, 1e6f);
        Drone.Build(scene, soldier.Transform, assets);
    }

    private static void GunPost(Scene scene, GunData data, Vector3 at)
    {
        var post = scene.CreateObject("post");
        post.Transform.Position = at;
        post.Layer = Layers.Sensor;
        var range = post.AddComponent<SphereCollider>();
        range.IsTrigger = true;
        range.Radius = data.CurrentInfo.distance;
        var attack = post.AddComponent<AttackState>();
        GunShootBase shooter = data.Name switch
        {
            "ShotgunData" => Guns.Shooter<ShutGunShoot>(post, data, Guns.ShotgunPellet, 0.5f),
            "UziData" => Guns.Shooter<UziShoot>(post, data, Guns.UziBullet, 0.3f),
            "SniperData" => Guns.Shooter<PistolShoot>(post, data, Guns.SniperBullet, 0.8f),
            _ => Guns.Shooter<PistolShoot>(post, data, Guns.PistolBullet, 0.3f),
        };
        shooter.SetAttackState(attack);
        shooter.Enabled = true;
    }

    private static EnemyData Tough(EnemyData data) => new()
    {
        Name = data.Name,
        health = 1e9f,
        speed = data.speed,
        damage = data.damage,
        rank = data.rank,
        gold = data.gold,
        money = data.money,
        slowSpeed = data.slowSpeed,
    };
}

public static class CityFightLoadRuns
{
    /// <summary>
    /// The whole fight at each enemy count in turn (the game keeps statics, so one world at a time):
    /// steady-state frames of one physics step each (0.02 s), after a warm-up that lets every pool grow to the
    /// fight (the enemies meet every shooter and every kind of hit only after a minute or so of play). Each time
    /// is the median of the rounds (the best next to it); the bytes are over every measured frame; the ratios
    /// (1 200 over 300, 2 400 over 1 200) are of the medians from this one run.
    /// </summary>
    public static void Fight(int[] enemyCounts, int warmupFrames, int framesPerRound, int rounds = 7)
    {
        Console.WriteLine($"city fight: enemies of the content's kinds walking the shared path, {CityFightScene.ShooterCount} shooters of every kind (gun posts, turrets, natives, the drone)");
        var medians = new double[enemyCounts.Length];
        var bests = new double[enemyCounts.Length];
        for (int w = 0; w < enemyCounts.Length; w++)
        {
            using var world = CityFightScene.Build(enemyCounts[w]);
            for (int i = 0; i < warmupFrames; i++)
            {
                world.Step(0.02f);
            }

            var times = new double[rounds];
            long bytes = 0;
            int collections = 0;
            for (int round = 0; round < rounds; round++)
            {
                var measured = Round.Of(world, framesPerRound);
                bytes += measured.Bytes;
                collections += measured.Collections;
                times[round] = measured.MsPerFrame;
            }

            var sorted = times.Order().ToArray();
            medians[w] = sorted[rounds / 2];
            bests[w] = sorted[0];
            var (walking, tracked, flying) = CityFightScene.Census(world);
            Console.WriteLine($"  {enemyCounts[w],5} enemies: {medians[w]:F4} ms per physics step, best {bests[w]:F4} (goal under 2 ms at 1200); {(double)bytes / (rounds * framesPerRound):F1} bytes per step (goal 0), {collections} gen-0 collections; {walking} walking, {tracked} tracked, {flying} bullets in flight, {world.Physics.ContactCount} pairs in contact");
        }

        // The goals: 1 200 at most 4.3 times 300, and linear past it (twice the enemies, at most 2.3 times the cost).
        Ratio(1_200, 300, 4.3);
        Ratio(2_400, 1_200, 2.3);

        void Ratio(int more, int fewer, double goal)
        {
            int m = Array.IndexOf(enemyCounts, more);
            int f = Array.IndexOf(enemyCounts, fewer);
            if (m >= 0 && f >= 0)
            {
                Console.WriteLine($"  {more} / {fewer} enemies cost {medians[m] / medians[f]:F2} times as much, best {bests[m] / bests[f]:F2} (goal at most {goal:F1})");
            }
        }
    }
}
