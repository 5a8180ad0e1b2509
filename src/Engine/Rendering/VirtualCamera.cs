using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// A pose the main camera can take, chosen by priority (see <see cref="CameraSystem"/>). It stands at its
/// <see cref="Follow"/> target plus <see cref="FollowOffset"/> (in world axes, so the view does not turn with
/// the target), or at its own position without one; it faces its <see cref="LookAt"/> target, or keeps its own
/// rotation without one. A target that was destroyed counts as none. While live, its own transform is moved
/// to that pose, so game code can read where the view stands.
/// </summary>
public sealed class VirtualCamera : Component
{
    internal long ActivationSequence;

    /// <summary>Higher wins; between equals, the camera enabled most recently.</summary>
    public int Priority { get; set; }

    public Transform? Follow { get; set; }

    public Vector3 FollowOffset { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>True while this camera drives the main camera.</summary>
    public bool IsLive => ReferenceEquals(World.Cameras.LiveVirtualCamera, this);

    internal void ComputePose(out Vector3 position, out Quaternion rotation)
    {
        var own = Owner.TransformInternal;
        position = Follow.IsAlive() ? Follow.Position + FollowOffset : own.Position;
        rotation = own.Rotation;
        if (LookAt.IsAlive())
        {
            var direction = LookAt.Position - position;
            if (direction.LengthSquared() > 1e-12f)
            {
                rotation = Rotations.LookRotation(direction, Vector3.UnitY);
            }
        }
    }

    internal void ApplyPose(Vector3 position, Quaternion rotation)
    {
        // What no target decides is the transform's own already; writing it back would only add rounding.
        var own = Owner.TransformInternal;
        if (Follow.IsAlive())
        {
            own.Position = position;
        }

        if (LookAt.IsAlive())
        {
            own.Rotation = rotation;
        }
    }

    protected internal override void OnEnable() => World.Cameras.AddVirtualCamera(this);

    protected internal override void OnDisable() => World.Cameras.RemoveVirtualCamera(this);
}
