using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;
using Conquest.Game.Tests.Turrets;

namespace Conquest.Game.Tests.Upgrade;

/// <summary>
/// A turret slot of the content's stages (its kind's opening price set by the test) at the origin, the coin
/// manager with the test's gold, the turret managers, and a walker carrying the content's coin sender, first
/// far away. Frames are 1/50 s.
/// </summary>
internal sealed class AreaRig
{
    private static readonly Vector3 Away = new(40f, 0f, 0f);

    private AreaRig(GameFixture game, TurretSaveManager slot, GameObject walker)
    {
        Game = game;
        Slot = slot;
        Walker = walker;
    }

    public GameFixture Game { get; }

    public TurretSaveManager Slot { get; }

    public GameObject Walker { get; }

    public Upgrader Upgrader => Walker.GetComponentInChildren<Upgrader>()!;

    public TurretOpenArea Opening => Slot.GetComponentInChildren<TurretOpenArea>()!;

    public int Gold => CoinManager.instance!.Gold;

    public static AreaRig Build(GameFixture game, int gold, int openPiece, bool onlyAd = false)
    {
        game.Preferences.SetInt(CoinManager.GoldKey, gold);
        Layers.Configure(game.World.Physics);
        var managers = game.World.CreateObject("managers");
        managers.AddChild("coins").AddComponent<CoinManager>();
        Conquest.Content.Turrets.BuildManagers(managers);

        var assets = GameAssets.Load(GameAssets.DefaultDirectory);
        var slot = game.Spawn<TurretSaveManager>("slot", s =>
        {
            s._id = "Turret_Test_1";
            s._turretData = TurretRig.Kind(TurretRig.Row(), TurretRig.Row(), TurretRig.Row(), TurretRig.Row(piece: 0));
            s._turretData.openPiece = openPiece;
            s._turrets = [.. Conquest.Content.Turrets.Stages(assets)];
            s.onlyAd = onlyAd;
        });

        var walker = game.World.CreateObject("walker");
        walker.Transform.Position = Away;
        walker.AddComponent<Rigidbody>().IsKinematic = true;
        UpgradeAreas.Upgrader(walker);
        game.World.Step(0.02f);
        return new AreaRig(game, slot, walker);
    }

    /// <summary>The home base's area on a holder of a bare base, with its look switcher of three stages.</summary>
    public (BaseUpgradeArea Area, GameObject Holder, SaveManager Looks) BaseArea(BaseData data)
    {
        var home = Game.World.CreateObject("home");
        home.SetActive(false);
        home.Transform.Position = new Vector3(-20f, 0f, 0f);
        var control = home.AddComponent<BaseControl>();
        control._baseData = data;
        var looks = home.AddChild("looks").AddComponent<SaveManager>();
        looks._id = "TestLook";
        for (int i = 0; i < 3; i++)
        {
            looks.GameObject.AddChild($"look {i}").SetActive(i == 0);
        }

        control._saveManager = looks;
        var holder = home.AddChild("UpgradeArea");
        var area = UpgradeAreas.BaseArea(holder, control, GameAssets.Load(GameAssets.DefaultDirectory));
        area._baseData = data;
        home.SetActive(true);
        Game.World.Step(0.02f);
        return (area, holder, looks);
    }

    public void Pointer(bool held) => Game.World.Input.Report(new InputState(held, Vector2.Zero, false));

    /// <summary>Puts the walker in the opening area.</summary>
    public void Stand() => Put(Opening.Transform.Position);

    public void Leave() => Put(Away);

    public void Put(Vector3 at) => Walker.GetComponent<Rigidbody>()!.Position = at;

    public void RunUntil(Func<bool> done, float seconds)
    {
        for (float t = 0f; t < seconds && !done(); t += 0.02f)
        {
            Game.World.Step(0.02f);
        }

        Assert.True(done(), $"not within {seconds} s");
    }
}
