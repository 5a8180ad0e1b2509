using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// A line through points, drawn as a flat band of <see cref="Width"/> that turns to face the camera. The points
/// are in world space, or in the transform's space when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = [Vector3.Zero, Vector3.UnitZ];
    private int _count = 2;
    private float _width = 0.1f;

    /// <summary>How many points the line has; new points start at the origin.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length)
            {
                Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            }

            if (value > _count)
            {
                Array.Clear(_positions, _count, value - _count);
            }

            _count = value;
        }
    }

    /// <summary>The points as given (world or local, see <see cref="UseWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    public float Width
    {
        get => _width;
        set => _width = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A width is finite and not negative.");
    }

    public Color Color { get; set; } = Color.White;

    public bool UseWorldSpace { get; set; } = true;

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
    }

    /// <summary>Replaces every point; the count becomes that of <paramref name="positions"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>A point in world space, whatever <see cref="UseWorldSpace"/> says.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        CheckIndex(index);
        return UseWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);
    }

    internal override Bounds ComputeBounds()
    {
        if (_count == 0)
        {
            return new Bounds(Owner.TransformInternal.Position, Vector3.Zero);
        }

        var transform = Owner.TransformInternal;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < _count; i++)
        {
            var p = UseWorldSpace ? _positions[i] : transform.TransformPoint(_positions[i]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return Bounds.FromMinMax(min, max).Expand(_width * 0.5f);
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
        }
    }
}
