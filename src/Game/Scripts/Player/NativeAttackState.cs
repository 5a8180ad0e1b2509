namespace Conquest.Game;

/// <summary>
/// A native's attack state: the shared target-list rule with the native's own gun, which never changes; it hears
/// neither the gun selection nor the revive.
/// </summary>
public sealed class NativeAttackState : OwnGunAttackState
{
}
