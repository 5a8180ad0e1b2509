using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A prison: an enemy that never moves or hurts, guides the player to itself when it is the city's last enemy,
/// and frees its natives when destroyed. It hangs under a home of its own (its yard), which goes with it: 3 s
/// after its death it sinks, the yard disappears, and 2 s later the prison too.
/// </summary>
public sealed class Prison : EnemyBase
{
    public const float GuideSeconds = 3f;
    public const float SinkDepth = 3f;
    public const float SinkSeconds = 1f;
    public const float GoneDelay = 2f;

    /// <summary>The templates of the natives it frees.</summary>
    public List<Prefab> _natives = [];


    /// <summary>Every 3 s, from 3 s after the wake: with this prison the last enemy standing, the guide turns to it, once.</summary>
    public IEnumerator<Wait> ControlEnemyCount()
    {
        var wait = Wait.Seconds(GuideSeconds);
        yield return wait;
        while (!isDead)
        {
            if (LevelProgressManager.Required.remainingEnemy == 1)
            {
                EventManager.OnShowNavigation.Invoke(GameObject);
                yield break;
            }

            yield return wait;
        }
    }

    /// <summary>A prison stands where it was placed.</summary>
    public override void GoSpline()
    {
    }

    /// <summary>
    /// The prison's own death, once: no enemy list, no follower, and no recovery (its template has every part).
    /// The natives are announced last, after the kill and its rank points.
    /// </summary>
    public override void Dead()
    {
        if (isDead)
        {
            return;
        }

        Part(_audioSource, "death sound").Play();
        isDead = true;
        Part(_collider, "collider").Enabled = false;
        Part(_deadPartical, "death effect").Play();
        FallForGood();
        EventManager.OnCollectNative.Invoke(_natives, GameObject);
    }

    protected override (float Depth, float Seconds) Sink => (SinkDepth, SinkSeconds);

    protected override void AfterSink() => Vanish();

    /// <summary>Its sound and collider, its health; no animators.</summary>
    protected override void Awake()
    {
        _audioSource = GetComponent<AudioSource>();
        _collider = GetComponent<Collider>();
        _currentHealth = _maxHealth = Data.health;
    }

    protected override void OnEnable()
    {
        _parent = Transform.Parent?.GameObject;
        base.OnEnable();
        Part(_collider, "collider").Enabled = true;
        StartCoroutine(ControlEnemyCount());
    }

    /// <summary>A prison hurts nobody.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
    }

    private void Vanish()
    {
        Destroy(_parent);
        Destroy(GameObject, GoneDelay);
    }
}
