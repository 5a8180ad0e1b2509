using System.Numerics;

namespace Conquest.Game;

/// <summary>
/// One of a shotgun's three pellets: each deals a third of the gun's damage and aims at the target moved by a
/// fresh offset, up to 0.1 to either side on the world X axis and up to 1 beyond it on the world Z axis.
/// </summary>
public class ShutGunBullet : GunBulletBase
{
    public const float SpreadX = 0.1f;
    public const float SpreadZ = 1f;

    public override void Hit(IDamagable damagable) => damagable.TakeDamage(Data.CurrentInfo.damage / ShutGunShoot.Pellets);

    protected override Vector3 AimPoint(Vector3 target)
    {
        var random = World.Random;
        float x = (random.NextSingle() * 2f - 1f) * SpreadX;
        float z = random.NextSingle() * SpreadZ;
        return target + new Vector3(x, 0f, z);
    }
}
