using System.Diagnostics;
using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Bench;

/// <summary>
/// A city's fight, headless: the game's shared path through the content's cities, <c>enemies</c> of the
/// content's foot soldiers walking it back toward its start, the enemy tracker and its arrow, the kill
/// progress, and <c>shooters</c> of the game's guns (pistols, shotguns, Uzis in turn) on posts beside the path,
/// each with its range and target list, firing pooled bullets that hit. The enemies are made too tough to
/// die while it is measured, so the count stays the same.
/// </summary>
public static class CityFightScene
{
    public static World Build(int enemies, int shooters, int seed = 7, int turrets = 0)
    {
        var world = new World(seed: seed);
        var assets = GameAssets.Load(GameAssets.DefaultDirectory);
        GameServices.Attach(world);
        world.Scenes.Register(1, "fight", scene => Scene(scene, assets, enemies, shooters, seed, turrets));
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

    private static void Scene(Scene scene, GameAssets assets, int enemies, int shooters, int seed, int turrets)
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
        var kind = new EnemyData { Name = "BenchData", health = 1e9f, speed = 2.5f, damage = 5f, rank = 1f, gold = 1, money = 0, slowSpeed = 0.5f };
        for (int i = 0; i < enemies; i++)
        {
            var go = scene.CreateObject("enemy");
            go.SetActive(false);
            go.Transform.Position = path.Evaluate(0.35 + (0.6 * random.NextDouble()));
            Conquest.Content.Enemies.Build(go, kind, idle: false);
            go.SetActive(true);
        }

        var guns = new[] { ("PistolData", Guns.PistolBullet), ("ShotgunData", Guns.ShotgunPellet), ("UziData", Guns.UziBullet) };
        for (int i = 0; i < shooters; i++)
        {
            double along = 0.3 + (0.65 * i / Math.Max(1, shooters - 1));
            var onPath = path.Evaluate(along);
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, path.EvaluateDirection(along))) * (i % 2 == 0 ? 3f : -3f);
            var post = scene.CreateObject("post");
            post.Transform.Position = onPath + side;
            post.Layer = Layers.Sensor;
            var range = post.AddComponent<SphereCollider>();
            range.IsTrigger = true;
            range.Radius = 9f;
            var attack = post.AddComponent<AttackState>();

            var (gunName, bullet) = guns[i % guns.Length];
            var data = assets.Gun(gunName);
            GunShootBase shooter = gunName switch
            {
                "ShotgunData" => Guns.Shooter<ShutGunShoot>(post, data, bullet, 0.5f),
                "UziData" => Guns.Shooter<UziShoot>(post, data, bullet, 0.3f),
                _ => Guns.Shooter<PistolShoot>(post, data, bullet, 0.3f),
            };
            shooter.SetAttackState(attack);
            shooter.Enabled = true;
        }

        // The content's gun turrets at their top row, beside the path on either side.
        var turret = Turrets.GunTurret(assets.Turret(Turrets.Kind), Turrets.TurretStages - 1, last: true);
        for (int i = 0; i < turrets; i++)
        {
            double along = 0.3 + (0.65 * i / Math.Max(1, turrets - 1));
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, path.EvaluateDirection(along))) * (i % 2 == 0 ? 5f : -5f);
            scene.World.Instantiate(turret, path.Evaluate(along) + side, Quaternion.Identity);
        }
    }
}

public static class CityFightLoadRuns
{
    /// <summary>
    /// Steady-state frames of one physics step each (0.02 s), after a warm-up that lets every pool grow to the
    /// fight, then the same walk without the shooters (the enemies and their tracking alone). Each time is the
    /// best of the rounds (the median next to it); the bytes are over every measured frame.
    /// </summary>
    public static void Fight(int enemies, int shooters, int warmupFrames, int framesPerRound, int rounds = 7)
    {
        Console.WriteLine($"city fight: {enemies} enemies walking the shared path, {shooters} shooters (pistol, shotgun, Uzi in turn) with their bullets");
        Measure(enemies, shooters, warmupFrames, framesPerRound, rounds);
        Console.WriteLine($"  the same {enemies} enemies without shooters: walking, tracking and the arrow alone");
        Measure(enemies, 0, warmupFrames, framesPerRound, rounds);
    }

    /// <summary>The same walk with <paramref name="turrets"/> of the content's gun turrets firing at it instead of the shooters.</summary>
    public static void Turrets(int enemies, int turrets, int warmupFrames, int framesPerRound, int rounds = 7)
    {
        Console.WriteLine($"city fight: {enemies} enemies walking the shared path, {turrets} gun turrets at their top row firing at them");
        Measure(enemies, 0, warmupFrames, framesPerRound, rounds, turrets);
    }

    private static void Measure(int enemies, int shooters, int warmupFrames, int framesPerRound, int rounds, int turrets = 0)
    {
        using var world = CityFightScene.Build(enemies, shooters, turrets: turrets);
        for (int i = 0; i < warmupFrames; i++)
        {
            world.Step(0.02f);
        }

        var times = new double[rounds];
        long bytes = 0;
        int collections = 0;
        for (int round = 0; round < rounds; round++)
        {
            GC.Collect();
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            int gcBefore = GC.CollectionCount(0);
            long started = Stopwatch.GetTimestamp();
            for (int i = 0; i < framesPerRound; i++)
            {
                world.Step(0.02f);
            }

            var elapsed = Stopwatch.GetElapsedTime(started);
            bytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            collections += GC.CollectionCount(0) - gcBefore;
            times[round] = elapsed.TotalMilliseconds / framesPerRound;
        }

        int measured = rounds * framesPerRound;
        var sorted = times.Order().ToArray();
        var (walking, tracked, flying) = CityFightScene.Census(world);
        Console.WriteLine($"  {sorted[0]:F4} ms per frame of one physics step, median {sorted[rounds / 2]:F4} (goal under 2 ms); {walking} walking, {tracked} tracked, {flying} bullets in flight, {world.Physics.ContactCount} pairs in contact");
        Console.WriteLine($"  {(double)bytes / measured:F1} bytes allocated per step (goal 0), {collections} gen-0 collections");
    }
}
