using System.Numerics;
using System.Runtime.InteropServices;

namespace Conquest.Engine;

/// <summary>A point of a trail: where the object was, and how many seconds ago.</summary>
public readonly record struct TrailPoint(Vector3 Position, float Age);

/// <summary>
/// A band behind a moving object. Each frame (in the visibility pass, so after everything has moved) it takes
/// the object's position as a new point when the object has moved at least <see cref="MinVertexDistance"/> from
/// the newest point, and drops points older than <see cref="Lifetime"/> in scaled time. The band is drawn
/// <see cref="Width"/> wide at the newest point, narrowing and fading towards the oldest. Decided: it is
/// cleared when disabled or deactivated, so a pooled object does not draw a streak from where it was before.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<TrailPoint> _points = new(32);
    private float _lifetime = 0.3f;
    private float _width = 0.2f;
    private float _minVertexDistance = 0.1f;

    /// <summary>How many seconds a point lasts.</summary>
    public float Lifetime
    {
        get => _lifetime;
        set => _lifetime = float.IsFinite(value) && value > 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A trail's lifetime is a finite number of seconds above 0.");
    }

    public float Width
    {
        get => _width;
        set => _width = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A width is finite and not negative.");
    }

    public float MinVertexDistance
    {
        get => _minVertexDistance;
        set => _minVertexDistance = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A distance is finite and not negative.");
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether new points are taken; the old ones age and go either way.</summary>
    public bool Emitting { get; set; } = true;

    public int PointCount => _points.Count;

    /// <summary>The points, oldest first.</summary>
    public ReadOnlySpan<TrailPoint> Points => CollectionsMarshal.AsSpan(_points);

    /// <summary>Drops every point; the trail starts again from where the object is next.</summary>
    public void Clear() => _points.Clear();

    internal override void Advance(float deltaTime)
    {
        var points = CollectionsMarshal.AsSpan(_points);
        int expired = 0;
        for (int i = 0; i < points.Length; i++)
        {
            float age = points[i].Age + deltaTime;
            points[i] = points[i] with { Age = age };
            if (age >= _lifetime)
            {
                expired = i + 1; // ages fall along the list, so everything before this one is older
            }
        }

        if (expired > 0)
        {
            _points.RemoveRange(0, expired);
        }

        if (!Emitting)
        {
            return;
        }

        var position = Owner.TransformInternal.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, position) >= _minVertexDistance)
        {
            _points.Add(new TrailPoint(position, 0f));
        }
    }

    internal override Bounds ComputeBounds()
    {
        var position = Owner.TransformInternal.Position;
        var min = position;
        var max = position;
        foreach (var point in _points)
        {
            min = Vector3.Min(min, point.Position);
            max = Vector3.Max(max, point.Position);
        }

        return Bounds.FromMinMax(min, max).Expand(_width * 0.5f);
    }

    private protected override void RendererDisabled() => _points.Clear();
}
