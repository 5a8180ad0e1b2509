using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The base of every enemy: health from its kind's data, damage through <see cref="IDamagable"/>, the walk from
/// where it wakes to the shared path (or, for an idle enemy, to the object it waits under) and the follower that
/// then carries it, contact damage, the nuke's strike, the two-second slow-down, and the death sequence (rank
/// points, the counted kill, pickups, the sink, then back to its home asleep or destroyed).
///
/// Other parts of the game read whether it is dead and its progress along the shared path, damage it and slow it.
/// </summary>
public abstract class EnemyBase : Component, IDamagable
{
    public const string WalkTrigger = "Walk";
    public const string DeadTrigger = "Dead";

    /// <summary>
    /// The most pickups of each currency one kill drops. Each is a pooled object made in the frame of the kill,
    /// so a kind asking for more would stall that frame; 50 is eight times the richest kind the game ships.
    /// </summary>
    public const int MaxPickupsPerKill = 50;

    /// <summary>Seconds the slow-down lasts.</summary>
    public const float SlowSeconds = 2f;

    /// <summary>Seconds between two tries to join a shared path that does not exist yet.</summary>
    public const float PathRetrySeconds = 0.5f;

    /// <summary>The bar above the enemy; may be none.</summary>
    public HealthBar? healthBar;

    /// <summary>Carries the enemy along the shared path; its percent orders the target lists.</summary>
    public SplineFollower? splineFollower;

    public bool isDead;

    /// <summary>Seconds from death to the sink.</summary>
    public float resetDelay = 3f;

    public EnemyData? _enemyData;

    /// <summary>Walks first to the object it waits under instead of to the shared path.</summary>
    public bool _isIdle;

    public ParticleEffect? _deadPartical;
    public ParticleEffect? _damagePartical;

    /// <summary>Plays from the start of the walk until death; may be none.</summary>
    public AudioSource? _loopAudio;

    /// <summary>Every animator of the enemy and of what it carries, taken at its creation hook; room for a transport's with its soldiers', so taking them grows nothing.</summary>
    protected readonly List<Animator> _animator = new(capacity: 8);
    protected AudioSource? _audioSource;
    protected Collider? _collider;
    protected float _currentHealth;
    protected float _maxHealth;

    /// <summary>The home it waits in and returns to after death (a spawner's pool); none: destroyed after death.</summary>
    protected GameObject? _parent;

    /// <summary>The end of the walk to the path, handed to its tween: <see cref="Arrived"/>, as the kind has it.</summary>
    protected readonly Action _onArrived;

    private readonly Action _onSunk;
    private readonly Listeners _whileEnabled;
    private Vector3 _idleTarget;
    private bool _idleTargetTaken;
    private bool _killCounted;

    /// <summary>
    /// What the hooks hand out is made with the enemy, not at its first wake or death: a wave's pool holds its
    /// enemies ready from the city's load, and each wakes for the first time mid-fight, where nothing allocates.
    /// </summary>
    protected EnemyBase()
    {
        _onArrived = Arrived;
        _onSunk = AfterSink;
        _whileEnabled = new() { { EventManager.OnCompletedNuke, ListenExplossion } };
    }

    /// <summary>Progress along the shared path; 0 without a path follower.</summary>
    public double PathProgress => splineFollower.IsAlive() ? splineFollower.Percent : 0d;

    /// <summary>Health left.</summary>
    public float CurrentHealth => _currentHealth;

    /// <summary>The home set by <see cref="SetInfo"/>, or none.</summary>
    public GameObject? Home => _parent;

    protected EnemyData Data => _enemyData ?? throw new InvalidOperationException($"The enemy '{Name}' has no enemy data.");

    public virtual void TakeDamage(float damage)
    {
        if (_currentHealth <= 0f)
        {
            return;
        }

        _damagePartical?.Play();
        _currentHealth -= damage;
        if (healthBar.IsAlive())
        {
            healthBar.SetHealthBar(_currentHealth, _maxHealth);
        }

        if (_currentHealth <= 0f)
        {
            Dead();
            SpawnCoins();
        }
    }

    /// <summary>Sets the home the enemy waits in and comes back to.</summary>
    public void SetInfo(GameObject? home) => _parent = home;

    /// <summary>
    /// Walks to the shared path (or, idle, to the object it was woken under), then follows the path. With no
    /// shared path yet it tries again every half second.
    /// </summary>
    public virtual void GoSpline()
    {
        // Taken at the first try of a wake: a retry runs after the enemy has left what it hung under.
        if (_isIdle && !_idleTargetTaken)
        {
            _idleTarget = Transform.Parent is { } holder ? holder.Position : Transform.Position;
            _idleTargetTaken = true;
        }

        if (!splineFollower.IsAlive() || splineFollower.Path is null)
        {
            if (!SetSpline())
            {
                Invoke(nameof(GoSpline), PathRetrySeconds);
                return;
            }
        }

        _loopAudio?.Play();
        SetTrigger(WalkTrigger);

        Vector3 target;
        if (_isIdle)
        {
            target = _idleTarget;
            Part(_collider, "collider").Enabled = true;
        }
        else
        {
            var path = SplineController.GetSpline() ?? splineFollower!.Path!;
            path.Project(Transform.Position, out target);
        }

        Transform.LookAt(target, Vector3.UnitY);
        World.Tweens.Move(Transform, target, Data.speed)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .OnComplete(_onArrived);
    }

    /// <summary>Gives the follower of the enemy's own object the shared path; false while there is none.</summary>
    public bool SetSpline()
    {
        var path = SplineController.GetSpline();
        if (path is null)
        {
            return false;
        }

        var follower = GetComponent<SplineFollower>() ?? throw new InvalidOperationException($"The enemy '{Name}' has no path follower.");
        splineFollower = follower;
        follower.Path = path;
        follower.Speed = Data.speed;
        return true;
    }

    /// <summary>
    /// The death sequence, once per life. A failing step stops it, and the recovery then makes sure the kill is
    /// counted exactly once, the enemy leaves the enemy list and its object goes at once, and the failure is
    /// reported.
    /// </summary>
    public virtual void Dead()
    {
        if (isDead)
        {
            return;
        }

        isDead = true;
        try
        {
            EnemyManager.Required._enemies.Remove(this);
            RankManager.Required.SetRank((int)Data.rank);
            Part(_audioSource, "death sound").Play();
            _loopAudio?.Stop();
            Part(_collider, "collider").Enabled = false;
            Part(_deadPartical, "death effect").Play();
            CountKill();
            World.Tweens.Kill(GameObject);
            Part(splineFollower, "path follower").Follow = false;
            Part(healthBar, "health bar").GameObject.SetActive(false);
            SetTrigger(DeadTrigger);
            Invoke(nameof(ResetInfo), resetDelay);
        }
        catch (Exception failure)
        {
            Recover(failure);
        }
    }

    /// <summary>Sinks into the ground (<see cref="Sink"/>), then <see cref="AfterSink"/>.</summary>
    public void ResetInfo() =>
        World.Tweens.MoveY(Transform, -Sink.Depth, Sink.Seconds).SetRelative().OnComplete(_onSunk);

    /// <summary>
    /// Drops the kind's gold pickups, then its money pickups, around the enemy at a fixed height; at most
    /// <see cref="MaxPickupsPerKill"/> of each.
    /// </summary>
    public void SpawnCoins()
    {
        var data = Data;
        var position = Transform.Position;
        for (int i = 0; i < Math.Min(data.gold, MaxPickupsPerKill); i++)
        {
            Drop<GoldPoolManager>(position);
        }

        for (int i = 0; i < Math.Min(data.money, MaxPickupsPerKill); i++)
        {
            Drop<MoneyPoolManager>(position);
        }
    }

    /// <summary>The nuke struck: an enemy on screen loses a third of its kind's health and 30 more.</summary>
    public void ListenExplossion()
    {
        // Without a main camera nothing is on screen.
        if (World.Cameras.Main is not { } camera)
        {
            return;
        }

        var viewport = camera.WorldToViewportPoint(Transform.Position);
        if (viewport.Y < 0.01f || viewport.Y > 0.99f || viewport.X < 0.01f || viewport.X > 0.99f)
        {
            return;
        }

        TakeDamage((0.33f * Data.health) + 30f);
    }

    /// <summary>Slows the follower for 2 s; a new slow-down within them starts the 2 s again.</summary>
    public virtual void SetEnemySlowMotion()
    {
        CancelInvoke(nameof(SetEnemyNormalSpeed));
        var data = Data;
        if (splineFollower.IsAlive())
        {
            splineFollower.Speed = data.slowSpeed * data.speed;
        }

        Invoke(nameof(SetEnemyNormalSpeed), SlowSeconds);
    }

    public void SetEnemyNormalSpeed()
    {
        if (splineFollower.IsAlive())
        {
            splineFollower.Speed = Data.speed;
        }
    }

    protected override void Awake()
    {
        _audioSource = GetComponent<AudioSource>();
        _collider = GetComponent<Collider>();
        _animator.Clear();
        GameObject.GetComponentsInChildren(_animator, includeInactive: true);
        _currentHealth = _maxHealth = Data.health;
    }

    protected override void Start()
    {
    }

    protected override void OnEnable()
    {
        Wake();
        foreach (var animator in _animator)
        {
            animator.Rebind();
        }

        isDead = false;
        _killCounted = false;
        _idleTargetTaken = false;
        GoSpline();
        Transform.SetParent(null);
        _whileEnabled.AddAll();
    }

    protected override void OnDisable()
    {
        EnemyManager.instance?.RemoveAwake(this);
        _whileEnabled.RemoveAll();
        CancelInvoke(nameof(ResetInfo));
        World.Tweens.Kill(GameObject);
    }

    /// <summary>A solid contact with anything that takes damage: the enemy dies, then deals its damage.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.GetComponent<IDamagable>() is { } other)
        {
            Dead();
            other.TakeDamage(Data.damage);
        }
    }

    /// <summary>Counts among the fight's awake enemies, which the arrow falls back on; where no tracker runs, nobody keeps count.</summary>
    protected void Wake() => EnemyManager.instance?.AddAwake(this);

    /// <summary>Sets a trigger on every animator of the enemy.</summary>
    protected void SetTrigger(string trigger)
    {
        foreach (var animator in _animator)
        {
            animator.SetTrigger(trigger);
        }
    }

    /// <summary>
    /// Counts this life's kill. It is marked as counted first, so a counting that fails part way (a listener of
    /// the win that throws) is never counted again by the recovery.
    /// </summary>
    /// <summary>
    /// The end of a death sequence that has no recovery (its template carries every part): the kill counted, the
    /// rank points, its tweens stopped, the bar hidden, the fall played, and the reset after <see cref="resetDelay"/>.
    /// </summary>
    protected void FallForGood()
    {
        CountKill();
        RankManager.Required.SetRank((int)Data.rank);
        World.Tweens.Kill(GameObject);
        Part(healthBar, "health bar").GameObject.SetActive(false);
        SetTrigger(DeadTrigger);
        Invoke(nameof(ResetInfo), resetDelay);
    }

    protected void CountKill()
    {
        if (_killCounted)
        {
            return;
        }

        _killCounted = true;
        LevelProgressManager.Required.SetHandler();
    }

    /// <summary>
    /// What a failed death sequence still owes: the kill, the removal from the enemy list, the object's end and
    /// the report. Each runs on its own, so one failing does not skip the others.
    /// </summary>
    protected void Recover(Exception failure)
    {
        Attempt(CountKill);
        Attempt(() => EnemyManager.instance?._enemies.Remove(this));
        Attempt(() => Destroy(GameObject));
        Attempt(() => CrashControl.CrashWarning(failure.Message));
    }

    /// <summary>A part the sequence cannot do without.</summary>
    protected T Part<T>(T? part, string what)
        where T : class =>
        part is EngineObject engineObject && !engineObject.IsAlive()
            ? throw new InvalidOperationException($"The {what} of the enemy '{Name}' has been destroyed.")
            : part ?? throw new InvalidOperationException($"The enemy '{Name}' has no {what}.");

    /// <summary>How far the enemy sinks after its death, and over how long.</summary>
    protected virtual (float Depth, float Seconds) Sink => (10f, 2f);

    /// <summary>The end of the walk: on the path now, in the enemy list, solid, carried by the follower.</summary>
    protected virtual void Arrived()
    {
        EnemyManager.Required._enemies.Add(this);
        Part(_collider, "collider").Enabled = true;
        var follower = Part(splineFollower, "path follower");
        follower.Enabled = true;
        follower.Follow = true;
    }

    /// <summary>Once sunk: home asleep, or destroyed when it has none.</summary>
    protected virtual void AfterSink()
    {
        if (!_parent.IsAlive())
        {
            Destroy(GameObject, 0.5f);
            return;
        }

        try
        {
            GoHome(_parent);
        }
        catch (Exception failure)
        {
            CrashControl.CrashWarning(failure.Message);
            Destroy(GameObject);
        }
    }

    /// <summary>Back to <paramref name="home"/> asleep: off, the follower at the start, the bar back, full health.</summary>
    protected void GoHome(GameObject home)
    {
        GameObject.SetActive(false);
        var follower = Part(splineFollower, "path follower");
        follower.Restart(0d);
        follower.Unsubscribe();
        Part(healthBar, "health bar").GameObject.SetActive(true);
        _currentHealth = Data.health;

        // The local values are kept: the home may have been shrunk away, and a world pose kept under a
        // scale of 0 has no meaning.
        Transform.SetParent(home.Transform, worldPositionStays: false);
        Transform.LocalPosition = Vector3.Zero;
    }

    private void Drop<TPool>(Vector3 around)
        where TPool : PoolManagerBase<TPool>
    {
        var pickup = PoolManagerBase<TPool>.Required.TakeObject(null);
        float r1 = (World.Random.NextSingle() * 6f) - 3f;
        float r2 = (World.Random.NextSingle() * 6f) - 3f;
        pickup.Transform.Position = new Vector3(around.X + r1, 1.2f, around.Z + r2);
        pickup.SetActive(true);
    }

    private void Attempt(Action step)
    {
        try
        {
            step();
        }
        catch (Exception failure)
        {
            Log.Warning($"The recovery of the enemy {this} could not finish a step: {failure.Message}");
        }
    }
}
