using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A bullet that pierces: it damages up to <see cref="_hitCount"/> damageables on its way, and the contact after
/// those ends its flight without damage.
/// </summary>
public class SniperBullet : GunBulletBase
{
    /// <summary>How many damageables one bullet may damage.</summary>
    public int _hitCount = 3;

    /// <summary>Hits counted in this flight; 0 at rest.</summary>
    protected int _damageCount;

    public override void Hit(IDamagable damagable)
    {
        _damageCount++;
        if (_damageCount > _hitCount)
        {
            ResetBullet();
            return;
        }

        base.Hit(damagable);
    }

    public override void ResetBullet()
    {
        base.ResetBullet();
        _damageCount = 0;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<IDamagable>() is { } damagable)
        {
            Hit(damagable);
        }
    }
}
