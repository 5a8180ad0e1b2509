namespace Conquest.Game;

/// <summary>
/// The drone's attack state: the shared target-list rule with the drone's own gun, which never changes; the first
/// target becomes what the drone faces. It hears neither the gun selection nor the revive (its state machine
/// returns it to normal at a revive). The drone has no animator.
/// </summary>
public sealed class DroneAttack : OwnGunAttackState
{
    public FollowPlayer? _followPlayer;

    protected override void FaceNone() => _followPlayer?.SetTarget(null);

    /// <summary>What the drone faces: its first target.</summary>
    protected override void FaceTarget(EnemyBase target) => _followPlayer?.SetTarget(target.Transform);
}
