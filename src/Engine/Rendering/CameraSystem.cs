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
///
/// What the pass reads of a renderer (its transform, bounds and layer, and what saw it) is kept here, side by
/// side in arrays by the renderer's slot, so the pass walks memory in order instead of through each renderer
/// and its object. The bounds of a mesh (and of a particle effect at rest) are computed again only when its
/// pose has changed (its transform or one above it moved) or its shape did; lines, trails and flying particles
/// change as they advance, so theirs are computed at every pass. A renderer's bounds are computed once a pass
/// and tested once against each camera that holds its layer.
///
/// What the host draws (after the end of the frame): each camera's <see cref="Camera.VisibleRenderers"/>, the
/// active renderers that the pass found in its view, in the order of <see cref="ActiveRenderers"/>. Those that
/// left during the end of the frame are not drawn; those that joined (made, enabled, or loaded with a new scene)
/// are tested at its close, and so are all of them when the cameras changed meanwhile, so a new scene's first
/// frame is drawn whole; their calls wait for the next pass.
/// </summary>
public sealed class CameraSystem
{
    private readonly World _world;
    private readonly List<Camera> _cameras = [];
    private readonly List<VirtualCamera> _virtualCameras = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<Renderer> _leaving = [];

    // Cameras past this many (a scene has one, or two with a minimap) are tested again when the host draws.
    private const int SightBits = 32;

    // By renderer slot, as _renderers: what bounds and layers are made of, and what the last test found.
    private RendererShape[] _shapes = new RendererShape[64];
    private RendererSight[] _sights = new RendererSight[64];
    private int _pass;
    private bool _camerasChanged;
    private long _activations;
    private float _blendSeconds = 0.5f;

    // Renderers made and not destroyed. The registry, its arrays by slot and the lists of a frame's comings and
    // goings are kept big enough for all of them, grown as they are made: content makes a fight's cast when it
    // loads, so a renderer that first shows mid-fight grows nothing.
    private int _made;

    // Effects made since the last pass: each adds a spare array of its burst's size to the particle store at the
    // next pass, once its builder has set its count.
    private readonly List<ParticleEffect> _effectsMade = [];

    private VirtualCamera? _live;
    private Camera? _drivenMain;
    private bool _blending;
    private float _blendElapsed;
    private float _blendDuration;
    private Vector3 _blendFromPosition;
    private Quaternion _blendFromRotation;

    internal CameraSystem(World world)
    {
        _world = world;
        world.Lifecycle.Destroyed += OnDestroyed;
    }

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

    /// <summary>The enabled renderers on active objects, in no particular order; each camera draws those of them it sees.</summary>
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

    internal void AddCamera(Camera camera)
    {
        _cameras.Add(camera);
        _camerasChanged = true;
    }

    internal void RemoveCamera(Camera camera)
    {
        _cameras.Remove(camera);
        camera.SightIndex = -1;
        _camerasChanged = true;
    }

    internal void AddVirtualCamera(VirtualCamera camera)
    {
        camera.ActivationSequence = ++_activations;
        _virtualCameras.Add(camera);
    }

    internal void RemoveVirtualCamera(VirtualCamera camera) => _virtualCameras.Remove(camera);

    internal void Made(Renderer renderer)
    {
        _made++;
        _renderers.EnsureCapacity(_made);
        _leaving.EnsureCapacity(_made);

        if (_shapes.Length < _made)
        {
            Array.Resize(ref _shapes, Math.Max(_made, _shapes.Length * 2));
            Array.Resize(ref _sights, _shapes.Length);
        }

        if (renderer is ParticleEffect effect)
        {
            _effectsMade.Add(effect);
        }
    }

    private void OnDestroyed(EngineObject destroyed)
    {
        if (destroyed is Renderer renderer)
        {
            _made--;
            if (renderer is ParticleEffect { ReservedBurst: > 0 } effect)
            {
                Particles.Unreserve(effect.ReservedBurst);
            }
        }
    }

    private void ReserveParticles()
    {
        foreach (var effect in _effectsMade)
        {
            if (!effect.IsDestroyed && effect.Count > 0)
            {
                effect.ReservedBurst = effect.Count;
                Particles.Reserve(effect.Count);
            }
        }

        _effectsMade.Clear();
    }

    internal void AddRenderer(Renderer renderer)
    {
        if (renderer.RegistrySlot >= 0)
        {
            return;
        }

        int slot = _renderers.Count;
        if (slot == _shapes.Length)
        {
            Array.Resize(ref _shapes, slot * 2);
            Array.Resize(ref _sights, slot * 2);
        }

        renderer.RegistrySlot = slot;
        _renderers.Add(renderer);
        _shapes[slot] = new RendererShape
        {
            Transform = renderer.Owner.TransformInternal,
            HalfSize = renderer.HalfSize,
            LayerBit = 1 << renderer.Owner.LayerInternal,
            FollowsPose = renderer.BoundsFollowPose,
        };
        _sights[slot] = new RendererSight { Pass = -1, Visible = renderer.IsVisibleFlag };
    }

    /// <summary>After what a renderer's bounds are made of changed (a mesh's size, an effect starting): made again at the next test.</summary>
    internal void ShapeChanged(Renderer renderer)
    {
        if (renderer.RegistrySlot >= 0)
        {
            ref var shape = ref _shapes[renderer.RegistrySlot];
            shape.HalfSize = renderer.HalfSize;
            shape.FollowsPose = renderer.BoundsFollowPose;
            shape.PoseVersion = 0;
        }
    }

    /// <summary>After an object's layer changed: its renderers are tested on the new one.</summary>
    internal void LayerChanged(GameObject go)
    {
        foreach (var component in go.ComponentList)
        {
            if (component is Renderer { RegistrySlot: >= 0 } renderer)
            {
                _shapes[renderer.RegistrySlot].LayerBit = 1 << go.LayerInternal;
            }
        }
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
        _shapes[slot] = _shapes[last];
        _sights[slot] = _sights[last];
        _shapes[last] = default; // kept, the transform would outlive its object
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
        int pass = ++_pass;
        _camerasChanged = false;
        if (_effectsMade.Count > 0)
        {
            ReserveParticles();
        }

        foreach (var camera in _cameras)
        {
            camera.RefreshFrustum();
        }

        NumberCameras();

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
            // What follows its pose alone has nothing to advance.
            if (!_shapes[i].FollowsPose)
            {
                _renderers[i].Advance(deltaTime);
            }

            // The hooks may switch renderers on and off, which moves the arrays: nothing is held across them.
            bool seen = Test(i, pass);
            ref var sight = ref _sights[i];
            if (seen != sight.Visible)
            {
                sight.Visible = seen;
                var renderer = _renderers[i];
                renderer.IsVisibleFlag = seen;
                Notify(renderer, seen);
            }
        }
    }

    /// <summary>
    /// After the end of the frame, so the host draws from the pass: every renderer the pass did not test is tested
    /// now (one that joined since, or one that a hook's switching off moved into a slot the pass had walked), and
    /// all of them when the cameras changed since.
    /// </summary>
    internal void CompleteSight()
    {
        if (_camerasChanged)
        {
            NumberCameras();
            for (int i = 0; i < _renderers.Count; i++)
            {
                Test(i, _pass);
            }
        }
        else
        {
            for (int i = 0; i < _renderers.Count; i++)
            {
                if (_sights[i].Pass != _pass)
                {
                    Test(i, _pass);
                }
            }
        }

        _camerasChanged = false;
    }

    internal int RendererCount => _renderers.Count;

    internal Renderer RendererAt(int slot) => _renderers[slot];

    /// <summary>
    /// Whether the camera draws the renderer in slot <paramref name="slot"/> of <see cref="ActiveRenderers"/>:
    /// as the last test found it (see <see cref="VisibleRenderers"/>).
    /// </summary>
    internal bool IsSeenBy(int slot, Camera camera)
    {
        int index = camera.SightIndex;
        return index >= 0 && (index < SightBits
            ? (_sights[slot].SeenBy & (1u << index)) != 0
            : (camera.CullingMask & _shapes[slot].LayerBit) != 0 && camera.InFrustum(_shapes[slot].Bounds));
    }

    /// <summary>Numbers each active camera by its place, which names its bit in what saw a renderer.</summary>
    private void NumberCameras()
    {
        for (int c = 0; c < _cameras.Count; c++)
        {
            _cameras[c].SightIndex = c;
            _cameras[c].EnsureFrustum();
        }
    }

    /// <summary>Brings the renderer's bounds up to date and tests them against every camera; true when any saw it.</summary>
    private bool Test(int slot, int pass)
    {
        ref var shape = ref _shapes[slot];
        uint seenBy = 0;
        bool seen = false;
        bool haveBounds = false;
        for (int c = 0; c < _cameras.Count; c++)
        {
            var camera = _cameras[c];
            if ((camera.CullingMask & shape.LayerBit) == 0)
            {
                continue;
            }

            if (!haveBounds)
            {
                RefreshBounds(slot, ref shape);
                haveBounds = true;
            }

            if (camera.InFrustum(shape.Bounds))
            {
                seen = true;
                seenBy |= c < SightBits ? 1u << c : 0u;
            }
        }

        ref var sight = ref _sights[slot];
        sight.SeenBy = seenBy;
        sight.Pass = pass;
        return seen;
    }

    private void RefreshBounds(int slot, ref RendererShape shape)
    {
        if (!shape.FollowsPose)
        {
            shape.Bounds = _renderers[slot].ComputeBounds();
            return;
        }

        uint version = shape.Transform.GetWorldPose(out var position, out var rotation, out var scale);
        if (version != shape.PoseVersion)
        {
            shape.Bounds = Renderer.PoseBounds(position, rotation, scale, shape.HalfSize);
            shape.PoseVersion = version;
        }
    }

    private void Notify(Renderer renderer, bool visible)
    {
        var hook = visible ? Hook.OnBecameVisible : Hook.OnBecameInvisible;
        var owner = renderer.Owner;
        if ((owner.ListenedHooks & (1 << (int)hook)) == 0)
        {
            return;
        }

        var lifecycle = _world.Lifecycle;
        var components = owner.ComponentList;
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

    /// <summary>What the bounds and the layer test of one renderer are made of.</summary>
    private struct RendererShape
    {
        public Transform Transform;
        public Bounds Bounds;

        /// <summary>See <see cref="Renderer.HalfSize"/>.</summary>
        public Vector3 HalfSize;

        /// <summary>The number of the pose the bounds were made at (see <see cref="Transform.GetWorldPose"/>); 0: none yet.</summary>
        public uint PoseVersion;
        public int LayerBit;

        /// <summary>See <see cref="Renderer.BoundsFollowPose"/>.</summary>
        public bool FollowsPose;
    }

    /// <summary>What the last test of one renderer found.</summary>
    private struct RendererSight
    {
        /// <summary>Bit c: the c-th active camera saw it.</summary>
        public uint SeenBy;

        /// <summary>The pass the test belongs to; -1 before its first.</summary>
        public int Pass;

        /// <summary>What its object was last told (<see cref="Renderer.IsVisible"/>).</summary>
        public bool Visible;
    }
}
