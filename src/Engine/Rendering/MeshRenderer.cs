using System.Numerics;

namespace Conquest.Engine;

/// <summary>The shapes a <see cref="MeshRenderer"/> draws.</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}

/// <summary>
/// A primitive shape drawn at its transform, centred on the transform's position. <see cref="Size"/> is the
/// shape's full size along each local axis before the transform's scale: a cube's width, height and depth; a
/// sphere's diameters; a cylinder's, capsule's and cone's diameters on X and Z and height on Y (the cone's tip
/// up); a plane's width on X and depth on Z, facing up, its Y ignored.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Material _material = new();
    private Vector3 _size = Vector3.One;
    private PrimitiveType _primitive = PrimitiveType.Cube;

    public PrimitiveType Primitive
    {
        get => _primitive;
        set
        {
            _primitive = value;
            World.Cameras.ShapeChanged(this);
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) && value.X >= 0f && value.Y >= 0f && value.Z >= 0f
                ? value
                : throw new ArgumentOutOfRangeException(nameof(value), value, "A size is finite and not negative.");
            World.Cameras.ShapeChanged(this);
        }
    }

    /// <summary>This renderer's material; set a shared one to share it.</summary>
    public Material Material
    {
        get => _material;
        set => _material = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The materials of this renderer (a primitive has one).</summary>
    public Material[] Materials => [_material];

    /// <summary>The material's colour.</summary>
    public Color Color
    {
        get => _material.Color;
        set => _material.Color = value;
    }

    /// <summary>
    /// A colour the mesh is drawn in wherever something else stands between it and the camera, so a figure that
    /// must stay in sight shows through the scenery; none (the default): hidden as any mesh is.
    /// </summary>
    public Color? Silhouette { get; set; }

    internal override bool BoundsFollowPose => true;

    /// <summary>A plane has no height.</summary>
    internal override Vector3 HalfSize => (_primitive == PrimitiveType.Plane ? _size with { Y = 0f } : _size) * 0.5f;

    internal override Bounds ComputeBounds()
    {
        Owner.TransformInternal.GetWorldPose(out var position, out var rotation, out var scale);
        return PoseBounds(position, rotation, scale, HalfSize);
    }
}
