/*
 * Enter switches off the parts that let the character collide, turn and be moved by physics, and
 * Exit switches the same parts back on, so a change to one needs its match in the other.
 * PlayerStateController calls them in pairs.
 */
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>Down: the body collider off, no turning, the body kinematic, the dead animation and sound.</summary>
public sealed class DeadState : PlayerStateBase, IState
{
    public RotateController? _rotateController;
    public AudioSource? _dieSound;

    private Collider? _collider;
    private Rigidbody? _rigidbody;

    public void Enter()
    {
        Enabled = true;
        SetCollider(false);
        SetRotation(false);
        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = true;
        }

        _animator?.SetState(AnimationState.Dead);
        _dieSound?.Play();
    }

    public void Exit()
    {
        Enabled = false;
        // NormalState.Enter sets no animation, so the dead pose has to be cleared here.
        _animator?.ResetAnim();
        SetCollider(true);
        SetRotation(true);
        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = false;
        }
    }

    protected override void Awake()
    {
        // The base finds _animator; without this call the null checks would silently skip the dead
        // animation and its reset.
        base.Awake();
        _collider = GetComponent<Collider>();
        _rigidbody = GetComponent<Rigidbody>();
    }

    private void SetCollider(bool on)
    {
        if (_collider is not null)
        {
            _collider.Enabled = on;
        }
    }

    private void SetRotation(bool on)
    {
        if (_rotateController is not null)
        {
            _rotateController.Enabled = on;
        }
    }
}
