using System.Numerics;

namespace Conquest.Engine;

/// <summary>An axis-aligned box in world space: its centre and its half size along each axis.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    /// <summary>The smallest box that holds this one and <paramref name="point"/>.</summary>
    public Bounds Encapsulate(Vector3 point) => FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>This box grown by <paramref name="amount"/> on every side.</summary>
    public Bounds Expand(float amount) => new(Center, Extents + new Vector3(amount));

    /// <summary>The box around a box of half size <paramref name="halfSize"/> turned by <paramref name="rotation"/>.</summary>
    internal static Bounds OfOrientedBox(Vector3 center, Quaternion rotation, Vector3 halfSize)
    {
        // Each world half-extent is the sum of the box's half sizes projected on that axis.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var extents = new Vector3(
            (MathF.Abs(m.M11) * halfSize.X) + (MathF.Abs(m.M21) * halfSize.Y) + (MathF.Abs(m.M31) * halfSize.Z),
            (MathF.Abs(m.M12) * halfSize.X) + (MathF.Abs(m.M22) * halfSize.Y) + (MathF.Abs(m.M32) * halfSize.Z),
            (MathF.Abs(m.M13) * halfSize.X) + (MathF.Abs(m.M23) * halfSize.Y) + (MathF.Abs(m.M33) * halfSize.Z));
        return new Bounds(center, extents);
    }
}
