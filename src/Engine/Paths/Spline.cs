using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// A smooth curve through control points: a centripetal Catmull-Rom spline, which passes through every point and,
/// unlike the uniform kind, makes no loops or cusps where points are unevenly spaced. The ends are continued by
/// mirrored phantom points, so the curve starts and ends heading straight at its neighbour.
///
/// Positions along the curve are given as a percent of its length (0 at the first point, 1 at the last), through
/// an arc-length table of <see cref="SamplesPerSegment"/> samples per segment: equal steps of percent are equal
/// distances along the curve. <see cref="Project"/> is the inverse of <see cref="Evaluate"/> through the same
/// table, so a percent and its position agree both ways.
///
/// Consecutive points that coincide count once. A curve whose points all coincide has length 0.
/// </summary>
public sealed class Spline
{
    /// <summary>Arc-length samples per segment between two control points.</summary>
    public const int SamplesPerSegment = 64;

    private const float Alpha = 0.5f;
    private const float SamePointDistance = 1e-5f;
    private const int RefineSteps = 30;
    private const int NewtonSteps = 3;

    private Vector3[] _points = [];
    private int _pointCount;

    // Per segment, the cubic a + b u + c u^2 + d u^3 for u in 0..1.
    private Vector3[] _a = [];
    private Vector3[] _b = [];
    private Vector3[] _c = [];
    private Vector3[] _d = [];
    private int _segments;

    // Sample k lies at curve parameter k / SamplesPerSegment (segment index plus u).
    private Vector3[] _samples = [];
    private double[] _distances = [];

    /// <summary>Builds a curve through <paramref name="points"/> (at least one).</summary>
    public Spline(ReadOnlySpan<Vector3> points) => SetPoints(points);

    public Spline(IEnumerable<Vector3> points)
        : this((ReadOnlySpan<Vector3>)(points ?? throw new ArgumentNullException(nameof(points))).ToArray())
    {
    }

    /// <summary>Length along the curve, in units.</summary>
    public double Length { get; private set; }

    /// <summary>The control points kept (coincident neighbours merged).</summary>
    public int PointCount => _pointCount;

    public Vector3 GetPoint(int index)
    {
        if ((uint)index >= (uint)_pointCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {_pointCount} points.");
        }

        return _points[index];
    }

    /// <summary>The point at <paramref name="percent"/> of the length (clamped to 0..1).</summary>
    public Vector3 Evaluate(double percent)
    {
        if (_segments == 0)
        {
            return _points[0];
        }

        if (percent >= 1)
        {
            return _points[_pointCount - 1];
        }

        return Position(ParameterAt(percent));
    }

    /// <summary>The unit direction of travel (toward the end) at <paramref name="percent"/>.</summary>
    public Vector3 EvaluateDirection(double percent)
    {
        if (_segments == 0)
        {
            return Vector3.UnitZ;
        }

        double s = ParameterAt(percent);
        var tangent = Derivative(s);
        if (tangent.LengthSquared() > 1e-12f)
        {
            return Vector3.Normalize(tangent);
        }

        // A standstill in the parametrisation: the chord of the sample interval still points the right way.
        int k = Math.Min((int)(s * SamplesPerSegment), _samples.Length - 2);
        var chord = _samples[k + 1] - _samples[k];
        return chord.LengthSquared() > 1e-12f ? Vector3.Normalize(chord) : Vector3.UnitZ;
    }

    /// <summary>The percent of the point of the curve nearest to <paramref name="point"/>.</summary>
    public double Project(Vector3 point) => Project(point, out _);

    /// <summary>The percent of the point of the curve nearest to <paramref name="point"/>, and that point.</summary>
    public double Project(Vector3 point, out Vector3 nearest)
    {
        if (_segments == 0 || Length <= 0)
        {
            nearest = _points[0];
            return 0;
        }

        // Coarse: the nearest sample interval, treating the samples as a polyline.
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int k = 0; k < _samples.Length - 1; k++)
        {
            float distance = DistanceSquaredToSegment(point, _samples[k], _samples[k + 1]);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = k;
            }
        }

        // Fine: the true curve around that interval. Over a few sample intervals the distance has one minimum.
        double low = Math.Max(0, best - 1) / (double)SamplesPerSegment;
        double high = Math.Min(_samples.Length - 1, best + 2) / (double)SamplesPerSegment;
        double s = NearestParameter(point, low, high);
        nearest = Position(s);
        return PercentAt(s);
    }

    /// <summary>Rebuilds the curve through new points, reusing its storage when the count is unchanged.</summary>
    internal void SetPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty)
        {
            throw new ArgumentException("A curve needs at least one point.", nameof(points));
        }

        if (_points.Length < points.Length)
        {
            _points = new Vector3[points.Length];
        }

        _pointCount = 0;
        foreach (var point in points)
        {
            if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
            {
                throw new ArgumentException($"The point {point} is not finite.", nameof(points));
            }

            if (_pointCount == 0 || Vector3.Distance(_points[_pointCount - 1], point) > SamePointDistance)
            {
                _points[_pointCount++] = point;
            }
        }

        _segments = _pointCount - 1;
        if (_samples.Length != (_segments * SamplesPerSegment) + 1)
        {
            _a = new Vector3[_segments];
            _b = new Vector3[_segments];
            _c = new Vector3[_segments];
            _d = new Vector3[_segments];
            _samples = new Vector3[(_segments * SamplesPerSegment) + 1];
            _distances = new double[_samples.Length];
        }

        for (int i = 0; i < _segments; i++)
        {
            BuildSegment(i);
        }

        BuildTable();
    }

    private static float DistanceSquaredToSegment(Vector3 point, Vector3 start, Vector3 end)
    {
        var along = end - start;
        float lengthSquared = along.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(point - start, along) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(point, start + (along * t));
    }

    private static float Knot(Vector3 from, Vector3 to) => MathF.Pow(Vector3.Distance(from, to), Alpha);

    private void BuildSegment(int i)
    {
        var p1 = _points[i];
        var p2 = _points[i + 1];
        var p0 = i > 0 ? _points[i - 1] : (2f * p1) - p2;
        var p3 = i + 2 < _pointCount ? _points[i + 2] : (2f * p2) - p1;

        float t01 = Knot(p0, p1);
        float t12 = Knot(p1, p2);
        float t23 = Knot(p2, p3);

        // Tangents of the centripetal parametrisation, rescaled to the segment's own 0..1.
        var m1 = t12 * (((p1 - p0) / t01) - ((p2 - p0) / (t01 + t12)) + ((p2 - p1) / t12));
        var m2 = t12 * (((p2 - p1) / t12) - ((p3 - p1) / (t12 + t23)) + ((p3 - p2) / t23));

        _a[i] = p1;
        _b[i] = m1;
        _c[i] = (3f * (p2 - p1)) - (2f * m1) - m2;
        _d[i] = (2f * (p1 - p2)) + m1 + m2;
    }

    private void BuildTable()
    {
        double total = 0;
        _samples[0] = _points[0];
        _distances[0] = 0;
        for (int k = 1; k < _samples.Length; k++)
        {
            _samples[k] = Position(k / (double)SamplesPerSegment);
            total += Vector3.Distance(_samples[k - 1], _samples[k]);
            _distances[k] = total;
        }

        Length = total;
    }

    /// <summary>Curve parameter (segment index plus u) at a percent, through the arc-length table.</summary>
    private double ParameterAt(double percent)
    {
        double distance = Math.Clamp(percent, 0, 1) * Length;
        int last = _distances.Length - 1;
        if (distance >= _distances[last])
        {
            return _segments;
        }

        // The last sample at or before the distance.
        int index = _distances.AsSpan().BinarySearch(distance);
        int k = index >= 0 ? index : ~index - 1;

        // Coincident samples (none in practice, as coincident points are merged) have no span to divide.
        while (k < last - 1 && _distances[k + 1] <= _distances[k])
        {
            k++;
        }

        double span = _distances[k + 1] - _distances[k];
        double fraction = span > 0 ? (distance - _distances[k]) / span : 0;
        return (k + fraction) / SamplesPerSegment;
    }

    /// <summary>Percent at a curve parameter: the inverse of <see cref="ParameterAt"/>.</summary>
    private double PercentAt(double s)
    {
        double scaled = Math.Clamp(s, 0, _segments) * SamplesPerSegment;
        int k = Math.Min((int)scaled, _distances.Length - 2);
        double distance = _distances[k] + ((scaled - k) * (_distances[k + 1] - _distances[k]));
        return Math.Clamp(distance / Length, 0, 1);
    }

    private double NearestParameter(Vector3 point, double low, double high)
    {
        // Golden-section search on the squared distance.
        const double Ratio = 0.6180339887498949;
        double windowLow = low;
        double windowHigh = high;
        double x1 = high - (Ratio * (high - low));
        double x2 = low + (Ratio * (high - low));
        float f1 = Vector3.DistanceSquared(Position(x1), point);
        float f2 = Vector3.DistanceSquared(Position(x2), point);
        for (int i = 0; i < RefineSteps; i++)
        {
            if (f1 <= f2)
            {
                high = x2;
                x2 = x1;
                f2 = f1;
                x1 = high - (Ratio * (high - low));
                f1 = Vector3.DistanceSquared(Position(x1), point);
            }
            else
            {
                low = x1;
                x1 = x2;
                f1 = f2;
                x2 = low + (Ratio * (high - low));
                f2 = Vector3.DistanceSquared(Position(x2), point);
            }
        }

        // The squared distance is flat at its minimum, so in floats the search above ends only near it; the
        // derivative (curve - point) . tangent crosses zero steeply there, so a few Newton steps on it settle the rest.
        double s = (low + high) / 2;
        for (int i = 0; i < NewtonSteps; i++)
        {
            var offset = Position(s) - point;
            var tangent = Derivative(s);
            float slope = tangent.LengthSquared() + Vector3.Dot(offset, SecondDerivative(s));
            if (!(slope > 1e-12f))
            {
                break;
            }

            double next = s - (Vector3.Dot(offset, tangent) / slope);
            if (next < windowLow || next > windowHigh)
            {
                break;
            }

            s = next;
        }

        // At an end of the curve the minimum lies on the window's edge, which the searches above only approach.
        float distance = Vector3.DistanceSquared(Position(s), point);
        if (windowLow <= 0 && Vector3.DistanceSquared(Position(0), point) <= distance)
        {
            return 0;
        }

        if (windowHigh >= _segments && Vector3.DistanceSquared(Position(_segments), point) <= distance)
        {
            return _segments;
        }

        return s;
    }

    private Vector3 Position(double s)
    {
        int segment = Math.Min((int)s, _segments - 1);
        float u = (float)(s - segment);
        return _a[segment] + (u * (_b[segment] + (u * (_c[segment] + (u * _d[segment])))));
    }

    private Vector3 Derivative(double s)
    {
        int segment = Math.Min((int)s, _segments - 1);
        float u = (float)(s - segment);
        return _b[segment] + (u * ((2f * _c[segment]) + (3f * u * _d[segment])));
    }

    private Vector3 SecondDerivative(double s)
    {
        int segment = Math.Min((int)s, _segments - 1);
        float u = (float)(s - segment);
        return (2f * _c[segment]) + (6f * u * _d[segment]);
    }
}
