using System.Numerics;

namespace Conquest.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => Alive(_radius);
        set
        {
            ThrowIfDestroyed();
            _radius = CheckSize(value, nameof(value));
        }
    }

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = Owner.TransformInternal;
        var scale = Vector3.Abs(t.LossyScale);
        shape = WorldShape.Sphere(t.TransformPoint(CenterInternal), _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }
}
