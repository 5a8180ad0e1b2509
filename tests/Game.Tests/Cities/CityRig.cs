using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Cities;

/// <summary>
/// A game scene cut down to the cities: the level manager with placeholders for the content's cities (50 units
/// apart along +Z), their templates, the shared path through them, the managers a fight reports to, the flag
/// effect with its sounds and a main camera. The soldier is a bare body (<see cref="Walker"/>) that a test puts
/// where it wants, tagged "Player" as the soldier is.
/// </summary>
internal sealed class CityRig
{
    public const float Spacing = 50f;

    private CityRig(GameFixture game) => Game = game;

    public GameFixture Game { get; }

    public World World => Game.World;

    public LevelManager Levels => LevelManager.instance!;

    public GameObject Walker => World.Scenes.ActiveScene.GetRootObjects().Single(o => o.Name == "walker");

    public static Vector3 Center(int city) => new(0f, 0f, city * Spacing);

    /// <summary>The scene with placeholders for the first <paramref name="cities"/> cities of the content, loaded and started.</summary>
    public static CityRig Build(GameFixture game, int cities = 4, int level = 0) =>
        Build(game, [.. Conquest.Content.Cities.Plans.Take(cities).Select(p => p.Name)], level);

    /// <summary>The scene with placeholders named <paramref name="names"/>, registered, loaded and, unless asked not to, started.</summary>
    public static CityRig Build(GameFixture game, IReadOnlyList<string> names, int level = 0, bool start = true)
    {
        game.Preferences.SetInt(LevelManager.LevelKey, level);
        var assets = GameAssets.Load(GameAssets.DefaultDirectory);
        Conquest.Content.Cities.Register(game.World.Resources, assets);
        game.World.Scenes.Register(LevelManager.GameScene, "cities", scene => Scene(scene, assets, names));
        game.World.Scenes.LoadScene(LevelManager.GameScene);
        game.World.Step(0.02f);
        var rig = new CityRig(game);
        if (start)
        {
            game.Run(0.2f); // the cities come in; the current one is bound
        }

        return rig;
    }

    public CityControl City(int index) => Levels.Transform.GetChild(index).GetComponent<CityControl>()!;

    public Flag Flag(int index) => City(index).flag!.GetComponent<Flag>()!;

    public AttackCanvas Zone(int index) => Flag(index)._attackCanvas!.GetComponent<AttackCanvas>()!;

    /// <summary>Puts the walker at <paramref name="at"/> (a jump: no sweep on the way).</summary>
    public void Put(Vector3 at) => Walker.GetComponent<Rigidbody>()!.Position = at;

    /// <summary>Far from everything.</summary>
    public void Away() => Put(new Vector3(300f, 0f, 0f));

    private static void Scene(Scene scene, GameAssets assets, IReadOnlyList<string> names)
    {
        Layers.Configure(scene.World.Physics);
        var eye = scene.CreateObject("camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.Position = new Vector3(0f, 40f, -30f);
        eye.Transform.LookAt(Vector3.Zero);
        eye.AddComponent<Camera>();

        var managers = scene.CreateObject("managers");
        FightManagers.Build(managers, assets.Player, new Prefab("gold", root => root.SetActive(false)), new Prefab("money", root => root.SetActive(false)));
        managers.AddChild("tracker").AddComponent<EnemyManager>();
        managers.AddChild("progress").AddComponent<LevelProgressManager>();

        var levels = scene.CreateObject("LevelManager");
        levels.AddComponent<LevelManager>().levelWinCoins = new int[names.Count];
        var points = new List<Vector3>();
        for (int i = 0; i < names.Count; i++)
        {
            string name = names[i];
            var placeholder = levels.AddChild(name);
            placeholder.Transform.Position = Center(i);
            placeholder.AddComponent<CityLoadControl>()._name = name;
            points.AddRange(Conquest.Content.Cities.PathPoints.Select(p => Center(i) + p));
        }

        var road = scene.CreateObject("path");
        road.AddComponent<SplinePath>().SetPoints(points);
        road.AddComponent<SplineController>();

        var walker = scene.CreateObject("walker");
        walker.Tag = Conquest.Game.Flag.PlayerTag;
        walker.Transform.Position = new Vector3(300f, 0f, 0f);
        walker.AddComponent<Rigidbody>().IsKinematic = true;
        var body = walker.AddComponent<CapsuleCollider>();
        body.Radius = 0.45f;
        body.Height = 1.8f;
        body.Center = new Vector3(0f, 0.9f, 0f);
    }
}
