using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The game scene (build index 1): the level manager with the chain of cities in play order, the shared path
/// through the cities' gates, the managers and pools, the main camera and the interface. The cities lie one
/// after another along +Z; each stands in the chain as a placeholder that loads its city's template (see
/// <see cref="Content.Cities"/>) once the player is within one city of it.
/// </summary>
public static class GameScene
{
    /// <summary>The cities in play order; their object names key the stored city, analytics and localised names.</summary>
    public static readonly IReadOnlyList<string> Cities = [.. Content.Cities.Plans.Select(plan => plan.Name)];

    /// <summary>Gold paid for each conquest, by the stored level after it (index 0 is never paid); from the city plans.</summary>
    public static readonly int[] WinGold = [.. Content.Cities.Plans.Select(plan => plan.WinGold)];

    /// <summary>
    /// The win panel's extra-gold steps, multipliers of the city's win gold, left to right along the strip its
    /// mini-game's pointer sweeps; the rewarded ad pays the win gold times the step the press stopped it on.
    /// </summary>
    public static readonly int[] ExtraGoldSteps = [2, 3, 4, 5, 4, 3, 2];

    /// <summary>Seconds the extra-gold pointer takes across the strip and back.</summary>
    public const float ExtraGoldSweepSeconds = 1.8f;

    /// <summary>Distance between the centres of two cities along the chain.</summary>
    public const float CitySpacing = 50f;

    /// <summary>Half the side of a city's square ground.</summary>
    public const float CityHalfSize = Content.Cities.HalfSize;

    public static Vector3 CityCenter(int index) => new(0f, 0f, index * CitySpacing);

    /// <summary>Where the home base stops at a city: its gate, on the side toward the next city.</summary>
    public static Vector3 GatePoint(int index) => CityCenter(index) + Content.Cities.Gate;

    public static void Build(Scene scene, GameAssets assets, bool developerPanel = false)
    {
        var camera = SceneKit.MainCamera(scene, CityCenter(0) + new Vector3(0f, 38f, -36f), CityCenter(0), FieldOfView);
        camera.MinHorizontalFieldOfView = LeastFieldAcross;
        camera.BackgroundColor = new Color(0.5f, 0.75f, 0.93f);
        camera.FarClip = 400f;
        camera.ViewportRect = new ViewRect(0f, 0f, 1f, 1f - Hud.TopBand);
        camera.CullingMask = Layers.AllButMiniMap;
        Layers.Configure(scene.World.Physics);

        // The land the cities stand on, so the gaps between them are fields, not sky.
        float length = (Cities.Count * CitySpacing) + 200f;
        var land = new Vector3(0f, 0f, (length / 2f) - 100f);
        SceneKit.Shape(scene, "Terrain", PrimitiveType.Plane, land with { Y = -0.05f }, new Vector3(240f, 0f, length), Palette.Field);

        BuildInput(scene, assets);
        var keys = BuildManagers(scene, assets);
        var tracker = FightHud.Build(scene);
        NukeHud.Build(scene);
        BuildCities(scene);
        BuildSharedPath(scene);
        var soldier = Soldier.Build(scene, assets, SoldierStart);
        tracker._player = soldier.Transform;
        Collectors.Build(soldier);
        UpgradeAreas.Upgrader(soldier);
        NukeLauncher.Build(scene, soldier.Transform, land, new Vector2(240f, length));
        Drone.Build(scene, soldier.Transform, assets);
        var home = HomeBase.Build(scene, assets, BaseStart, Panels.BaseBar(scene));
        BuildCameraRig(scene, soldier.Transform, home.Transform);
        var fail = Panels.Fail(scene);
        var win = Panels.Win(scene);
        Panels.ExitDialog(scene, keys);
        var opener = Hud.UpgradeOpener(scene);
        UpgradePanel.Build(scene, assets, opener);
        SettingsPanel.Build(scene, Hud.SettingsGear(scene), assets.Platform.LinkUrl);
        Dialogs.RateUs(scene);
        Tutorial.Build(scene, opener.Button, opener.Face, View(win), View(fail));
        Tutorial.ContactTip(scene, soldier);
        Market.Build(scene);
        Market.CoinOffer(scene);
        if (developerPanel)
        {
            DevPanel.Build(scene);
        }
    }

    /// <summary>The visible part of an end-of-fight panel: its first child.</summary>
    private static GameObject View(Component panel) => panel.Transform.GetChild(0).GameObject;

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
        playerView.FollowOffset = PlayerViewOffset;
        player.Transform.Rotation = LowView(PlayerViewOffset);

        var home = scene.CreateObject("BaseCamera");
        var homeView = home.AddComponent<VirtualCamera>();
        homeView.Priority = BaseCamera.Resting;
        homeView.Follow = homeBase;
        homeView.FollowOffset = BaseViewOffset;
        home.Transform.Rotation = LowView(BaseViewOffset);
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

        // The upgrade panel's view shows the soldier being upgraded, wherever it stands: it rides on the soldier,
        // in front of it and looking back at its chest (play is paused while the panel is open, so it stands still).
        var upgrade = soldier.GameObject.AddChild("UpgradeMiniMapCamera");
        upgrade.Transform.LocalPosition = UpgradeViewOffset;
        upgrade.Transform.LookAt(soldier.Position + new Vector3(0f, 1.1f, 0f));
        var upgradeView = upgrade.AddComponent<Camera>();
        // Its bottom (half the screen) meets the upgrade panel's cards, which keep clear of the ad banner's strip.
        upgradeView.ViewportRect = new ViewRect(0.1f, 0.5f, 0.8f, 0.25f);
        upgradeView.Depth = 2;
        upgradeView.CullingMask = Layers.AllButMiniMap;
        upgradeView.Enabled = false;
        upgrade.AddComponent<UpgradeMiniMapCamera>()._camera = upgradeView;
    }

    /// <summary>The main camera's vertical field of view, in degrees.</summary>
    public const float FieldOfView = 50f;

    /// <summary>
    /// The least the main camera shows across, in degrees: a little under what the field of view spans across the
    /// 540 x 960 window, so a narrower window keeps the soldier's reach in view and shows more above and below.
    /// </summary>
    public const float LeastFieldAcross = 32f;

    /// <summary>
    /// Where the player's view stands from the soldier (world axes: it does not turn with the soldier): far enough
    /// that the whole reach of the pistol, shotgun and uzi, at their best level, lies in view between the top band
    /// and the bottom buttons; the sniper's farthest shots may leave it.
    /// </summary>
    public static readonly Vector3 PlayerViewOffset = new(0f, 37.5f, -25f);

    /// <summary>Where the upgrade panel's view stands from the soldier, in the soldier's own axes (+Z ahead of it).</summary>
    public static readonly Vector3 UpgradeViewOffset = new(0f, 2.2f, 3.6f);

    /// <summary>Where the home base's view stands from the base while it drives: as far as the player's, so the view keeps its scale as it hands over.</summary>
    public static readonly Vector3 BaseViewOffset = PlayerViewOffset;

    /// <summary>
    /// How far below the middle of the view its target shows, as an angle: the target stands at about 64 % of
    /// the screen's height from the top (the view lies under the interface's band), so the way ahead (+Z) fills
    /// the screen under the balances and the city panel.
    /// </summary>
    public const float TargetBelowMiddleDegrees = 6.5f;

    /// <summary>A fixed view from <paramref name="offset"/>, looking along +Z and down, its target below the middle.</summary>
    private static Quaternion LowView(Vector3 offset)
    {
        float toTarget = MathF.Atan2(offset.Y, -offset.Z);
        float pitch = toTarget - (TargetBelowMiddleDegrees * MathF.PI / 180f);
        return Rotations.LookRotation(new Vector3(0f, -MathF.Sin(pitch), MathF.Cos(pitch)));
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
        managers.AddComponent<ReviewTest>();
        managers.AddChild("RemoteConfigManager").AddComponent<RemoteConfigManager>().storePageUrl = assets.Platform.StorePageUrl;
        var ads = managers.AddChild("ApplovinControl").AddComponent<ApplovinControl>();
        ads._adPlatform = assets.Platform.AdPlatform;
        ads.ISId = assets.Platform.Ads.InterstitialId;
        ads.RwId = assets.Platform.Ads.RewardedId;
        managers.AddChild("ApplovinInit").AddComponent<Game.SDKS.ApplovinInit>();
        managers.AddChild("BannerControl").AddComponent<BannerControl>().BannerId = assets.Platform.Ads.BannerId;
        var keys = managers.AddChild("BackKeyManager").AddComponent<BackKeyManager>();
        managers.AddChild("NetworkController").AddComponent<NetworkController>()._noConnectionPanel = Dialogs.NoConnection(scene);
        var coins = managers.AddChild("CoinManager").AddComponent<CoinManager>();
        coins._spendSound = Sound(coins.GameObject, "spend");
        coins._earnSound = Sound(coins.GameObject, "coin");
        coins._earnMoneySound = Sound(coins.GameObject, "money");

        var rank = FightManagers.Build(managers, assets.Player, Pickups.Gold, Pickups.Money, MostLying(assets));

        Turrets.BuildManagers(managers);
        Hud.Build(scene, coins, rank);
        return keys;
    }

    /// <summary>
    /// The most pickups of each currency that can lie in the world at once: a flag's capture collects them all, so
    /// what the richest fight drops, none collected, with the gold a full line of natives brings to a mine.
    /// </summary>
    private static (int Gold, int Money) MostLying(GameAssets assets) =>
        (Content.Cities.Plans.Max(plan => plan.Drops(assets, kind => kind.gold)) + (Natives.SlotPlaces.Count * Natives.Gold),
         Content.Cities.Plans.Max(plan => plan.Drops(assets, kind => kind.money)));

    /// <summary>The level manager and, as its children in play order, the placeholders of the cities.</summary>
    private static void BuildCities(Scene scene)
    {
        var levels = scene.CreateObject("LevelManager");
        levels.AddComponent<LevelManager>().levelWinCoins = WinGold;
        for (int i = 0; i < Cities.Count; i++)
        {
            var placeholder = levels.AddChild(Cities[i]);
            placeholder.Transform.Position = CityCenter(i);
            placeholder.AddComponent<CityLoadControl>()._name = Cities[i];
        }
    }

    /// <summary>The one path from the starting city through every city and its gate, which enemies walk back along.</summary>
    private static void BuildSharedPath(Scene scene)
    {
        var road = scene.CreateObject("SharedPath");
        var points = new List<Vector3>();
        // It starts where the home base first stands, inside the starting city; every later city is entered
        // through its wall.
        points.Add(BaseStart);
        for (int i = 0; i < Cities.Count; i++)
        {
            for (int k = i == 0 ? 1 : 0; k < Content.Cities.PathPoints.Length; k++)
            {
                points.Add(CityCenter(i) + Content.Cities.PathPoints[k]);
            }
        }

        road.AddComponent<SplinePath>().SetPoints(points);
        road.AddComponent<SplineController>();
        var line = road.AddComponent<LineRenderer>();
        line.Width = 0.6f;
        line.Color = Palette.Road;
        var spline = road.GetComponent<SplinePath>()!;
        int samples = Cities.Count * 24;
        line.SetPositions(Enumerable.Range(0, samples + 1).Select(k => spline.Evaluate((double)k / samples) + new Vector3(0f, 0.02f, 0f)).ToArray());
    }

    private static AudioSource Sound(GameObject on, string clip)
    {
        var source = on.AddComponent<AudioSource>();
        source.Clip = new AudioClip(clip, 0.3f);
        return source;
    }
}
