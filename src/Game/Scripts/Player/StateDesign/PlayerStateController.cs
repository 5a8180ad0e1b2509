using Conquest.Engine;

namespace Conquest.Game;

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
