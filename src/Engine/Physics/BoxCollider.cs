/*
 * Turns a local box size and its object's current position, rotation and scale into an oriented
 * world-space box, worked out afresh on request, so a size change takes effect at the next call.
 */
using System.Numerics;

namespace Conquest.Engine;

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
        // A mirrored object has a negative scale, and half extents must not be negative: size 2 at
        // scale -3 gives a half extent of 3.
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
