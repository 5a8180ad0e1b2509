using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// Wakes, all at once, the enemies waiting under it when the city's ground reaches it; every child counts toward
/// the city's total.
/// </summary>
public sealed class IdleEnemySpawn : Component
{
    /// <summary>
    /// Adds every child to the total, then switches on the enemy of the first child until none is left (each
    /// woken enemy leaves), at most as many times as there were children. A child without an enemy is reported
    /// and ends the waking.
    /// </summary>
    public void SetAttack()
    {
        int children = Transform.ChildCount;
        var progress = LevelProgressManager.Required;
        progress.enemyCount += children;
        for (int pass = 0; pass < children && Transform.ChildCount > 0; pass++)
        {
            var first = Transform.GetChild(0);
            if (first.GetComponent<EnemyBase>() is not { } enemy)
            {
                CrashControl.CrashWarning($"'{first.GameObject.Name}' waits under the spawner '{Name}' without an enemy.");
                return;
            }

            enemy.Enabled = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(SpawnEnemy.GroundTag))
        {
            SetAttack();
        }
    }
}
