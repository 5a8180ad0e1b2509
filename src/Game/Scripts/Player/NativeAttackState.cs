namespace Conquest.Game;

/// <summary>
/// A native's attack state: the shared target-list rule with the native's own gun, which never changes; it hears
/// neither the gun selection nor the revive.
/// </summary>
public sealed class NativeAttackState : AttackState
{
    /// <summary>The native's own gun.</summary>
    public ShootBase? _shootBase;

    public override void Enter()
    {
        Enabled = true;
        _animator?.SetState(AnimationState.Fight);
        EnabledWeapon(0);
    }

    public override void Exit()
    {
        enemies.Clear();
        if (_weapon is not null)
        {
            _weapon.Enabled = false;
        }

        _rotateController?.SetTarget(null);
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
}
