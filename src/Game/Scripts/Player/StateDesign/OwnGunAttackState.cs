namespace Conquest.Game;

/// <summary>
/// An attack state with a gun of its own, which never changes (a native's, the drone's): the shared target-list
/// rule, with neither the gun selection nor the revive heard. The gun is taken and handed this state at creation.
/// </summary>
public abstract class OwnGunAttackState : AttackState
{
    /// <summary>The owner's own gun.</summary>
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

        FaceNone();
        Enabled = false;
    }

    /// <summary>No target left: the owner turns back the way it faces without one.</summary>
    protected virtual void FaceNone() => _rotateController?.SetTarget(null);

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
