using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// What the soldier's, the natives' and the drone's shooters share: a gun's data, a muzzle whose resting
/// bullets are the shooter's pool, the attack state whose first target the bullets aim at, and the firing loop
/// (while enabled: wait the attack delay, then fire a volley, each shot with its flash, recoil and sound). Each
/// kind of gun gives its volley: its shots, what one shot launches and the spacing between shots.
/// </summary>
public abstract class GunShootBase : ShootBase
{
    /// <summary>The bullet kind this gun fires; its copies rest inactive under <see cref="_shootPoint"/>.</summary>
    public Prefab? _bullet;

    /// <summary>The muzzle; its children are the resting bullets.</summary>
    public Transform? _shootPoint;

    public GunData? _gundata;

    /// <summary>The muzzle flash.</summary>
    public ParticleEffect? _particle;

    /// <summary>The owner whose target list the bullets aim at.</summary>
    public AttackState? _attackState;

    public override void SetGunData()
    {
        if (GunsController.IsInSelectedSlot(this))
        {
            GunsController.SelectedGunData = _gundata;
        }

        EventManager.OnSetWeaponDistance.Invoke();
    }

    public override void SetAttackState<T>(T attackState) =>
        _attackState = attackState is null ? null : attackState as AttackState
            ?? throw new InvalidCastException($"The shooter '{Name}' takes an {nameof(AttackState)}, not a {attackState.GetType().Name}.");

    protected GunData Data => _gundata ?? throw new InvalidOperationException($"The shooter '{Name}' has no gun data.");

    /// <summary>Shots in one volley.</summary>
    protected virtual int ShotsPerVolley => 1;

    /// <summary>The wait after each shot of a volley, before its sound; none fires the whole volley in one frame.</summary>
    protected virtual Wait? ShotSpacing => null;

    /// <summary>Whether the attack delay is read again each time the gun is switched on (else the kind builds it once).</summary>
    protected virtual bool ReadsDelayWhenEnabled => true;

    /// <summary>The waits this kind builds once, at creation.</summary>
    protected virtual void BuildWaits()
    {
    }

    /// <summary>One shot: what it launches.</summary>
    protected virtual void Shoot() => LaunchBullet();

    protected sealed override IEnumerator<Wait> Attack()
    {
        SetAnimator(true);
        if (ReadsDelayWhenEnabled)
        {
            delay = Wait.Seconds(Data.CurrentInfo.attackDelay);
        }

        while (true)
        {
            if (!Enabled)
            {
                _routine = null;
                yield break;
            }

            yield return delay;
            for (int shot = 0; shot < ShotsPerVolley; shot++)
            {
                _particle?.Play();
                _animator?.Restart();
                Shoot();
                if (ShotSpacing is { } spacing)
                {
                    yield return spacing;
                }

                _shootSound?.Play();
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        BuildWaits();

        // Quietly: the holder's start announces the range once, when every listener is in place.
        if (GunsController.IsInSelectedSlot(this))
        {
            GunsController.SelectedGunData = _gundata;
        }
    }

    /// <summary>
    /// Launches the first resting bullet, making one when none rests. A launched bullet leaves the muzzle at
    /// once, or, with no target, rests again before this returns, so the pool grows only to what is in flight.
    /// </summary>
    protected void LaunchBullet()
    {
        var shootPoint = _shootPoint ?? throw new InvalidOperationException($"The shooter '{Name}' has no shoot point.");
        if (shootPoint.ChildCount == 0)
        {
            var template = _bullet ?? throw new InvalidOperationException($"The shooter '{Name}' has no bullet template.");
            var made = Instantiate(template, shootPoint);
            var bullet = made.GetComponent<BulletBase>() ?? throw new InvalidOperationException($"The template '{template.Name}' of '{Name}' is no bullet.");
            bullet.SetInfo<GunData, AttackState>(shootPoint, shootPoint, Data, _attackState!);
            made.Transform.LocalPosition = Vector3.Zero;
        }

        shootPoint.GetChild(0).GameObject.SetActive(true);
    }
}
