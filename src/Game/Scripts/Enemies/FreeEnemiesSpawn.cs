using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// Wakes, all at once, the enemies waiting under it when the city's ground reaches it, adds them to the city's
/// total, and hides itself when the city is won.
/// </summary>
public sealed class FreeEnemiesSpawn : Component
{
    /// <summary>Set when woken.</summary>
    public bool _isEnabled;

    private Listeners? _sinceStart;

    /// <summary>
    /// Switches on the enemy of the first child while there is one; each woken enemy leaves. A first child without
    /// an enemy ends the waking, and so does the number of children there were when it began.
    /// </summary>
    public void SetAttack()
    {
        int count = 0;
        int bound = Transform.ChildCount;
        for (int pass = 0; pass < bound && Transform.ChildCount > 0; pass++)
        {
            if (Transform.GetChild(0).GetComponent<EnemyBase>() is not { } enemy)
            {
                break;
            }

            enemy.Enabled = true;
            count++;
        }

        var progress = LevelProgressManager.Required;
        progress.enemyCount += count;
    }

    /// <summary>Listener of the win: a woken spawner hides with whatever is still under it.</summary>
    public void Close()
    {
        if (_isEnabled)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void Start() => (_sinceStart = new() { { EventManager.OnWin, Close } }).AddAll();

    protected override void OnDisable() => _sinceStart?.RemoveAll();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(SpawnEnemy.GroundTag))
        {
            _isEnabled = true;
            SetAttack();
        }
    }
}
