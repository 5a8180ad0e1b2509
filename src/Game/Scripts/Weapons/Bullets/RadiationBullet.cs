using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A radiation turret's shell: lobbed <see cref="_jumpPower"/> high onto where its target stood at launch, it
/// opens its area there for <see cref="_damageTime"/> seconds. Each enemy entering the area is slowed for 2 s
/// from its entry, and everything damageable inside loses the turret's damage ÷ 300 every physics step. It
/// never rests on a contact, only when the area closes.
/// </summary>
public class RadiationBullet : TurretBullet
{
    /// <summary>The share of the turret's damage drained each physics step.</summary>
    public const float DrainDivisor = 300f;

    public float _jumpPower = 4f;

    /// <summary>Seconds the area stays open after landing.</summary>
    public float _damageTime = 4f;

    /// <summary>The lingering area; closed at rest.</summary>
    public GameObject? _damageArea;

    private Action? _landed;

    public override void GoTarget(float speed, Vector3 target, float distance) =>
        LobOrRest(Targets, show: false, _jumpPower, speed, target, _landed ??= Landed);

    public override void ResetBullet()
    {
        base.ResetBullet();
        _damageArea?.SetActive(false);
    }

    /// <summary>The shell lands where it was aimed: on the target.</summary>
    protected override Vector3 AimPoint(Vector3 target) => target;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<EnemyBase>() is not { } enemy)
        {
            return;
        }

        try
        {
            enemy.SetEnemySlowMotion();
        }
        catch (Exception exception)
        {
            CrashControl.CrashWarning(exception.Message);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GetComponent<IDamagable>() is { } damagable)
        {
            damagable.TakeDamage(Row.damage / DrainDivisor);
        }
    }

    private void Landed()
    {
        (_damageArea ?? throw new InvalidOperationException($"The shell '{Name}' has no area.")).SetActive(true);
        Invoke(nameof(ResetBullet), _damageTime);
    }
}
