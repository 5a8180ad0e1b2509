using System.Numerics;

namespace Conquest.Engine;

internal enum ShapeKind : byte
{
    Sphere,
    Box,
    Capsule,
}

/// <summary>
/// A collider's volume in world space, worked out once per step from its object's pose and scale.
/// A box is oriented (three unit axes and half extents); a capsule is a segment along <see cref="AxisY"/>,
/// <see cref="HalfSegment"/> either side of the centre, inflated by <see cref="Radius"/>.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfExtents;
    public float Radius;
    public float HalfSegment;

    public readonly Vector3 SegmentStart => Center - (AxisY * HalfSegment);

    public readonly Vector3 SegmentEnd => Center + (AxisY * HalfSegment);

    /// <summary>The smallest full extent: a move longer than this could step over a thin target.</summary>
    public readonly float Thickness => Kind switch
    {
        ShapeKind.Box => 2f * MathF.Min(HalfExtents.X, MathF.Min(HalfExtents.Y, HalfExtents.Z)),
        _ => 2f * Radius,
    };

    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere,
        Center = center,
        AxisX = Vector3.UnitX,
        AxisY = Vector3.UnitY,
        AxisZ = Vector3.UnitZ,
        Radius = radius,
    };

    /// <summary>A capsule around the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static WorldShape Capsule(Vector3 start, Vector3 end, float radius)
    {
        var along = end - start;
        float length = along.Length();
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (start + end) * 0.5f,
            AxisX = Vector3.UnitX,
            AxisY = length > 1e-12f ? along / length : Vector3.UnitY,
            AxisZ = Vector3.UnitZ,
            Radius = radius,
            HalfSegment = length * 0.5f,
        };
    }

    public readonly void GetBounds(out Vector3 min, out Vector3 max)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
            {
                var r = new Vector3(Radius);
                min = Center - r;
                max = Center + r;
                break;
            }

            case ShapeKind.Box:
            {
                var extent = (Vector3.Abs(AxisX) * HalfExtents.X) + (Vector3.Abs(AxisY) * HalfExtents.Y) + (Vector3.Abs(AxisZ) * HalfExtents.Z);
                min = Center - extent;
                max = Center + extent;
                break;
            }

            default:
            {
                var extent = (Vector3.Abs(AxisY) * HalfSegment) + new Vector3(Radius);
                min = Center - extent;
                max = Center + extent;
                break;
            }
        }
    }

    /// <summary>A point in the shape's own frame (box and capsule axes).</summary>
    public readonly Vector3 ToLocal(Vector3 point)
    {
        var d = point - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorldDirection(Vector3 local) => (AxisX * local.X) + (AxisY * local.Y) + (AxisZ * local.Z);
}
