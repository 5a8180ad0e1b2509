namespace Conquest.Game;

/// <summary>A state of a small state machine.</summary>
public interface IState
{
    void Enter();

    void Exit();
}
