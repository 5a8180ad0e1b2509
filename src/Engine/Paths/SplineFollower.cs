using System.Numerics;

namespace Conquest.Engine;

/// <summary>Which way a follower travels along its path.</summary>
public enum FollowDirection
{
    /// <summary>Toward percent 1, the path's last point.</summary>
    Forward,

    /// <summary>Toward percent 0, the path's first point.</summary>
    Backward,
}

/// <summary>
/// Carries its object along a <see cref="SplinePath"/> at <see cref="Speed"/> units per second of scaled time,
/// facing its direction of travel (world up kept up).
///
/// The rules, in one place:
/// - It follows while it is enabled on an active object, <see cref="Follow"/> is on and it has a path with points.
///   Each frame (in its update) it moves its percent by speed × frame time ÷ path length and puts its object at
///   that point of the path. A speed of 0 holds the object on the path where it is.
/// - When following starts (the follower is enabled, <see cref="Follow"/> is turned on, or a path is assigned
///   while both hold) it takes up its place by projecting its object's current position onto the path, and puts
///   the object there.
/// - At the end it travels toward it stops, its percent clamped at 1 (forward) or 0 (backward); the move that
///   arrives raises <see cref="EndReached"/> once. Turning round or a restart lets it move on.
/// - <see cref="Restart"/> puts it at a percent at once, whether it follows or not.
/// - Assigning a path subscribes the follower to the path's changes: while subscribed, a follower that stands on
///   the path is put back at its percent when the path is rebuilt, even while it does not follow.
///   <see cref="Unsubscribe"/> ends that (until a path is assigned again); a following follower still moves itself.
/// - With no path (or a destroyed one) it does nothing and its percent is 0.
/// </summary>
public sealed class SplineFollower : Component
{
    private SplinePath? _path;
    private double _percent;
    private float _speed;
    private bool _follow = true;
    private FollowDirection _direction;
    private bool _subscribed;
    private bool _onPath;
    private bool _placePending;

    /// <summary>Raised by the move that brings the follower to the end it travels toward.</summary>
    public event Action<SplineFollower>? EndReached;

    /// <summary>The path followed, or none. A new path is followed from the projection of the current position.</summary>
    public SplinePath? Path
    {
        get => Alive(LivePath);
        set
        {
            ThrowIfDestroyed();
            if (value is not null && value.IsDestroyed)
            {
                throw new DestroyedObjectException(value.DisplayName);
            }

            if (_subscribed && _path is not null)
            {
                _path.Unsubscribe(this);
            }

            _path = value;
            _subscribed = false;
            _onPath = false;
            _placePending = false;
            if (value is null)
            {
                _percent = 0;
                return;
            }

            value.Subscribe(this);
            _subscribed = true;
            BeginFollowing();
        }
    }

    /// <summary>Units per second along the path, 0 or more; may change at any time.</summary>
    public float Speed
    {
        get => Alive(_speed);
        set
        {
            ThrowIfDestroyed();
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A follower's speed is a finite number of units per second, 0 or more.");
            }

            _speed = value;
        }
    }

    /// <summary>The following switch (on by default). Turning it on takes up the place on the path afresh.</summary>
    public bool Follow
    {
        get => Alive(_follow);
        set
        {
            ThrowIfDestroyed();
            if (_follow == value)
            {
                return;
            }

            _follow = value;
            if (value)
            {
                BeginFollowing();
            }
            else
            {
                _placePending = false;
            }
        }
    }

    public FollowDirection Direction
    {
        get => Alive(_direction);
        set => _direction = Alive(value);
    }

    /// <summary>Progress along the path, 0 to 1; 0 without a path.</summary>
    public double Percent
    {
        get
        {
            ThrowIfDestroyed();
            return LivePath is null ? 0 : _percent;
        }
    }

    /// <summary>Whether it stands at the end it travels toward.</summary>
    public bool IsAtEnd
    {
        get
        {
            ThrowIfDestroyed();
            return LivePath is not null && AtEnd(_percent);
        }
    }

    /// <summary>Whether the path's changes still move it (see <see cref="Unsubscribe"/>).</summary>
    public bool IsSubscribed
    {
        get
        {
            ThrowIfDestroyed();
            return _subscribed && LivePath is not null;
        }
    }

    /// <summary>Whether it moves along its path this frame: enabled, active, following, with a path that has points.</summary>
    public bool IsFollowing
    {
        get
        {
            ThrowIfDestroyed();
            return CanFollow && _path!.Refresh() is not null;
        }
    }

    private SplinePath? LivePath => _path.IsAlive() ? _path : null;

    private bool CanFollow => EnabledState && _follow && LivePath is not null;

    private double Sign => _direction == FollowDirection.Forward ? 1 : -1;

    /// <summary>Puts the follower at <paramref name="percent"/> (clamped to 0..1) and its object at that point.</summary>
    public void Restart(double percent)
    {
        ThrowIfDestroyed();
        if (double.IsNaN(percent))
        {
            throw new ArgumentOutOfRangeException(nameof(percent), percent, "A percent is a number from 0 to 1.");
        }

        _percent = Math.Clamp(percent, 0, 1);
        _placePending = false;
        if (LivePath?.Refresh() is { } spline)
        {
            _onPath = true;
            Place(spline);
        }
    }

    /// <summary>
    /// Stops the path's changes from moving this follower; it keeps its path, its percent and its own movement.
    /// Assigning a path subscribes it again.
    /// </summary>
    public void Unsubscribe()
    {
        ThrowIfDestroyed();
        if (_subscribed && _path is not null)
        {
            _path.Unsubscribe(this);
        }

        _subscribed = false;
    }

    /// <summary>The path was rebuilt: a subscribed follower standing on it goes back to its percent.</summary>
    internal void PathChanged(SplinePath path)
    {
        if (_subscribed && _onPath && ReferenceEquals(path, _path) && !Owner.IsDestroyed && path.Refresh() is { } spline)
        {
            Place(spline);
        }
    }

    protected internal override void OnEnable() => BeginFollowing();

    protected internal override void Update()
    {
        if (!CanFollow || _path!.Refresh() is not { } spline)
        {
            return;
        }

        if (_placePending)
        {
            TakePlace(spline);
        }

        double length = spline.Length;
        bool arrived = false;
        if (_speed > 0f && length > 0 && !AtEnd(_percent))
        {
            _percent = Math.Clamp(_percent + (Sign * _speed * Time.DeltaTime / length), 0, 1);
            arrived = AtEnd(_percent);
        }

        Place(spline);
        if (arrived)
        {
            EndReached?.Invoke(this);
        }
    }

    protected internal override void OnDestroy()
    {
        if (_subscribed && _path is not null)
        {
            _path.Unsubscribe(this);
        }

        _subscribed = false;
    }

    private bool AtEnd(double percent) => _direction == FollowDirection.Forward ? percent >= 1 : percent <= 0;

    private void BeginFollowing()
    {
        if (!CanFollow)
        {
            return;
        }

        if (_path!.Refresh() is { } spline)
        {
            TakePlace(spline);
        }
        else
        {
            // No points yet: take up the place once the path has some.
            _placePending = true;
        }
    }

    private void TakePlace(Spline spline)
    {
        _placePending = false;
        _percent = spline.Project(Owner.TransformInternal.Position);
        _onPath = true;
        Place(spline);
    }

    private void Place(Spline spline)
    {
        var transform = Owner.TransformInternal;
        transform.Position = spline.Evaluate(_percent);
        var forward = spline.EvaluateDirection(_percent) * (float)Sign;
        transform.Rotation = Rotations.LookRotation(forward, Vector3.UnitY);
    }
}
