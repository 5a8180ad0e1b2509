namespace Conquest.Game;

/// <summary>The states of a character's state machine.</summary>
public enum PlayerStates
{
    Normal = 0,
    Attack = 1,
    Dead = 2,
}
