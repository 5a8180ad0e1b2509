using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// Keeps the enemies on the shared path ordered by their progress along it, once a second, and points the
/// navigation arrow at the first of them. Enemies add themselves when they join the path and remove themselves
/// when they die.
/// </summary>
public sealed class EnemyManager : Singleton<EnemyManager>
{
    public const float OrderSeconds = 1f;

    /// <summary>The enemies on the shared path, first the one with the least progress.</summary>
    public List<EnemyBase> _enemies = [];

    /// <summary>The arrow to steer.</summary>
    public PlaceNavigation? _navigation;

    // The progress of each entry, read once per pass.
    private double[] _keys = new double[64];
    private Listeners? _sinceStart;

    /// <summary>Listener of the win: the arrow loses its target.</summary>
    public void CloseNavigation() => _navigation?.SetTarget(null);

    /// <summary>
    /// Stable sort by progress (an enemy without a path follower counts as 0). Insertion into the list as it
    /// stands: the list is nearly in order from the pass before, so this costs little and allocates nothing.
    /// </summary>
    public void SortEnemies()
    {
        var list = _enemies;
        int count = list.Count;
        if (_keys.Length < count)
        {
            _keys = new double[Math.Max(count, _keys.Length * 2)];
        }

        var keys = _keys;
        for (int i = 0; i < count; i++)
        {
            keys[i] = list[i] is { } enemy ? enemy.PathProgress : 0d;
        }

        for (int i = 1; i < count; i++)
        {
            var enemy = list[i];
            double key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                list[j + 1] = list[j];
                keys[j + 1] = keys[j];
                j--;
            }

            list[j + 1] = enemy;
            keys[j + 1] = key;
        }
    }

    protected override void Start()
    {
        (_sinceStart = new() { { EventManager.OnWin, CloseNavigation } }).AddAll();
        StartCoroutine(OrderEnemies());
    }

    protected override void OnDisable() => _sinceStart?.RemoveAll();

    private IEnumerator<Wait> OrderEnemies()
    {
        var second = Wait.Seconds(OrderSeconds);
        while (Enabled)
        {
            SortEnemies();
            if (_enemies.Count > 0 && _enemies[0].IsAlive())
            {
                _navigation?.SetTarget(_enemies[0].GameObject);
            }

            yield return second;
        }
    }
}
