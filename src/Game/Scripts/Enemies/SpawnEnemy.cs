using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A wave of one enemy kind, woken by the city's ground: the whole wave counts toward the city's total at once,
/// then after a start delay one enemy leaves every <see cref="_spawnDelay"/> seconds from a pool of the wave's
/// own, which takes back the enemies that died. When the last wave on the object is done, the object pops and
/// shrinks away. Several may sit on one object.
/// </summary>
public sealed class SpawnEnemy : Component
{
    public const string GroundTag = "Ground";

    /// <summary>The enemy to copy; an inactive template, so a copy wakes only when it is activated.</summary>
    public Prefab? _enemyType;

    /// <summary>Enemies still to send.</summary>
    public int _enemyCount;

    /// <summary>Seconds between two enemies, and after the last one before the wave ends.</summary>
    public float _spawnDelay;

    /// <summary>Seconds before the first enemy.</summary>
    public float _startTime;

    /// <summary>The wave's pool: made ahead by the content, filled with what the wave sends, or else when the wave starts.</summary>
    public GameObject? _pool;

    private Routine? _wave;
    private Vector3 _localScale;

    /// <summary>Whether a wave is running.</summary>
    public bool IsSpawning => _wave is { IsRunning: true };

    /// <summary>The wave: counted at once, then sent one by one, reusing the enemies that came back asleep.</summary>
    public IEnumerator<Wait> Spawn()
    {
        var pool = _pool ??= World.CreateObject("Pool", Transform);
        var progress = LevelProgressManager.Required;
        progress.enemyCount += _enemyCount;
        yield return Wait.Seconds(_startTime);

        var between = Wait.Seconds(_spawnDelay);
        while (_enemyCount > 0)
        {
            if (pool.Transform.ChildCount == 0)
            {
                var template = _enemyType ?? throw new InvalidOperationException($"The spawner '{Name}' has no enemy to copy.");
                var copy = World.Instantiate(template, pool.Transform.Position, Quaternion.Identity, pool.Transform);
                copy.GetComponent<EnemyBase>()?.SetInfo(pool);
            }

            pool.Transform.GetChild(0).GameObject.SetActive(true);
            _enemyCount--;
            yield return between;
        }

        // Switching off stops this routine, which still finishes this last step.
        Enabled = false;
        _wave = null;
        DestroyControl();
    }

    /// <summary>Once no wave on the object runs any more: a pop to 1.1 times the size, then a shrink to nothing.</summary>
    public void DestroyControl()
    {
        foreach (var spawner in GetComponents<SpawnEnemy>())
        {
            if (spawner.Enabled)
            {
                return;
            }
        }

        var transform = Transform;
        float size = _localScale.X;
        World.Tweens.Scale(transform, size * 1.1f, 0.3f)
            .From(new Vector3(size))
            .SetEase(Ease.Linear)
            .OnComplete(() => World.Tweens.Scale(transform, 0f, 0.2f).SetEase(Ease.Linear));
    }

    protected override void Start() => _localScale = Transform.LocalScale;

    protected override void OnDisable()
    {
        if (_wave is not null)
        {
            StopCoroutine(_wave);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GroundTag))
        {
            _wave = StartCoroutine(Spawn());
        }
    }
}
