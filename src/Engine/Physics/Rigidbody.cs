using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// A body that moves its object and the colliders on it and below it. Kinematic bodies go only where they are
/// told (<see cref="MovePosition"/>, <see cref="MoveRotation"/>, <see cref="Position"/>); simulated bodies also
/// follow their <see cref="Velocity"/>, fall under the world's gravity and are pushed out of static solid
/// colliders. There is no rotation dynamics, friction or response between bodies.
///
/// A move asked for with <see cref="MovePosition"/> or <see cref="MoveRotation"/> is carried out in the body-move
/// phase of the next physics step (the current one when asked from a physics-step hook), before contacts are
/// found, so the contacts of that step see the body at its goal. While a move is pending the body ignores its
/// velocity for that step. Setting <see cref="Position"/> is a teleport: it applies at once and is not swept.
/// The body takes part while it is enabled and its object is active in the hierarchy.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private bool _useGravity = true;
    private Vector3 _velocity;

    // Taking part: the place in the world's body list is found by this number (0 while not taking part).
    internal uint RegistrationId;
    internal bool HasMoveGoal;
    internal Vector3 MoveGoal;
    internal bool HasRotationGoal;
    internal Quaternion RotationGoal;
    // The step that must not sweep this body because it was teleported before it.
    internal long TeleportStep = -1;

    // Per step: how far push-out has moved the body so far.
    internal Vector3 PushDelta;

    /// <summary>A kinematic body is moved only by code; switching to kinematic stops it.</summary>
    public bool IsKinematic
    {
        get => Alive(_isKinematic);
        set
        {
            _isKinematic = Alive(value);
            if (value)
            {
                _velocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Whether gravity accelerates this body while it is simulated.</summary>
    public bool UseGravity
    {
        get => Alive(_useGravity);
        set => _useGravity = Alive(value);
    }

    /// <summary>Units per second; moves a simulated body at each step without a pending move.</summary>
    public Vector3 Velocity
    {
        get => Alive(_velocity);
        set
        {
            ThrowIfDestroyed();
            CheckFinite(value, nameof(value));
            _velocity = value;
        }
    }

    /// <summary>The body's world position; setting it teleports the body and drops a pending move.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            CheckFinite(value, nameof(value));
            Transform.Position = value;
            HasMoveGoal = false;
            TeleportStep = Owner.WorldInternal.Physics.StepNumber + 1;
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            HasRotationGoal = false;
        }
    }

    internal bool IsKinematicFlag => _isKinematic;

    internal bool UseGravityFlag => _useGravity;

    internal ref Vector3 VelocityRef => ref _velocity;

    /// <summary>Moves the body to <paramref name="position"/> within the physics step; the last call wins.</summary>
    public void MovePosition(Vector3 position)
    {
        ThrowIfDestroyed();
        CheckFinite(position, nameof(position));
        MoveGoal = position;
        HasMoveGoal = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> within the physics step; the last call wins.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        ThrowIfDestroyed();
        RotationGoal = Quaternion.Normalize(rotation);
        HasRotationGoal = true;
    }

    protected internal override void OnEnable() => Owner.WorldInternal.Physics.Register(this);

    protected internal override void OnDisable() => Owner.WorldInternal.Physics.Unregister(this);

    private static void CheckFinite(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentOutOfRangeException(name, value, "A body's position and velocity must be finite.");
        }
    }
}
