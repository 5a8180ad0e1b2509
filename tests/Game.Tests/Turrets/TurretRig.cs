using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;
using Conquest.Game.Tests.Weapons;

namespace Conquest.Game.Tests.Turrets;

/// <summary>
/// The content's gun turret at the origin, in a world with the content's layers and a main camera looking at
/// it, its row taken from <see cref="Data"/> (a copy the test may tune). Targets are the weapon tests' dummies
/// on the enemies' layer.
/// </summary>
internal sealed class TurretRig
{
    private TurretRig(GameFixture game, TurretData data, GameObject turret)
    {
        Game = game;
        Data = data;
        Turret = turret;
    }

    public GameFixture Game { get; }

    public TurretData Data { get; }

    public GameObject Turret { get; }

    public TurretController Controller => Turret.GetComponent<TurretController>()!;

    public TurretAttackState Attack => Turret.GetComponentInChildren<TurretAttackState>(includeInactive: true)!;

    public TurretNormalState Normal => Turret.GetComponentInChildren<TurretNormalState>(includeInactive: true)!;

    public TurretShootControlBase Gun => Turret.GetComponentInChildren<TurretShootControlBase>(includeInactive: true)!;

    public static TurretData Kind(params TurretInfo[] rows) => new() { Name = "TestTurretData", openPiece = 80, turretInfos = rows };

    public static TurretInfo Row(int piece = 100, float damage = 10f, float attackDelay = 0.5f, float bulletSpeed = 20f, float distance = 8f) =>
        new() { piece = piece, damage = damage, attackDelay = attackDelay, bulletSpeed = bulletSpeed, distance = distance };

    /// <summary>The turret stage at <paramref name="level"/> of <paramref name="data"/> (four rows by default).</summary>
    public static TurretRig Build(GameFixture game, TurretData? data = null, int level = 0)
    {
        data ??= Kind(Row(), Row(damage: 12f, attackDelay: 0.4f, distance: 9f), Row(), Row(piece: 0));
        Layers.Configure(game.World.Physics);
        Guns.SetLayers(game.World.Physics);
        var eye = game.World.CreateObject("camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.Position = new Vector3(0f, 20f, -15f);
        eye.Transform.LookAt(Vector3.Zero);
        eye.AddComponent<Camera>();

        var turret = game.World.Instantiate(Conquest.Content.Turrets.GunTurret(data, level, last: level == data.turretInfos.Length - 1));
        game.World.Step(0.02f);
        return new TurretRig(game, data, turret);
    }

    /// <summary>A dummy enemy standing at <paramref name="at"/> on the enemies' layer.</summary>
    public Dummy Enemy(Vector3 at) => Dummy.Make(Game.World, at);

    public void Run(float seconds) => Game.Run(seconds);
}
