using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// A capsule standing along the object's local Y axis: <see cref="Height"/> from end to end, rounded by
/// <see cref="Radius"/> (a height under twice the radius gives a sphere). The Y scale stretches the height, the
/// larger of the X and Z scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => Alive(_radius);
        set
        {
            ThrowIfDestroyed();
            _radius = CheckSize(value, nameof(value));
        }
    }

    public float Height
    {
        get => Alive(_height);
        set
        {
            ThrowIfDestroyed();
            _height = CheckSize(value, nameof(value));
        }
    }

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = Owner.TransformInternal;
        var rotation = t.Rotation;
        var scale = Vector3.Abs(t.LossyScale);
        float radius = _radius * MathF.Max(scale.X, scale.Z);
        shape = new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = t.TransformPoint(CenterInternal),
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Radius = radius,
            HalfSegment = MathF.Max(0f, (_height * scale.Y * 0.5f) - radius),
        };
    }
}
