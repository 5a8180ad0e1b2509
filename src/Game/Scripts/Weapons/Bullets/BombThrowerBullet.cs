using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A gun's bomb: lobbed in a low arc (power 1) onto where its target stood at launch, it damages, at landing,
/// everything it touched on the way, each once per touch, with the gun's full damage. It then lies hidden for
/// the 2 s of its blast before it rests again.
/// </summary>
public class BombThrowerBullet : GunBulletBase
{
    public const float JumpPower = 1f;

    /// <summary>The blast at landing.</summary>
    public ParticleEffect? _bombPartical;

    /// <summary>Everything touched since launch, in order, repeats kept; empty at rest.</summary>
    protected readonly List<IDamagable> _damagables = new(TargetList.Room);

    private Action? _landed;

    public override void GoTarget(float speed, Vector3 target, float distance) =>
        LobOrRest(Targets, show: true, JumpPower, speed, target, _landed ??= Landed);

    public override void ResetBullet() => Park();

    /// <summary>Reached by name after the blast.</summary>
    public void ResetPartical() => Unpark(_bombPartical);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<IDamagable>() is { } damagable)
        {
            _damagables.Add(damagable);
        }
    }

    private List<EnemyBase> Targets => (_attackState ?? throw new InvalidOperationException($"The bomb '{Name}' has no attack state.")).enemies;

    private void Landed()
    {
        float damage = Data.CurrentInfo.damage;
        foreach (var damagable in _damagables)
        {
            damagable.TakeDamage(damage);
        }

        _bombPartical?.Play();
        ResetBullet();
        _damagables.Clear();
    }
}
