using Conquest.Engine;

namespace Conquest.Game;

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
