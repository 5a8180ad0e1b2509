namespace Conquest.Game;

/// <summary>
/// The drone's attack state: the shared target-list rule with the drone's own gun, which never changes; the first
/// target becomes what the drone faces. It hears neither the gun selection nor the revive (its state machine
/// returns it to normal at a revive).
/// </summary>
public sealed class DroneAttack : AttackState
{
    public ShootBase? _shootBase;

    public FollowPlayer? _followPlayer;

    public override void Enter()
    {
        Enabled = true;
        EnabledWeapon(0);
    }

    public override void Exit()
    {
        enemies.Clear();
        if (_weapon is not null)
        {
            _weapon.Enabled = false;
        }

        _followPlayer?.SetTarget(null);
        Enabled = false;
    }

    protected override void Awake()
    {
        base.Awake();
        if (_weapon is null && _shootBase is not null)
        {
            _weapon = _shootBase;
            _shootBase.SetAttackState(this);
        }
    }

    /// <summary>Drops the dead, then faces the first; an empty list means back to normal.</summary>
    protected override void FixedUpdate()
    {
        enemies.RemoveAll(TargetList.IsGone);
        if (enemies.Count == 0)
        {
            ToNormal();
            return;
        }

        try
        {
            _followPlayer?.SetTarget(enemies[0].Transform);
        }
        catch (Exception exception)
        {
            enemies.Clear();
            ToNormal();
            CrashControl.CrashWarning(exception.Message);
        }
    }
}
