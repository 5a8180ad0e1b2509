using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The shooter every gun and turret fires through: enabling it starts its firing routine, disabling it stops
/// it. An attack state hands it itself before enabling it.
/// </summary>
public abstract class ShootBase : Component
{
    /// <summary>The wait of one attack delay between volleys; a subclass builds it.</summary>
    protected Wait delay;

    protected Routine? _routine;

    /// <summary>The gun's animator: on while firing.</summary>
    public Animator? _animator;

    protected AudioSource? _shootSound;

    /// <summary>Starts the firing routine unless one runs already.</summary>
    public void StartAttack()
    {
        if (_routine is { IsRunning: true })
        {
            return;
        }

        _routine = StartCoroutine(Attack());
    }

    /// <summary>Publishes this shooter's gun data when it is the selected gun, and announces the range.</summary>
    public abstract void SetGunData();

    /// <summary>Takes the attack state whose target list the bullets aim at.</summary>
    public abstract void SetAttackState<T>(T attackState);

    /// <summary>The firing routine.</summary>
    protected abstract IEnumerator<Wait> Attack();

    protected override void Awake() => _shootSound = GetComponent<AudioSource>();

    protected override void OnEnable() => StartAttack();

    protected override void OnDisable()
    {
        if (_routine is not null)
        {
            StopCoroutine(_routine);
            _routine = null;
        }

        SetAnimator(false);
    }

    protected void SetAnimator(bool on)
    {
        if (_animator is not null)
        {
            _animator.Enabled = on;
        }
    }
}
