using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A bullet fired by a gun: it reads the gun's current row at launch and again at every hit, so an upgrade
/// counts from the next hit on, and aims at the first enemy of its attack state. A failure to aim (the target
/// gone, the state missing) is reported and the bullet rests again, so its gun keeps a bullet to fire.
/// </summary>
public abstract class GunBulletBase : BulletBase
{
    public GunData? _gunData;

    /// <summary>The owner whose <see cref="AttackState.enemies"/> the bullet aims at.</summary>
    public AttackState? _attackState;

    protected GunData Data => _gunData ?? throw new InvalidOperationException($"The bullet '{Name}' has no gun data.");

    public override void SetInfo<U, T>(Transform parent, Transform shootPoint, U data, T state)
    {
        Bind(parent, shootPoint);
        _gunData = Expect<GunData>(data, "data");
        _attackState = Expect<AttackState>(state, "state");
    }

    public override void Hit(IDamagable damagable) => damagable.TakeDamage(Data.CurrentInfo.damage);

    /// <summary>Where this kind aims, given the target's position.</summary>
    protected virtual Vector3 AimPoint(Vector3 target) => target;

    protected override void OnEnable()
    {
        try
        {
            var state = _attackState ?? throw new InvalidOperationException($"The bullet '{Name}' has no attack state.");
            var enemies = state.enemies;
            if (enemies.Count == 0)
            {
                ResetBullet();
                return;
            }

            Transform.LocalRotation = Quaternion.Identity;
            var row = Data.CurrentInfo;
            GoTarget(row.bulletSpeed, AimPoint(enemies[0].Transform.Position), row.distance);
        }
        catch (Exception exception)
        {
            CrashControl.CrashWarning(exception.Message);
            ResetBullet();
        }
    }
}
