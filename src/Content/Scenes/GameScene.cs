using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The game scene (build index 1): the level manager with the chain of cities in play order, the shared path
/// through the cities' gates, the managers and pools, the main camera and the interface. The cities lie one
/// after another along +Z.
/// </summary>
internal static class GameScene
{
    /// <summary>The cities in play order; their object names key the stored city, analytics and localised names.</summary>
    public static readonly IReadOnlyList<string> Cities = ["Arizona", "Texas", "Nevada", "Utah", "Colorado", "Kansas", "Ohio", "Florida"];

    /// <summary>Gold paid for each conquest, by the stored level after it (index 0 is never paid).</summary>
    public static readonly int[] WinGold = [0, 50, 75, 100, 125, 150, 175, 200];

    /// <summary>Distance between the centres of two cities along the chain.</summary>
    public const float CitySpacing = 50f;

    /// <summary>Half the side of a city's square ground.</summary>
    public const float CityHalfSize = 20f;

    public static Vector3 CityCenter(int index) => new(0f, 0f, index * CitySpacing);

    /// <summary>Where the home base stops at a city: its gate, on the side toward the next city.</summary>
    public static Vector3 GatePoint(int index) => CityCenter(index) + new Vector3(0f, 0f, CityHalfSize + 2f);

    public static void Build(Scene scene, GameAssets assets)
    {
        var camera = SceneKit.MainCamera(scene, CityCenter(0) + new Vector3(0f, 38f, -36f), CityCenter(0), 50f);
        camera.BackgroundColor = new Color(0.5f, 0.75f, 0.93f);
        camera.FarClip = 400f;

        // The land the cities stand on, so the gaps between them are fields, not sky.
        float length = (Cities.Count * CitySpacing) + 200f;
        SceneKit.Shape(scene, "Terrain", PrimitiveType.Plane, new Vector3(0f, -0.05f, (length / 2f) - 100f), new Vector3(240f, 0f, length), Palette.Field);

        BuildInput(scene, assets);
        var keys = BuildManagers(scene, assets);
        BuildCities(scene);
        BuildSharedPath(scene);
        var soldier = Soldier.Build(scene, assets, SoldierStart);
        Collectors.Build(soldier);
        var home = HomeBase.Build(scene, assets, BaseStart, Panels.BaseBar(scene));
        BuildCameraRig(scene, soldier.Transform, home.Transform);
        Panels.Fail(scene);
        Panels.Win(scene);
        Panels.ExitDialog(scene, keys);
    }

    /// <summary>Where the home base stands on the very first run: at the start of the shared path.</summary>
    public static Vector3 BaseStart => CityCenter(0) + new Vector3(6f, 0f, -CityHalfSize + 2f);

    /// <summary>Where the soldier lands on the very first run: in the starting city, short of its centre.</summary>
    public static Vector3 SoldierStart => CityCenter(0) + new Vector3(0f, 0f, -8f);

    /// <summary>
    /// The virtual cameras that drive the main camera (the player's view at priority 5, the home base's view at
    /// 1 until a conquest raises it to 10) and the two minimap cameras, off until their events.
    /// </summary>
    private static void BuildCameraRig(Scene scene, Transform soldier, Transform homeBase)
    {
        var player = scene.CreateObject("PlayerCamera");
        var playerView = player.AddComponent<VirtualCamera>();
        playerView.Priority = 5;
        playerView.Follow = soldier;
        playerView.FollowOffset = new Vector3(0f, 17f, -13f);
        playerView.LookAt = soldier;

        var home = scene.CreateObject("BaseCamera");
        var homeView = home.AddComponent<VirtualCamera>();
        homeView.Priority = BaseCamera.Resting;
        homeView.Follow = homeBase;
        homeView.FollowOffset = new Vector3(0f, 24f, -18f);
        homeView.LookAt = homeBase;
        home.AddComponent<BaseCamera>();

        var minimap = scene.CreateObject("MiniMapCamera");
        minimap.Transform.Position = CityCenter(0) + new Vector3(0f, 90f, 0f);
        minimap.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var minimapView = minimap.AddComponent<Camera>();
        minimapView.ViewportRect = new ViewRect(0.62f, 0.66f, 0.34f, 0.2f);
        minimapView.Depth = 1;
        minimapView.FarClip = 200f;
        minimap.AddComponent<MiniMapCamera>();
        minimapView.Enabled = false;

        var upgrade = scene.CreateObject("UpgradeMiniMapCamera");
        upgrade.Transform.Position = CityCenter(0) + new Vector3(0f, 12f, -12f);
        upgrade.Transform.LookAt(CityCenter(0));
        var upgradeView = upgrade.AddComponent<Camera>();
        upgradeView.ViewportRect = new ViewRect(0.1f, 0.45f, 0.8f, 0.3f);
        upgradeView.Depth = 2;
        upgradeView.Enabled = false;
        upgrade.AddComponent<UpgradeMiniMapCamera>()._camera = upgradeView;
    }

    private static void BuildInput(Scene scene, GameAssets assets)
    {
        var input = scene.CreateObject("Input");
        var joystick = input.AddComponent<Joystick>();
        var controller = input.AddComponent<InputController>();
        controller._inputData = assets.Input;
        controller._joystick = joystick;
    }

    private static BackKeyManager BuildManagers(Scene scene, GameAssets assets)
    {
        var managers = scene.CreateObject("Managers");
        managers.AddChild("RemoteConfigManager").AddComponent<RemoteConfigManager>();
        managers.AddChild("ApplovinControl").AddComponent<ApplovinControl>();
        var keys = managers.AddChild("BackKeyManager").AddComponent<BackKeyManager>();
        var coins = managers.AddChild("CoinManager").AddComponent<CoinManager>();
        coins._spendSound = Sound(coins.GameObject, "spend");
        coins._earnSound = Sound(coins.GameObject, "coin");
        coins._earnMoneySound = Sound(coins.GameObject, "money");

        var rank = managers.AddChild("RankManager").AddComponent<RankManager>();
        rank._playerData = assets.Player;

        managers.AddChild("GoldPool").AddComponent<GoldPoolManager>().template = Pickups.Gold;
        managers.AddChild("MoneyPool").AddComponent<MoneyPoolManager>().template = Pickups.Money;

        var flagEffects = managers.AddChild("FlagParticlePool").AddComponent<FlagParticlePoolManager>();
        var fireworks = flagEffects.GameObject.AddChild("Fireworks");
        var burst = fireworks.AddComponent<ParticleEffect>();
        burst.Color = Palette.Gold;
        burst.PlayOnEnable = true;
        fireworks.SetActive(false);
        flagEffects.templateObject = fireworks;
        flagEffects._flagDown = Sound(flagEffects.GameObject, "flag down");
        flagEffects._fireWorks = Sound(flagEffects.GameObject, "fireworks explosion");
        flagEffects._attackSound = Sound(flagEffects.GameObject, "attack shot");

        Hud.Build(scene, coins, rank);
        return keys;
    }

    private static void BuildCities(Scene scene)
    {
        var levels = scene.CreateObject("LevelManager");
        levels.AddComponent<LevelManager>().levelWinCoins = WinGold;
        for (int i = 0; i < Cities.Count; i++)
        {
            var city = levels.AddChild(Cities[i]);
            city.Transform.Position = CityCenter(i);
            city.AddComponent<CityControl>();

            var ground = city.AddChild("Ground");
            ground.Tag = "Ground";
            var plane = ground.AddComponent<MeshRenderer>();
            plane.Primitive = PrimitiveType.Plane;
            plane.Size = new Vector3(CityHalfSize * 2f, 0f, CityHalfSize * 2f);
            plane.Color = Palette.Ground(i);

            SceneKit.Localize(SceneKit.WorldLabel(city, "CityName", CityCenter(i) + new Vector3(0f, 4f, 0f), new Vector2(18f, 3f), 2f, Color.White), Cities[i]);

            var gate = city.AddChild("Gate");
            gate.Tag = "GatePoint";
            gate.Transform.Position = GatePoint(i);
        }
    }

    private static void BuildSharedPath(Scene scene)
    {
        var road = scene.CreateObject("SharedPath");
        var points = new List<Vector3>();
        for (int i = 0; i < Cities.Count; i++)
        {
            points.Add(CityCenter(i) + new Vector3(6f, 0f, -CityHalfSize + 2f));
            points.Add(GatePoint(i));
        }

        road.AddComponent<SplinePath>().SetPoints(points);
        road.AddComponent<SplineController>();
        var line = road.AddComponent<LineRenderer>();
        line.Width = 0.6f;
        line.Color = Palette.Road;
        line.SetPositions(points.Select(p => p + new Vector3(0f, 0.02f, 0f)).ToArray());
    }

    private static AudioSource Sound(GameObject on, string clip)
    {
        var source = on.AddComponent<AudioSource>();
        source.Clip = new AudioClip(clip, 0.3f);
        return source;
    }
}
