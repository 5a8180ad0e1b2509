using System.Numerics;
using Conquest.Engine;
using RlColor = Raylib_cs.Color;

namespace Conquest.Desktop;

/// <summary>
/// The one place where the engine's space meets raylib's. The engine's numbers are left-handed (+X right,
/// +Y up, +Z forward: turning forward by +90 degrees about Y gives +X), raylib's are right-handed. Everything
/// that crosses negates X: points and directions, and rotations by the same mirror on both sides, so a camera
/// behind the player looking along +Z sees +X on the right of the screen and meshes keep their winding.
///
/// Matrices are built with System.Numerics (row vectors) and handed to raylib transposed: its matrix layout
/// in memory is the transpose of System.Numerics'.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 Point(Vector3 enginePoint) => new(-enginePoint.X, enginePoint.Y, enginePoint.Z);

    /// <summary>The same rotation seen in the mirror: the axis mirrored, the turn reversed.</summary>
    public static Quaternion Rotation(Quaternion engineRotation) => new(engineRotation.X, -engineRotation.Y, -engineRotation.Z, engineRotation.W);

    /// <summary>Mesh space to raylib's world (row vectors): scale, then rotation, then position.</summary>
    public static Matrix4x4 Model(Vector3 enginePosition, Quaternion engineRotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotation(engineRotation)) * Matrix4x4.CreateTranslation(Point(enginePosition));

    /// <summary>Raylib's world to the camera's space (row vectors): back through the mirror, then the engine's view.</summary>
    public static Matrix4x4 View(Camera camera) => Mirror * camera.WorldToCameraMatrix;

    /// <summary>A System.Numerics matrix as raylib reads it.</summary>
    public static Matrix4x4 ForRaylib(Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);

    public static RlColor Color(Conquest.Engine.Color color) => new(
        ToByte(color.R),
        ToByte(color.G),
        ToByte(color.B),
        ToByte(color.A));

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
