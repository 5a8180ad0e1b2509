namespace Conquest.Game;

/// <summary>What takes damage: the soldier, the natives, the home base and the enemies.</summary>
public interface IDamagable
{
    void TakeDamage(float damage);
}
