using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The turret gun's bullet: it takes damage, speed and range from its turret's current row and aims at the
/// first enemy of the turret's list, at the muzzle's height. A failure to aim is reported and the bullet rests
/// again, so the turret keeps a bullet to fire.
/// </summary>
public class TurretBullet : BulletBase
{
    public TurretController? _turretController;

    private TurretController Turret => _turretController ?? throw new InvalidOperationException($"The bullet '{Name}' has no turret.");

    private TurretInfo Row => Turret.turretInfo ?? throw new InvalidOperationException($"The turret of '{Name}' has no row.");

    /// <summary>Binds the turret as the data; the state is not used.</summary>
    public override void SetInfo<U, T>(Transform parent, Transform shootPoint, U data, T state)
    {
        Bind(parent, shootPoint);
        _turretController = Expect<TurretController>(data, "data");
    }

    public override void Hit(IDamagable damagable) => damagable.TakeDamage(Row.damage);

    protected override void OnEnable()
    {
        try
        {
            var state = Turret.turretAttackState ?? throw new InvalidOperationException($"The turret of '{Name}' has no attack state.");
            var enemies = state.enemies;
            if (enemies.Count == 0)
            {
                ResetBullet();
                return;
            }

            var shootPoint = _shootPoint ?? throw new InvalidOperationException($"The bullet '{Name}' has no shoot point.");
            var target = enemies[0].Transform.Position;
            var row = Row;
            GoTarget(row.bulletSpeed, new Vector3(target.X, shootPoint.Position.Y, target.Z), row.distance);
        }
        catch (Exception exception)
        {
            CrashControl.CrashWarning(exception.Message);
            ResetBullet();
        }
    }
}
