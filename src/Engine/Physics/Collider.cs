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

    // The body found at the last search, and whether it still holds: a search is made again only after this
    // collider's object or one above it changed parent, or a body above it (or on it) started or stopped taking
    // part, so a step reads no hierarchy for it.
    internal Rigidbody? CachedBody;
    internal bool BodyKnown;

    // Where the collider was at the end of the last physics step, for the swept test of fast movers.
    internal Vector3 LastCenter;
    internal bool HasLastCenter;

    // The report handed to the other side of a solid contact; it names this collider only, so one is enough.
    // Made with the collider, so that neither a step nor its first enable, which may come mid-fight, has to.
    internal readonly Collision CollisionReport;

    private protected Collider() => CollisionReport = new Collision(this);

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
