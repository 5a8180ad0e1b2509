using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// A camera looking along its forward (+Z) axis, perspective or orthographic, drawing into its
/// <see cref="ViewportRect"/> of the screen.
///
/// Viewport points run from (0, 0) at the bottom-left of the camera's rectangle to (1, 1) at its top-right,
/// with z the distance in front of the camera (negative behind it, where x and y come out mirrored, as the
/// projection gives them); screen points are pixels of <see cref="ScreenInfo"/>, also from the bottom-left.
///
/// The main camera is the first enabled camera, in the order they were enabled, on an active object tagged
/// <see cref="MainCameraTag"/> (see <see cref="CameraSystem.Main"/>). Extra cameras (a minimap) are switched
/// with <see cref="Component.Enabled"/>; every enabled camera draws, lower <see cref="Depth"/> first, and
/// counts for visibility.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>The clear colour when nothing else is said: a light sky blue.</summary>
    public static readonly Color DefaultBackground = new(0.49f, 0.75f, 0.93f);

    // World-space planes of the view, normals pointing in; refreshed once a frame by the visibility pass.
    private readonly Plane[] _frustum = new Plane[6];
    private int _frustumFrame = -1;

    /// <summary>Its place among the active cameras at the last test, which names its bit there; -1 while not active.</summary>
    internal int SightIndex = -1;

    private float _fieldOfView = 60f;
    private float _minHorizontalFieldOfView;
    private float _nearClip = 0.3f;
    private float _farClip = 1000f;
    private float _orthographicSize = 5f;
    private ViewRect _viewportRect = ViewRect.Full;

    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) && value is > 0f and < 180f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A field of view lies strictly between 0 and 180 degrees.");
    }

    /// <summary>
    /// The least horizontal field of view in degrees (perspective only; 0, the default, sets none): on a screen
    /// too narrow to show it at <see cref="FieldOfView"/>, the vertical field widens until it does, so a taller
    /// screen shows more above and below instead of less to the sides.
    /// </summary>
    public float MinHorizontalFieldOfView
    {
        get => _minHorizontalFieldOfView;
        set => _minHorizontalFieldOfView = float.IsFinite(value) && value is >= 0f and < 180f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A least horizontal field of view lies from 0 up to 180 degrees.");
    }

    /// <summary>The vertical field of view in degrees at the screen's shape now: <see cref="FieldOfView"/>, or wider on a narrow screen.</summary>
    public float CurrentFieldOfView => MathF.Atan(HalfHeightSlope) * 360f / MathF.PI;

    /// <summary>Distance of the near clipping plane, more than 0.</summary>
    public float NearClip
    {
        get => _nearClip;
        set => _nearClip = Positive(value);
    }

    /// <summary>Distance of the far clipping plane; a far plane at or before the near one acts as just past it.</summary>
    public float FarClip
    {
        get => _farClip;
        set => _farClip = Positive(value);
    }

    public bool Orthographic { get; set; }

    /// <summary>Half the height of an orthographic view, in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = Positive(value);
    }

    /// <summary>The part of the screen the camera draws into, in fractions of the screen; clamped into it.</summary>
    public ViewRect ViewportRect
    {
        get => _viewportRect;
        set
        {
            float x = Math.Clamp(Finite(value.X), 0f, 1f);
            float y = Math.Clamp(Finite(value.Y), 0f, 1f);
            float xMax = Math.Clamp(Finite(value.XMax), x, 1f);
            float yMax = Math.Clamp(Finite(value.YMax), y, 1f);
            _viewportRect = new ViewRect(x, y, xMax - x, yMax - y);
        }
    }

    /// <summary>Draw order among the enabled cameras: lower first, so a higher one draws over it.</summary>
    public int Depth { get; set; }

    /// <summary>The physics layers (bit n for layer n) whose renderers this camera draws and sees. Default: all.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>What the camera's rectangle is cleared to before it draws.</summary>
    public Color BackgroundColor { get; set; } = DefaultBackground;

    /// <summary>
    /// What this camera draws: the active renderers on its layers whose bounds reach into its view, as the
    /// frame's visibility pass found them (see <see cref="CameraSystem"/>), in the order of
    /// <see cref="CameraSystem.ActiveRenderers"/>. Empty while the camera is not active.
    /// </summary>
    public VisibleRenderers VisibleRenderers => new(World.Cameras, this);

    /// <summary>Width over height of the camera's rectangle on the screen.</summary>
    public float Aspect
    {
        get
        {
            var pixels = PixelRect;
            return pixels.Width > 0f && pixels.Height > 0f ? pixels.Width / pixels.Height : 1f;
        }
    }

    /// <summary>The camera's rectangle in screen pixels, from the bottom-left.</summary>
    public ScreenRect PixelRect
    {
        get
        {
            float w = World.Screen.Width;
            float h = World.Screen.Height;
            return new ScreenRect(_viewportRect.X * w, _viewportRect.Y * h, _viewportRect.Width * w, _viewportRect.Height * h);
        }
    }

    /// <summary>
    /// World to camera space (row vectors, as System.Numerics multiplies): x right, y up, z forward. The
    /// camera's scale plays no part.
    /// </summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// <summary>
    /// Camera space to clip space (row vectors), as OpenGL expects it: x and y from -w to w across the view, z
    /// from -w at the near plane to w at the far one, and w the distance in front (1 when orthographic).
    /// Camera space looks along +z, so a renderer whose own space looks along -z mirrors an axis on the way in.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = _nearClip;
            float far = MathF.Max(_farClip, near * 1.0001f);
            float aspect = Aspect;
            if (Orthographic)
            {
                return new Matrix4x4(
                    1f / (_orthographicSize * aspect), 0f, 0f, 0f,
                    0f, 1f / _orthographicSize, 0f, 0f,
                    0f, 0f, 2f / (far - near), 0f,
                    0f, 0f, -(far + near) / (far - near), 1f);
            }

            float f = 1f / HalfHeightSlope;
            return new Matrix4x4(
                f / aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                0f, 0f, (far + near) / (far - near), 1f,
                0f, 0f, -2f * far * near / (far - near), 0f);
        }
    }

    /// <summary>World straight to clip space: <see cref="WorldToCameraMatrix"/> then <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    // tan of half the vertical field of view: the half height of the view at distance 1; on a narrow screen,
    // the least horizontal half width over the aspect.
    private float HalfHeightSlope => MathF.Max(
        MathF.Tan(_fieldOfView * MathF.PI / 360f),
        MathF.Tan(_minHorizontalFieldOfView * MathF.PI / 360f) / Aspect);

    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        float aspect = Aspect;
        if (Orthographic)
        {
            return new Vector3(
                0.5f + (0.5f * local.X / (_orthographicSize * aspect)),
                0.5f + (0.5f * local.Y / _orthographicSize),
                local.Z);
        }

        float halfHeight = HalfHeightSlope;
        float depth = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        float x = 0.5f + (0.5f * local.X / (depth * halfHeight * aspect));
        float y = 0.5f + (0.5f * local.Y / (depth * halfHeight));
        return new Vector3(x, y, local.Z);
    }

    /// <summary>A viewport point (z the distance in front) back in the world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        float aspect = Aspect;
        float vx = (viewportPoint.X - 0.5f) * 2f;
        float vy = (viewportPoint.Y - 0.5f) * 2f;
        float z = viewportPoint.Z;
        var local = Orthographic
            ? new Vector3(vx * _orthographicSize * aspect, vy * _orthographicSize, z)
            : new Vector3(vx * HalfHeightSlope * aspect * z, vy * HalfHeightSlope * z, z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewportPoint)
    {
        var pixels = PixelRect;
        return new Vector3(pixels.X + (viewportPoint.X * pixels.Width), pixels.Y + (viewportPoint.Y * pixels.Height), viewportPoint.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screenPoint)
    {
        var pixels = PixelRect;
        float w = pixels.Width > 0f ? pixels.Width : 1f;
        float h = pixels.Height > 0f ? pixels.Height : 1f;
        return new Vector3((screenPoint.X - pixels.X) / w, (screenPoint.Y - pixels.Y) / h, screenPoint.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => ViewportToScreenPoint(WorldToViewportPoint(worldPoint));

    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => ViewportToWorldPoint(ScreenToViewportPoint(screenPoint));

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var viewport = ScreenToViewportPoint(new Vector3(screenPoint, 0f));
        return ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
    }

    /// <summary>
    /// The ray through a viewport point: from the camera's position when perspective, from the near plane
    /// along forward when orthographic.
    /// </summary>
    public Ray ViewportPointToRay(Vector2 viewportPoint)
    {
        var rotation = Transform.Rotation;
        if (Orthographic)
        {
            var origin = ViewportToWorldPoint(new Vector3(viewportPoint, _nearClip));
            return new Ray(origin, Vector3.Transform(Vector3.UnitZ, rotation));
        }

        float halfHeight = HalfHeightSlope;
        float vx = (viewportPoint.X - 0.5f) * 2f * halfHeight * Aspect;
        float vy = (viewportPoint.Y - 0.5f) * 2f * halfHeight;
        var direction = Vector3.Normalize(Vector3.Transform(new Vector3(vx, vy, 1f), rotation));
        return new Ray(Transform.Position, direction);
    }

    /// <summary>
    /// Whether the renderer is on a layer this camera draws and its bounds reached into the view at this
    /// frame's visibility pass: whether it is among <see cref="VisibleRenderers"/>. A disabled renderer is seen
    /// by no camera.
    /// </summary>
    public bool Sees(Renderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ThrowIfDestroyed();
        return renderer.RegistrySlot >= 0 && ReferenceEquals(renderer.World, World)
            && World.Cameras.IsSeenBy(renderer.RegistrySlot, this);
    }

    /// <summary>Whether a box reaches into this camera's view (whatever the layers), with the pose of this frame's pass.</summary>
    public bool IsInView(Bounds bounds)
    {
        ThrowIfDestroyed();
        EnsureFrustum();
        return InFrustum(bounds);
    }

    /// <summary>The planes of this frame: those of its visibility pass, or the pose now for a camera that came later.</summary>
    internal void EnsureFrustum()
    {
        if (_frustumFrame != World.Time.FrameCount)
        {
            RefreshFrustum();
        }
    }

    internal void RefreshFrustum()
    {
        // The planes come from the columns of the view-projection matrix: a point is inside when
        // -w <= x, y, z <= w in clip space.
        var m = ViewProjectionMatrix;
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = PlaneOf(cw + cx);
        _frustum[1] = PlaneOf(cw - cx);
        _frustum[2] = PlaneOf(cw + cy);
        _frustum[3] = PlaneOf(cw - cy);
        _frustum[4] = PlaneOf(cw + cz);
        _frustum[5] = PlaneOf(cw - cz);
        _frustumFrame = World.Time.FrameCount;
    }

    internal bool InFrustum(Bounds bounds)
    {
        foreach (var plane in _frustum)
        {
            var n = plane.Normal;
            float reach = (MathF.Abs(n.X) * bounds.Extents.X) + (MathF.Abs(n.Y) * bounds.Extents.Y) + (MathF.Abs(n.Z) * bounds.Extents.Z);
            if (Vector3.Dot(n, bounds.Center) + plane.D + reach < 0f)
            {
                return false;
            }
        }

        return true;
    }

    protected internal override void OnEnable() => World.Cameras.AddCamera(this);

    protected internal override void OnDisable() => World.Cameras.RemoveCamera(this);

    private static Plane PlaneOf(Vector4 v)
    {
        var plane = new Plane(v.X, v.Y, v.Z, v.W);
        return plane.Normal.LengthSquared() > 0f ? Plane.Normalize(plane) : plane;
    }

    private static float Positive(float value) => float.IsFinite(value) && value > 0f
        ? value
        : throw new ArgumentOutOfRangeException(nameof(value), value, "The value must be a finite number above 0.");

    private static float Finite(float value) => float.IsFinite(value)
        ? value
        : throw new ArgumentOutOfRangeException(nameof(value), value, "A viewport rectangle needs finite numbers.");
}
