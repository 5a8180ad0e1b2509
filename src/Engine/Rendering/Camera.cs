using System.Numerics;

namespace Conquest.Engine;

/// <summary>A ray in world space; <see cref="Direction"/> has unit length.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}

/// <summary>
/// A perspective camera looking along its forward (+Z) axis. Viewport points run from (0, 0) at the bottom-left
/// to (1, 1) at the top-right, with z the distance in front of the camera; screen points are pixels of
/// <see cref="ScreenInfo"/>, also from the bottom-left.
/// </summary>
public sealed class Camera : Component
{
    private float _fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) && value is > 0f and < 180f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A field of view lies strictly between 0 and 180 degrees.");
    }

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Width over height of the screen the camera draws on.</summary>
    public float Aspect => (float)World.Screen.Width / World.Screen.Height;

    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float halfHeight = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        float depth = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        float x = 0.5f + (0.5f * local.X / (depth * halfHeight * Aspect));
        float y = 0.5f + (0.5f * local.Y / (depth * halfHeight));
        return new Vector3(x, y, local.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewportPoint) =>
        new(viewportPoint.X * World.Screen.Width, viewportPoint.Y * World.Screen.Height, viewportPoint.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screenPoint) =>
        new(screenPoint.X / World.Screen.Width, screenPoint.Y / World.Screen.Height, screenPoint.Z);

    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => ViewportToScreenPoint(WorldToViewportPoint(worldPoint));

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float halfHeight = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        float vx = ((screenPoint.X / World.Screen.Width) - 0.5f) * 2f * halfHeight * Aspect;
        float vy = ((screenPoint.Y / World.Screen.Height) - 0.5f) * 2f * halfHeight;
        var direction = Vector3.Normalize(Vector3.Transform(new Vector3(vx, vy, 1f), Transform.Rotation));
        return new Ray(Transform.Position, direction);
    }
}
