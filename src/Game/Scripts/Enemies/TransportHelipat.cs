using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A transport helicopter: it walks the shared path like a soldier, carrying sleeping soldiers (the children of
/// <see cref="_soldier"/>) that count toward the city's total from its wake. At its death it drops them where it
/// is; reaching the home base (its trigger meets the one tagged "Base") it dies there and damages the base once.
/// It sinks at once and is destroyed, never pooled.
/// </summary>
public sealed class TransportHelipat : EnemyBase
{
    public const string BaseTag = "Base";
    public const float SinkDepth = 3f;
    public const float SinkSeconds = 1f;

    /// <summary>Holds the carried soldiers: asleep, with no home of their own.</summary>
    public GameObject? _soldier;

    // Reused by each release, and room made for the soldiers a transport carries, so a death allocates nothing.
    private readonly List<Transform> _release = new(capacity: 4);

    public override void Dead()
    {
        ReleaseSoldiers();
        base.Dead();
    }

    protected override (float Depth, float Seconds) Sink => (SinkDepth, SinkSeconds);

    protected override void AfterSink() => Vanish();

    protected override void Awake()
    {
        base.Awake();
        resetDelay = 0f;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_soldier is not null)
        {
            LevelProgressManager.Required.enemyCount += _soldier.Transform.ChildCount;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(BaseTag))
        {
            Dead();
            (other.GetComponent<IDamagable>() ?? throw new InvalidOperationException($"'{other.GameObject.Name}' is tagged \"{BaseTag}\" but takes no damage."))
                .TakeDamage(Data.damage);
        }
    }

    /// <summary>
    /// Wakes every soldier held at the start, first child first; each leaves the holder as it wakes. A child
    /// without an enemy is only activated.
    /// </summary>
    private void ReleaseSoldiers()
    {
        if (_soldier is null || _soldier.Transform.ChildCount == 0)
        {
            return;
        }

        _release.Clear();
        for (int i = 0; i < _soldier.Transform.ChildCount; i++)
        {
            _release.Add(_soldier.Transform.GetChild(i));
        }

        foreach (var carried in _release)
        {
            if (carried.IsAlive())
            {
                carried.GameObject.SetActive(true);
            }
        }

        _release.Clear();
    }

    private void Vanish() => Destroy(GameObject);
}
