using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// A volume that takes part in contacts: <see cref="SphereCollider"/>, <see cref="BoxCollider"/> or
/// <see cref="CapsuleCollider"/>. It takes part while it is enabled and its object is active in the hierarchy,
/// from its enable hook to its disable hook; its size and centre are read from its object's world pose and scale
/// at every physics step, so they may change at any time. A collider belongs to the nearest enabled
/// <see cref="Rigidbody"/> on its object or above it; without one it is static.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    // Taking part: the registration number (0 while not taking part). A new number at every enable, so the
    // contacts of an earlier stint are never mistaken for the current ones.
    internal uint RegistrationId;

    // The body found at the last step (kept to skip the search while it is on this collider's own object).
    internal Rigidbody? CachedBody;

    // Where the collider was at the end of the last physics step, for the swept test of fast movers.
    internal Vector3 LastCenter;
    internal bool HasLastCenter;

    // The report handed to the other side of a solid contact; it names this collider only, so one is enough.
    // Made when the collider first takes part.
    internal Collision? CollisionReport;

    private protected Collider()
    {
    }

    /// <summary>A trigger reports overlaps and never pushes; a solid collider reports collisions.</summary>
    public bool IsTrigger
    {
        get => Alive(_isTrigger);
        set => _isTrigger = Alive(value);
    }

    /// <summary>The centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => Alive(_center);
        set
        {
            ThrowIfDestroyed();
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A collider's centre must be finite.");
            }

            _center = value;
        }
    }

    /// <summary>The body this collider moves with, or none for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            ThrowIfDestroyed();
            return PhysicsWorld.FindBody(this);
        }
    }

    internal bool IsTriggerFlag => _isTrigger;

    internal Vector3 CenterInternal => _center;

    protected internal sealed override void OnEnable() => Owner.WorldInternal.Physics.Register(this);

    protected internal sealed override void OnDisable() => Owner.WorldInternal.Physics.Unregister(this);

    /// <summary>The volume in world space, from the object's current pose and scale.</summary>
    internal abstract void ComputeShape(out WorldShape shape);

    private protected static float CheckSize(float value, string name) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(name, value, "A collider size must be a finite number of 0 or more.");
}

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

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => Alive(_size);
        set
        {
            ThrowIfDestroyed();
            _size = new Vector3(CheckSize(value.X, nameof(value)), CheckSize(value.Y, nameof(value)), CheckSize(value.Z, nameof(value)));
        }
    }

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = Owner.TransformInternal;
        var rotation = t.Rotation;
        var scale = Vector3.Abs(t.LossyScale);
        shape = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = t.TransformPoint(CenterInternal),
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            HalfExtents = _size * scale * 0.5f,
        };
    }
}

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
