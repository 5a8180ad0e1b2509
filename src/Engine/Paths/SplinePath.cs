using System.Numerics;

namespace Conquest.Engine;

/// <summary>Where the control points of a <see cref="SplinePath"/> are given.</summary>
public enum PathSpace
{
    /// <summary>World coordinates; the path's own transform does not matter.</summary>
    World,

    /// <summary>Relative to the path's transform: moving, turning or scaling the object carries the path along.</summary>
    Local,
}

/// <summary>
/// A curve placed in the scene, so content can lay out a path that followers share. Everything it answers
/// (<see cref="Evaluate"/>, <see cref="Project"/>, <see cref="Spline"/>) is in world space.
///
/// The curve is rebuilt when its points change and, for local points, when its transform has moved since it was
/// last built (checked whenever the curve is used and after every frame's updates). A rebuild places the
/// subscribed followers that stand on the path again at their percent, so they move with the path; a follower
/// that has unsubscribed keeps its place until it moves itself.
/// </summary>
public sealed class SplinePath : Component
{
    private readonly List<SplineFollower> _subscribers = [];
    private Vector3[] _points = [];
    private Vector3[] _worldPoints = [];
    private int _count;
    private PathSpace _space;
    private Spline? _spline;
    private bool _dirty;
    private Vector3 _builtPosition;
    private Quaternion _builtRotation;
    private Vector3 _builtScale;

    public PathSpace Space
    {
        get => Alive(_space);
        set
        {
            ThrowIfDestroyed();
            if (_space != value)
            {
                _space = value;
                _dirty = true;
            }
        }
    }

    /// <summary>Control points as given, in <see cref="Space"/>.</summary>
    public int PointCount => Alive(_count);

    /// <summary>The world-space curve, or none while the path has no point.</summary>
    public Spline? Spline
    {
        get
        {
            ThrowIfDestroyed();
            return Refresh();
        }
    }

    /// <summary>Length along the curve; 0 without points.</summary>
    public double Length => Spline?.Length ?? 0;

    /// <summary>How many times the curve was rebuilt; a follower compares it to see a change.</summary>
    internal int Version { get; private set; }

    public Vector3 GetPoint(int index)
    {
        ThrowIfDestroyed();
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{DisplayName}' has {_count} points.");
        }

        return _points[index];
    }

    /// <summary>Replaces the control points (in <see cref="Space"/>).</summary>
    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        ThrowIfDestroyed();
        if (_points.Length < points.Length)
        {
            _points = new Vector3[points.Length];
            _worldPoints = new Vector3[points.Length];
        }

        points.CopyTo(_points);
        _count = points.Length;
        _dirty = true;
        Refresh();
    }

    public void SetPoints(IEnumerable<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        SetPoints((ReadOnlySpan<Vector3>)points.ToArray());
    }

    public void SetPoint(int index, Vector3 point)
    {
        ThrowIfDestroyed();
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{DisplayName}' has {_count} points.");
        }

        _points[index] = point;
        _dirty = true;
        Refresh();
    }

    /// <summary>The world position at <paramref name="percent"/> of the length.</summary>
    public Vector3 Evaluate(double percent) => Curve().Evaluate(percent);

    /// <summary>The unit direction of travel at <paramref name="percent"/>.</summary>
    public Vector3 EvaluateDirection(double percent) => Curve().EvaluateDirection(percent);

    /// <summary>The percent of the point of the path nearest to a world position.</summary>
    public double Project(Vector3 worldPoint) => Curve().Project(worldPoint);

    public double Project(Vector3 worldPoint, out Vector3 nearest) => Curve().Project(worldPoint, out nearest);

    internal void Subscribe(SplineFollower follower)
    {
        if (!_subscribers.Contains(follower))
        {
            _subscribers.Add(follower);
        }
    }

    internal void Unsubscribe(SplineFollower follower) => _subscribers.Remove(follower);

    /// <summary>The curve, rebuilt first if its points or (for local points) its transform changed.</summary>
    internal Spline? Refresh()
    {
        if (_count == 0)
        {
            _spline = null;
            return null;
        }

        var transform = Owner.TransformInternal;
        if (_space == PathSpace.Local)
        {
            var position = transform.Position;
            var rotation = transform.Rotation;
            var scale = transform.LossyScale;
            if (position != _builtPosition || rotation != _builtRotation || scale != _builtScale)
            {
                _builtPosition = position;
                _builtRotation = rotation;
                _builtScale = scale;
                _dirty = true;
            }
        }

        if (!_dirty)
        {
            return _spline;
        }

        _dirty = false;
        for (int i = 0; i < _count; i++)
        {
            _worldPoints[i] = _space == PathSpace.Local ? transform.TransformPoint(_points[i]) : _points[i];
        }

        var world = new ReadOnlySpan<Vector3>(_worldPoints, 0, _count);
        if (_spline is null)
        {
            _spline = new Spline(world);
        }
        else
        {
            _spline.SetPoints(world);
        }

        Version++;
        for (int i = _subscribers.Count - 1; i >= 0; i--)
        {
            var follower = _subscribers[i];
            if (follower.IsDestroyed)
            {
                _subscribers.RemoveAt(i);
            }
            else
            {
                follower.PathChanged(this);
            }
        }

        return _spline;
    }

    protected internal override void LateUpdate()
    {
        if (_space == PathSpace.Local)
        {
            Refresh();
        }
    }

    protected internal override void OnDestroy() => _subscribers.Clear();

    private Spline Curve()
    {
        ThrowIfDestroyed();
        return Refresh() ?? throw new InvalidOperationException($"The path '{DisplayName}' has no points.");
    }
}
