using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The turret gun's bullet, and the base of the turret shells: it takes damage, speed and range from its
/// turret's current row and aims at the first enemy of the turret's list, at the muzzle's height. A failure to
/// aim is reported and the bullet rests again, so the turret keeps a bullet to fire.
/// </summary>
public class TurretBullet : BulletBase
{
    public TurretController? _turretController;

    protected TurretController Turret => _turretController ?? throw new InvalidOperationException($"The bullet '{Name}' has no turret.");

    protected TurretInfo Row => Turret.turretInfo ?? throw new InvalidOperationException($"The turret of '{Name}' has no row.");

    /// <summary>The turret's target list, read afresh.</summary>
    protected List<EnemyBase> Targets => (Turret.turretAttackState ?? throw new InvalidOperationException($"The turret of '{Name}' has no attack state.")).enemies;

    /// <summary>Binds the turret as the data; the state is not used.</summary>
    public override void SetInfo<U, T>(Transform parent, Transform shootPoint, U data, T state)
    {
        Bind(parent, shootPoint);
        _turretController = Expect<TurretController>(data, "data");
    }

    public override void Hit(IDamagable damagable) => damagable.TakeDamage(Row.damage);

    /// <summary>Where this kind aims, given its target's position: the gun's bullet flies level at the muzzle's height.</summary>
    protected virtual Vector3 AimPoint(Vector3 target)
    {
        var shootPoint = _shootPoint ?? throw new InvalidOperationException($"The bullet '{Name}' has no shoot point.");
        return new Vector3(target.X, shootPoint.Position.Y, target.Z);
    }

    protected override void OnEnable()
    {
        try
        {
            var enemies = Targets;
            if (enemies.Count == 0)
            {
                ResetBullet();
                return;
            }

            var row = Row;
            GoTarget(row.bulletSpeed, AimPoint(enemies[0].Transform.Position), row.distance);
        }
        catch (Exception exception)
        {
            CrashControl.CrashWarning(exception.Message);
            ResetBullet();
        }
    }
}
