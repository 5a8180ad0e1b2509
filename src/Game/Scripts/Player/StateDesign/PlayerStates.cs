using Conquest.Engine;

namespace Conquest.Game;

/// <summary>The states of a character's state machine.</summary>
public enum PlayerStates
{
    Normal = 0,
    Attack = 1,
    Dead = 2,
}

/// <summary>Base of the state components: takes the character's animator controller at creation.</summary>
public abstract class PlayerStateBase : Component
{
    public AnimatorController? _animator;

    protected override void Awake() => _animator = GetComponentInChildren<AnimatorController>(includeInactive: true);
}

/// <summary>
/// Switches a character between its normal, attack and dead states by leaving the current one and entering the
/// new one; asking for the current state does nothing.
/// </summary>
public sealed class PlayerStateController : Component
{
    private IState? _attackState;
    private IState? _currentState;
    private IState? _deadState;
    private IState? _normalState;

    /// <summary>The state the character is in; none before its start.</summary>
    public IState? CurrentState => _currentState;

    public bool IsDead => _currentState is not null && ReferenceEquals(_currentState, _deadState);

    public void InitialStates()
    {
        _attackState = GetComponent<AttackState>();
        _normalState = GetComponent<NormalState>();
        _deadState = GetComponent<DeadState>();
    }

    /// <summary>Attack for 1, normal for 0, dead for anything else.</summary>
    public void ChangeState(PlayerStates state)
    {
        var current = _currentState ?? throw new InvalidOperationException($"The states of '{Name}' are asked to change before they started.");
        var next = state switch
        {
            PlayerStates.Attack => _attackState,
            PlayerStates.Normal => _normalState,
            _ => _deadState,
        } ?? throw new InvalidOperationException($"'{Name}' has no {state} state.");

        if (ReferenceEquals(next, current))
        {
            return;
        }

        current.Exit();
        _currentState = next;
        next.Enter();
    }

    public void SetNormalState() => ChangeState(PlayerStates.Normal);

    protected override void Start()
    {
        InitialStates();
        _currentState = _normalState;
        EventManager.OnRetry.AddListener(SetNormalState); // kept as long as the soldier lives
    }
}

/// <summary>No target: an enemy entering the range switches the character to attack.</summary>
public sealed class NormalState : PlayerStateBase, IState
{
    private PlayerStateController? _playerStateController;

    public void Enter() => Enabled = true;

    public void Exit() => Enabled = false;

    protected override void Start() => _playerStateController = GetComponent<PlayerStateController>();

    protected override void OnTriggerEnter(Collider other)
    {
        // A dead character stays down until the revive sets its normal state.
        if (other.GetComponent<EnemyBase>() is not null && _playerStateController is { IsDead: false } states)
        {
            states.ChangeState(PlayerStates.Attack);
        }
    }
}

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
