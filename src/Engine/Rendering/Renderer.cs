using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// Something the host draws: a mesh, a line, particles, a trail. While it is enabled on an active object it is
/// in <see cref="CameraSystem.ActiveRenderers"/> and takes part in visibility (see <see cref="CameraSystem"/>).
/// </summary>
public abstract class Renderer : Component
{
    internal int RegistrySlot = -1;
    internal bool IsVisibleFlag;

    private protected Renderer()
    {
    }

    /// <summary>Whether a camera saw it at the last visibility pass.</summary>
    public bool IsVisible => Alive(IsVisibleFlag);

    /// <summary>The world-space box around what it draws, as it is now.</summary>
    public Bounds Bounds
    {
        get
        {
            ThrowIfDestroyed();
            return ComputeBounds();
        }
    }

    internal abstract Bounds ComputeBounds();

    /// <summary>
    /// Whether its bounds follow from its pose alone, as a box of <see cref="HalfSize"/> turned and scaled with
    /// it: then the camera system keeps them until the pose or the shape changes (see <see cref="CameraSystem"/>).
    /// </summary>
    internal virtual bool BoundsFollowPose => false;

    /// <summary>Half the box's size before the transform's scale, while <see cref="BoundsFollowPose"/>.</summary>
    internal virtual Vector3 HalfSize => Vector3.Zero;

    /// <summary>The bounds of a box of half size <paramref name="halfSize"/> at a world pose.</summary>
    internal static Bounds PoseBounds(Vector3 position, Quaternion rotation, Vector3 scale, Vector3 halfSize) =>
        Bounds.OfOrientedBox(position, rotation, halfSize * Vector3.Abs(scale));

    /// <summary>Once a frame in the visibility pass, while enabled: moves what changes with time.</summary>
    internal virtual void Advance(float deltaTime)
    {
    }

    /// <summary>After the renderer left the active renderers (disabled, deactivated or being destroyed).</summary>
    private protected virtual void RendererDisabled()
    {
    }

    /// <summary>After the renderer joined the active renderers.</summary>
    private protected virtual void RendererEnabled()
    {
    }

    protected internal sealed override void OnEnable()
    {
        World.Cameras.AddRenderer(this);
        RendererEnabled();
    }

    protected internal sealed override void OnDisable()
    {
        World.Cameras.RemoveRenderer(this);
        RendererDisabled();
    }
}
