using Conquest.Engine;

namespace Conquest.Game;

/// <summary>Holds a reference to the soldier's state controller; no behaviour of its own.</summary>
public sealed class AttackController : Component
{
    public PlayerStateController? _playerStateController;
}
