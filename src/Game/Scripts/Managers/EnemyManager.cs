using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// Keeps the enemies on the shared path ordered by their progress along it, once a second, and points the
/// navigation arrow at the first of them. Enemies add themselves when they join the path and remove themselves
/// when they die.
///
/// While none walks the path, the arrow still leads to what is left of the fight: the enemy it points at as
/// long as that one stays awake and alive, else the awake enemy nearest the soldier (one on its way to the path,
/// a camp's waiting chaser, a prison), so it never points at a dead enemy back in its pool and does not swap
/// between two as the soldier walks. With no enemy awake it points at nothing.
/// </summary>
public sealed class EnemyManager : Singleton<EnemyManager>
{
    public const float OrderSeconds = 1f;

    /// <summary>The enemies on the shared path, first the one with the least progress.</summary>
    public List<EnemyBase> _enemies = new(TargetList.Room);

    /// <summary>The arrow to steer.</summary>
    public PlaceNavigation? _navigation;

    /// <summary>The soldier, from whom the nearest enemy off the path is measured.</summary>
    public Transform? _player;

    // Every enemy that is awake: it joins when woken and leaves when it goes back to sleep or is destroyed; one
    // lying dead meanwhile no longer counts.
    private readonly List<EnemyBase> _awake = new(TargetList.Room);
    private EnemyBase? _pointedAt;

    // The progress of each entry, read once per pass.
    private double[] _keys = new double[TargetList.Room];
    private Listeners? _sinceStart;

    /// <summary>Listener of the win: the arrow loses its target.</summary>
    public void CloseNavigation() => PointAt(null);

    /// <summary>An enemy was woken (switched on).</summary>
    public void AddAwake(EnemyBase enemy)
    {
        if (!_awake.Contains(enemy))
        {
            _awake.Add(enemy);
        }
    }

    /// <summary>An enemy went back to sleep or is destroyed.</summary>
    public void RemoveAwake(EnemyBase enemy) => _awake.Remove(enemy);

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
                PointAt(_enemies[0]);
            }
            else if (!Counts(_pointedAt))
            {
                PointAt(NearestAwake());
            }

            yield return second;
        }
    }

    private static bool Counts(EnemyBase? enemy) => enemy.IsAlive() && !enemy.isDead && enemy.IsActiveAndEnabled;

    private void PointAt(EnemyBase? enemy)
    {
        _pointedAt = enemy;
        _navigation?.SetTarget(enemy?.GameObject);
    }

    /// <summary>The awake, living enemy nearest the soldier on the ground (the first such without a soldier).</summary>
    private EnemyBase? NearestAwake()
    {
        EnemyBase? nearest = null;
        float best = float.MaxValue;
        bool measured = _player.IsAlive();
        var from = measured ? _player!.Position : Vector3.Zero;
        foreach (var enemy in _awake)
        {
            if (!Counts(enemy))
            {
                continue;
            }

            var offset = enemy.Transform.Position - from;
            float distance = measured ? (offset.X * offset.X) + (offset.Z * offset.Z) : 0f;
            if (distance < best)
            {
                nearest = enemy;
                best = distance;
            }
        }

        return nearest;
    }
}
