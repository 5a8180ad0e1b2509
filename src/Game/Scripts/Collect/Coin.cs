using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A pickup lying on the ground. Collected once: it flies to its collector (a scatter around it, then homing
/// into its centre, a fixed fraction per frame, so it goes on while the game is paused), credits one unit and
/// goes back to its pool.
/// </summary>
public abstract class Coin : Component
{
    public Animator? _animator;
    public Collider? _collider;
    public bool _collected;

    /// <summary>The collectors' call this pickup answers while it lies active.</summary>
    private readonly Listeners _whileEnabled;

    /// <summary>
    /// Made with the pickup, not at its first wake: the pools' pickups are copied when the scene loads and first
    /// wake mid-fight, where nothing allocates.
    /// </summary>
    private protected Coin(GameEvent<GameObject> collectorsCall) => _whileEnabled = new() { { collectorsCall, StartCollect } };

    /// <summary>The pickup's collider, taken from its own object when not taken yet (a fresh pickup that never woke).</summary>
    public Collider? GetCollider() => _collider ??= GameObject.GetComponent<Collider>();

    /// <summary>Starts the flight to <paramref name="collector"/> and credits the pickup; a second call does nothing.</summary>
    public virtual void StartCollect(GameObject collector)
    {
        ArgumentNullException.ThrowIfNull(collector);
        if (_collected)
        {
            return;
        }

        _collected = true;
        SetAlive(false);
        Transform.SetParent(collector.Transform);
        StartCoroutine(Scatter());
        Credit();
    }

    /// <summary>End of the flight: put to sleep, ready to be taken again.</summary>
    public virtual void ReturnPool()
    {
        GameObject.SetActive(false);
        SetAlive(true);
        _collected = false;
    }

    /// <summary>One unit of this pickup's currency.</summary>
    protected abstract void Credit();

    protected override void OnEnable() => _whileEnabled.AddAll();

    protected override void OnDisable() => _whileEnabled.RemoveAll();

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        GetCollider();
    }

    /// <summary>Toward a random point 1 to 2 units from where it was, 20 % of the way each frame.</summary>
    private IEnumerator<Wait> Scatter()
    {
        var start = Transform.LocalPosition;
        var target = start + (World.Random.InsideUnitSphere() * World.Random.Range(1f, 2f));
        while (Vector3.Distance(Transform.LocalPosition, target) > 0.1f)
        {
            Transform.LocalPosition = Slerp(Transform.LocalPosition, target, 0.2f);
            yield return Wait.NextFrame;
        }

        StartCoroutine(Home());
    }

    /// <summary>Into the collector's centre, 20 % of the remaining way each frame.</summary>
    private IEnumerator<Wait> Home()
    {
        while (Transform.LocalPosition.Length() > 0.1f)
        {
            Transform.LocalPosition *= 0.8f;
            yield return Wait.NextFrame;
        }

        ReturnPool();
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> as directions from the origin, with the length between.</summary>
    private static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        float fromLength = from.Length();
        float toLength = to.Length();
        float length = fromLength + ((toLength - fromLength) * t);
        if (fromLength < 1e-6f || toLength < 1e-6f)
        {
            return Vector3.Lerp(from, to, t);
        }

        var a = from / fromLength;
        var b = to / toLength;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot) * t;
        var across = b - (a * dot);
        var direction = across.LengthSquared() < 1e-12f ? a : (a * MathF.Cos(angle)) + (Vector3.Normalize(across) * MathF.Sin(angle));
        return direction * length;
    }

    private void SetAlive(bool on)
    {
        if (_animator is not null)
        {
            _animator.Enabled = on;
        }

        if (GetCollider() is { } collider)
        {
            collider.Enabled = on;
        }
    }
}
