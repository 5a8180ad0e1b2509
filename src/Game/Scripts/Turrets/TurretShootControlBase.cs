using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A turret's shooter: it takes everything from its turret. Each start of its firing routine reads the row's
/// attack delay once; every delay it fires the first resting bullet. Bullets rest as its children after its own
/// child 0, so it makes one (bound once to the turret) only when every bullet it has is out.
/// </summary>
public abstract class TurretShootControlBase : ShootBase
{
    /// <summary>The bullet kind, stored inactive; one that takes a turret's data.</summary>
    public Prefab? _bullet;

    /// <summary>Where shots leave.</summary>
    public Transform? _shootPoint;

    /// <summary>The muzzle effect.</summary>
    public ParticleEffect? _particle;

    public TurretController? _turretController;

    /// <summary>A turret shooter takes no gun data.</summary>
    public override void SetGunData()
    {
    }

    /// <summary>A turret shooter takes its targets from its turret.</summary>
    public override void SetAttackState<T>(T attackState)
    {
    }

    /// <summary>The kind's shot sound.</summary>
    protected abstract void PlayShotSound();

    protected override IEnumerator<Wait> Attack()
    {
        var row = Turret.turretInfo ?? throw new InvalidOperationException($"The turret of '{Name}' has no row.");
        delay = Wait.Seconds(row.attackDelay);
        while (true)
        {
            if (!Enabled)
            {
                _routine = null;
                yield break;
            }

            yield return delay;
            Fire();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _turretController = GetComponentInParent<TurretController>();
    }

    protected override void OnEnable()
    {
        StartAttack();
        SetAnimator(true);
    }

    private TurretController Turret => _turretController ?? throw new InvalidOperationException($"The shooter '{Name}' has no turret.");

    private void Fire()
    {
        if (Transform.ChildCount == 1)
        {
            var template = _bullet ?? throw new InvalidOperationException($"The shooter '{Name}' has no bullet template.");
            var made = Instantiate(template, Transform);
            var bullet = made.GetComponent<BulletBase>() ?? throw new InvalidOperationException($"The template '{template.Name}' of '{Name}' is no bullet.");
            bullet.SetInfo(Transform, _shootPoint ?? Transform, Turret, Turret.turretAttackState);
        }

        _animator?.Rebind();
        _particle?.Play();
        Transform.GetChild(1).GameObject.SetActive(true);
        PlayShotSound();
    }
}
