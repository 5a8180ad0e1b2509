using System.Numerics;
using Conquest.Engine;
using Conquest.Game;
using Conquest.Game.Tests.Weapons;

namespace Conquest.Game.Tests.Turrets;

public class TurretTests
{
    [Fact]
    public void Probe()
    {
        using var game = new GameFixture();
        var rig = TurretRig.Build(game);
        var enemy = rig.Enemy(new Vector3(20f, 0f, 0f));
        rig.Run(0.1f);
        enemy.GetComponent<Rigidbody>()!.Position = new Vector3(3f, 0f, 0f);
        rig.Run(2f);
        Assert.True(rig.Attack.Enabled, $"radius {rig.Turret.Transform.GetChild(0).GetComponent<SphereCollider>()!.Radius} list {rig.Attack.enemies.Count} hits {enemy.Hits.Count} shoot {rig.Attack._shoot.Length} gun {rig.Gun.Enabled} kids {rig.Gun.Transform.ChildCount}");
        Assert.True(enemy.Hits.Count > 0, $"shoot {rig.Attack._shoot.Length} gun {rig.Gun.Enabled} kids {rig.Gun.Transform.ChildCount} roots {string.Join(",", game.World.Scenes.ActiveScene.GetRootObjects().Select(o => o.Name))}");
    }
}
