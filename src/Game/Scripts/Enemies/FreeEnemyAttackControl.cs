using Conquest.Engine;

namespace Conquest.Game;

/// <summary>A free enemy's sight: the first of the player's side it sees (tagged "Soldier") is chased; then it closes for good.</summary>
public sealed class FreeEnemyAttackControl : Component
{
    public const string SoldierTag = "Soldier";

    public FreeEnemy? _freeEnemy;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SoldierTag))
        {
            return;
        }

        (_freeEnemy ?? throw new InvalidOperationException($"The sight '{Name}' has no enemy.")).StartAttack(other.GameObject);
        GameObject.SetActive(false);
    }
}
