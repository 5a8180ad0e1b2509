using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A pooled projectile. It rests inactive under its pool parent; activating it launches it at the first target
/// of its owner, or puts it straight back when there is none. In flight it is free in the world, moved by a
/// speed-based tween, and whatever damageable volume it touches takes a hit. <see cref="ResetBullet"/> brings
/// it back to rest.
/// </summary>
public abstract class BulletBase : Component
{
    /// <summary>Where the bullet rests: a gun's shoot point, or a turret's shooter.</summary>
    public Transform? _parent;

    /// <summary>Where each flight starts.</summary>
    public Transform? _shootPoint;

    /// <summary>The seconds a blast plays where a lobbed bullet landed before it goes back to rest.</summary>
    public const float BlastSeconds = 2f;

    protected Rigidbody? _rigidbody;
    protected TrailRenderer? _trail;

    /// <summary>The bullet's own volume and look (the lobbed ones switch them as they fly and land).</summary>
    protected Collider? _volume;
    protected MeshRenderer? _mesh;

    // Made once, so that a flight's completion callback allocates nothing.
    private Action? _reset;

    /// <summary>Deals this kind's damage to <paramref name="damagable"/>.</summary>
    public abstract void Hit(IDamagable damagable);

    /// <summary>Binds the bullet to its shooter; the shooter calls it once, right after making the bullet.</summary>
    public abstract void SetInfo<U, T>(Transform parent, Transform shootPoint, U data, T state);

    /// <summary>
    /// Flies from the shoot point, level at the muzzle's height, toward <paramref name="target"/> for
    /// <paramref name="distance"/> units at an average of <paramref name="speed"/> units per second, then rests.
    /// </summary>
    public virtual void GoTarget(float speed, Vector3 target, float distance) => Fly(speed, target, distance, level: true);

    /// <summary>Stops the flight and returns the bullet to its pool parent, inactive, at local zero.</summary>
    public virtual void ResetBullet()
    {
        World.Tweens.Kill(Transform);
        GameObject.SetActive(false);
        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = true;
        }

        if (!_parent.IsAlive())
        {
            // The shooter went with its turret or its bearer while this was away: there is no pool to go back to.
            Destroy(GameObject);
            return;
        }

        Transform.SetParent(_parent);
        _trail?.Clear();
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The shared part of every flight: free in the world, from the muzzle, facing the aim, tweened.</summary>
    protected void Fly(float speed, Vector3 target, float distance, bool level)
    {
        var shootPoint = _shootPoint ?? throw new InvalidOperationException($"The bullet '{Name}' has no shoot point.");
        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = false;
        }

        Transform.SetParent(null);
        var start = shootPoint.Position;
        Transform.Position = start;
        Transform.LookAt(level ? new Vector3(target.X, start.Y, target.Z) : target);
        World.Tweens.Move(Transform, start + (Transform.Forward * distance), speed).SetSpeedBased().OnComplete(_reset);
    }

    /// <summary>
    /// The shared part of every lob: from the muzzle, free in the world, one arc <paramref name="power"/> high
    /// onto <paramref name="target"/> in 20 ÷ <paramref name="speed"/> seconds however far it is, then
    /// <paramref name="landed"/>.
    /// </summary>
    protected void Lob(float power, float speed, Vector3 target, Action landed)
    {
        var shootPoint = _shootPoint ?? throw new InvalidOperationException($"The bullet '{Name}' has no shoot point.");
        Transform.Position = shootPoint.Position;
        Transform.SetParent(null);
        World.Tweens.Jump(Transform, target, power, 1, 20f / speed).SetEase(Ease.Linear).OnComplete(landed);
    }

    /// <summary>
    /// A lob's launch: with <paramref name="targets"/> empty the bullet rests again at once; otherwise it shows
    /// itself when <paramref name="show"/> says so and jumps (see <see cref="Lob"/>).
    /// </summary>
    protected void LobOrRest(List<EnemyBase> targets, bool show, float power, float speed, Vector3 target, Action landed)
    {
        if (targets.Count == 0)
        {
            ResetBullet();
            return;
        }

        if (show)
        {
            Show(true);
        }

        Lob(power, speed, target, landed);
    }

    /// <summary>
    /// A landed lob: hidden and without its volume, it stays where it fell while its blast plays; then
    /// <c>ResetPartical</c> (each lobbed kind's own) puts it back to rest through <see cref="Unpark"/>.
    /// </summary>
    protected void Park()
    {
        World.Tweens.Kill(Transform);
        Show(false);
        _trail?.Clear();
        Invoke("ResetPartical", BlastSeconds);
    }

    /// <summary>Back to rest after a blast: inactive, under its pool parent at local zero, the blast stopped and brought back.</summary>
    protected void Unpark(ParticleEffect? blast)
    {
        GameObject.SetActive(false);
        if (!_parent.IsAlive())
        {
            Destroy(GameObject);
            return;
        }

        Transform.SetParent(_parent);
        Transform.LocalPosition = Vector3.Zero;
        if (blast is not null)
        {
            blast.Stop();
            blast.Transform.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>The bullet's look and volume on or off together.</summary>
    protected void Show(bool on)
    {
        if (_mesh is not null)
        {
            _mesh.Enabled = on;
        }

        if (_volume is not null)
        {
            _volume.Enabled = on;
        }
    }

    protected void Bind(Transform parent, Transform shootPoint)
    {
        _parent = parent;
        _shootPoint = shootPoint;
    }

    /// <summary>
    /// The value as <typeparamref name="TValue"/>: a bullet under the wrong kind of shooter fails here. None
    /// stays none, for the launch to report.
    /// </summary>
    protected TValue? Expect<TValue>(object? value, string what)
        where TValue : class =>
        value is null ? null : value as TValue ?? throw new InvalidCastException($"The bullet '{Name}' takes a {typeof(TValue).Name} as its {what}, not a {value.GetType().Name}.");

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _trail = GetComponentInChildren<TrailRenderer>(includeInactive: true);
        _volume = GetComponent<Collider>();
        _mesh = GetComponent<MeshRenderer>();
        _reset = ResetBullet;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<IDamagable>() is { } damagable)
        {
            Hit(damagable);
            ResetBullet();
        }
    }
}
