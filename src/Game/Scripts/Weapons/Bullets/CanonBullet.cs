using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A cannon turret's shell: lobbed <see cref="_jumpPower"/> high onto where its target stood at launch, it
/// damages what is inside its blast volume when it lands (not what it brushed on the way), then lies hidden
/// for the 2 s of its blast before it rests again.
/// </summary>
public class CanonBullet : TurretBullet
{
    /// <summary>The height of the arc.</summary>
    public float _jumpPower = 4f;

    public ParticleEffect? _bombPartical;

    /// <summary>What is inside the volume now, one entry per contact; empty at rest.</summary>
    protected readonly List<IDamagable> _damagables = new(TargetList.Room);

    private Action? _landed;

    public override void GoTarget(float speed, Vector3 target, float distance) =>
        LobOrRest(Targets, show: true, _jumpPower, speed, target, _landed ??= Landed);

    public override void ResetBullet() => Park();

    /// <summary>Reached by name after the blast.</summary>
    public void ResetPartical() => Unpark(_bombPartical);

    /// <summary>The shell lands where it was aimed: on the target.</summary>
    protected override Vector3 AimPoint(Vector3 target) => target;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<IDamagable>() is { } damagable)
        {
            _damagables.Add(damagable);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<IDamagable>() is { } damagable)
        {
            _damagables.Remove(damagable);
        }
    }

    private void Landed()
    {
        if (_volume is not null)
        {
            _volume.Enabled = false;
        }

        float damage = Row.damage;
        foreach (var damagable in _damagables)
        {
            damagable.TakeDamage(damage);
        }

        _bombPartical?.Play();
        ResetBullet();
        _damagables.Clear();
    }
}
