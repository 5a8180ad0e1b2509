using Conquest.Engine;

namespace Conquest.Game;

/// <summary>Base of the state components: takes the character's animator controller at creation.</summary>
public abstract class PlayerStateBase : Component
{
    public AnimatorController? _animator;

    protected override void Awake() => _animator = GetComponentInChildren<AnimatorController>(includeInactive: true);
}
