using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// The world's cameras: the main camera, the extra cameras, the virtual camera rig and visibility.
///
/// Rig (after the late updates): the live virtual camera is the enabled one on an active object with the
/// highest <see cref="VirtualCamera.Priority"/>; between equal priorities the one enabled most recently wins.
/// Its pose drives the main camera. When the live camera changes from one to another, the main camera blends
/// from where it is at that moment to the new live pose over <see cref="BlendSeconds"/> (eased in and out, in
/// scaled time unless <see cref="BlendIgnoresTimeScale"/>); the first live camera, or one after a time with
/// none, cuts, and so does any live camera once the main camera is another one (a newly loaded scene's view
/// starts where it belongs, not with a blend from the new camera's own pose). With no live camera the main
/// camera keeps its own pose. The rig also runs right after a scene switch (see <see cref="World"/>).
///
/// Visibility (after the rig): every enabled renderer on an active object is visible while its bounds reach
/// into the view of at least one enabled camera whose culling mask holds its layer. On a change, every
/// component of the renderer's object, enabled or not, gets <c>OnBecameVisible</c> or <c>OnBecameInvisible</c>.
/// A renderer's first frame counts as a change when it is seen. Decided: a renderer disabled or deactivated
/// while visible gets <c>OnBecameInvisible</c> at the next pass, even though its object may now be inactive;
/// one destroyed gets none (its object's components have had their destroy hooks). Before the test, particle
/// effects move their particles and trails take their new point, so the renderer draws exactly what was tested.
/// </summary>
public sealed class CameraSystem
{
    private readonly World _world;
    private readonly List<Camera> _cameras = [];
    private readonly List<VirtualCamera> _virtualCameras = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<Renderer> _leaving = [];
    private long _activations;
    private float _blendSeconds = 0.5f;

    private VirtualCamera? _live;
    private Camera? _drivenMain;
    private bool _blending;
    private float _blendElapsed;
    private float _blendDuration;
    private Vector3 _blendFromPosition;
    private Quaternion _blendFromRotation;

    internal CameraSystem(World world) => _world = world;

    /// <summary>
    /// The camera the scene is drawn from: the first enabled camera, in the order they were enabled, on an
    /// active object tagged <see cref="Camera.MainCameraTag"/>. None when there is no such camera (a disabled or
    /// destroyed one counts as none).
    /// </summary>
    public Camera? Main
    {
        get
        {
            foreach (var camera in _cameras)
            {
                if (string.Equals(camera.Owner.TagInternal, Camera.MainCameraTag, StringComparison.Ordinal))
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>The enabled cameras on active objects, in the order they became so.</summary>
    public IReadOnlyList<Camera> ActiveCameras => _cameras;

    /// <summary>The enabled renderers on active objects, in no particular order: what the host draws.</summary>
    public IReadOnlyList<Renderer> ActiveRenderers => _renderers;

    /// <summary>The particle arrays of effects at rest, for the next effect that throws a burst.</summary>
    internal ParticleStore Particles { get; } = new();

    /// <summary>The virtual camera that drives the main camera, or none.</summary>
    public VirtualCamera? LiveVirtualCamera => _live is { EnabledState: true } live ? live : null;

    /// <summary>True while the main camera moves from the previous live pose to the new one.</summary>
    public bool IsBlending => _blending;

    /// <summary>How long the move to a new live virtual camera takes; 0 cuts at once.</summary>
    public float BlendSeconds
    {
        get => _blendSeconds;
        set => _blendSeconds = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A blend lasts a finite number of seconds, 0 or more.");
    }

    /// <summary>Whether blends run on real time, going on while the game is paused.</summary>
    public bool BlendIgnoresTimeScale { get; set; }

    // ----- registration, from the components' enable and disable hooks -----

    internal void AddCamera(Camera camera) => _cameras.Add(camera);

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    internal void AddVirtualCamera(VirtualCamera camera)
    {
        camera.ActivationSequence = ++_activations;
        _virtualCameras.Add(camera);
    }

    internal void RemoveVirtualCamera(VirtualCamera camera) => _virtualCameras.Remove(camera);

    internal void AddRenderer(Renderer renderer)
    {
        if (renderer.RegistrySlot >= 0)
        {
            return;
        }

        renderer.RegistrySlot = _renderers.Count;
        _renderers.Add(renderer);
    }

    internal void RemoveRenderer(Renderer renderer)
    {
        int slot = renderer.RegistrySlot;
        if (slot < 0)
        {
            return;
        }

        // Swap with the last, so that a crowd of renderers switching off costs nothing per renderer.
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[slot] = moved;
        moved.RegistrySlot = slot;
        _renderers.RemoveAt(last);
        renderer.RegistrySlot = -1;
        if (renderer.IsVisibleFlag)
        {
            _leaving.Add(renderer);
        }
    }

    // ----- the frame's phases -----

    /// <summary>After the late updates: the live virtual camera drives the main camera.</summary>
    internal void UpdateRig()
    {
        var best = PickLive();
        var main = Main;
        bool sameMain = ReferenceEquals(main, _drivenMain);
        _drivenMain = main;
        if (!sameMain)
        {
            _blending = false;
        }

        if (!ReferenceEquals(best, _live))
        {
            if (sameMain && _live is not null && best is not null && main is not null && _blendSeconds > 0f)
            {
                // From wherever the main camera is now, so a switch in the middle of a blend does not jump.
                _blending = true;
                _blendElapsed = 0f;
                _blendDuration = _blendSeconds;
                _blendFromPosition = main.Transform.Position;
                _blendFromRotation = main.Transform.Rotation;
            }
            else
            {
                _blending = false;
            }

            _live = best;
        }

        if (best is null)
        {
            _blending = false;
            return;
        }

        best.ComputePose(out var position, out var rotation);
        best.ApplyPose(position, rotation);

        var camera = main;
        if (camera is null)
        {
            return;
        }

        if (_blending)
        {
            _blendElapsed += BlendIgnoresTimeScale ? _world.Time.UnscaledDeltaTime : _world.Time.ScaledFrameTime;
            float t = Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f);
            float eased = t * t * (3f - (2f * t));
            position = Vector3.Lerp(_blendFromPosition, position, eased);
            rotation = Quaternion.Slerp(_blendFromRotation, rotation, eased);
            _blending = t < 1f;
        }

        camera.Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>The frame's visibility phase: renderers that came into or left every camera's view are told.</summary>
    internal void UpdateVisibility()
    {
        foreach (var camera in _cameras)
        {
            camera.RefreshFrustum();
        }

        // Hooks may switch renderers on and off while this runs: those leaving are taken at the next pass.
        for (int i = 0; i < _leaving.Count; i++)
        {
            var renderer = _leaving[i];
            if (renderer.IsDestroyed || renderer.EnabledState || !renderer.IsVisibleFlag)
            {
                continue; // gone for good, back on (handled below), or told already
            }

            renderer.IsVisibleFlag = false;
            Notify(renderer, visible: false);
        }

        _leaving.Clear();

        float deltaTime = _world.Time.ScaledFrameTime;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            renderer.Advance(deltaTime);
            bool seen = IsSeen(renderer);
            if (seen != renderer.IsVisibleFlag)
            {
                renderer.IsVisibleFlag = seen;
                Notify(renderer, seen);
            }
        }
    }

    private bool IsSeen(Renderer renderer)
    {
        int layerBit = 1 << renderer.Owner.LayerInternal;
        Bounds bounds = default;
        bool haveBounds = false;
        foreach (var camera in _cameras)
        {
            if ((camera.CullingMask & layerBit) == 0)
            {
                continue;
            }

            if (!haveBounds)
            {
                bounds = renderer.ComputeBounds();
                haveBounds = true;
            }

            if (camera.InFrustum(bounds))
            {
                return true;
            }
        }

        return false;
    }

    private void Notify(Renderer renderer, bool visible)
    {
        var lifecycle = _world.Lifecycle;
        var hook = visible ? Hook.OnBecameVisible : Hook.OnBecameInvisible;
        var components = renderer.Owner.ComponentList;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsDestroyed && lifecycle.Listens(component, hook))
            {
                lifecycle.Call(component, hook);
            }
        }
    }

    private VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        foreach (var camera in _virtualCameras)
        {
            if (best is null || camera.Priority > best.Priority
                || (camera.Priority == best.Priority && camera.ActivationSequence > best.ActivationSequence))
            {
                best = camera;
            }
        }

        return best;
    }
}
