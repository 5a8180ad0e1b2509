using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// A running world: its clock, scenes, resources, preferences, routines and delayed calls. The host calls
/// <see cref="Step"/> once per frame with the frame's length; a test passes exact numbers. The engine keeps no
/// statics, so worlds are independent and tests may run them in parallel.
///
/// One frame, in this order:
///  1. unloads asked in earlier frames complete; the main-thread queue and awaited continuations run;
///  2. the input snapshot;
///  3. pending starts, then 0..N physics steps by accumulated scaled time (at most
///     <see cref="GameTime.MaxPhysicsStepsPerFrame"/>, the backlog dropped past that), each step: pending starts,
///     <c>FixedUpdate</c>, body moves and contacts, routines waiting for the step;
///  4. UI pointer events;
///  5. pending starts, <c>Update</c>, routines, delayed calls, tweens, <c>LateUpdate</c>, then the camera rig;
///  6. visibility;
///  7. end of frame: timed destroys that fell due, the destroy queue, then a pending scene switch, after which
///     the camera rig runs once more, so the first frame drawn of a new scene is its live camera's view;
///  8. renderers that joined during the end of the frame are tested, so the host draws every camera's view from
///     the visibility pass (see <see cref="CameraSystem"/>).
/// The host draws after <see cref="Step"/> returns. While the world steps, its synchronisation context is
/// current, so an await inside game code resumes on the main thread in a later frame.
/// </summary>
public sealed class World : IDisposable
{
    private bool _disposed;
    private bool _stepping;

    public World(IPreferences? preferences = null, int seed = 0)
    {
        Time = new GameTime();
        Log = new Log(() => Time.FrameCount);
        Preferences = preferences ?? new MemoryPreferences();
        Random = new Random(seed);
        Seed = seed;
        MainThread = new MainThreadQueue(this);
        Resources = new Resources();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Screen = new ScreenInfo();
        EventSystem = new EventSystem(this);
        Input = new InputSystem(() => EventSystem.IsModalShown);
        Physics = new PhysicsWorld(this);
        Tweens = new Tweens(this);
        Cameras = new CameraSystem(this);
        Platform = new PlatformServices();
        Localization = new LocalizationSystem(Preferences);
        Audio = new AudioSystem();
    }

    public GameTime Time { get; }

    public Log Log { get; }

    public IPreferences Preferences { get; }

    /// <summary>The world's random numbers, seeded at creation so a run can be repeated.</summary>
    public Random Random { get; }

    public int Seed { get; }

    public MainThreadQueue MainThread { get; }

    public Resources Resources { get; }

    public SceneManager Scenes { get; }

    public ScreenInfo Screen { get; }

    public InputSystem Input { get; }

    public PhysicsWorld Physics { get; }

    public EventSystem EventSystem { get; }

    public Tweens Tweens { get; }

    public CameraSystem Cameras { get; }

    /// <summary>The sound sources and the default mixer.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Analytics, attribution and the other services from outside the game.</summary>
    public PlatformServices Platform { get; }

    /// <summary>The locales, the selected one and the string tables.</summary>
    public LocalizationSystem Localization { get; }

    /// <summary>Set when the game asked to quit; the host ends its loop and calls <see cref="Shutdown"/>.</summary>
    public bool IsQuitRequested { get; private set; }

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    internal DelayedCalls DelayedCalls { get; }

    /// <summary>Runs one frame of <paramref name="seconds"/> real seconds.</summary>
    public void Step(float seconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A frame lasts a finite number of seconds, 0 or more.");
        }

        if (_stepping)
        {
            throw new InvalidOperationException("The world is already stepping; a frame cannot start inside another.");
        }

        _stepping = true;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try
        {
            Time.BeginFrame(seconds);

            Resources.CompleteUnloads();
            MainThread.Pump();
            Input.BeginFrame();

            Lifecycle.RunPendingStarts();
            int steps = Time.TakePhysicsSteps();
            for (int i = 0; i < steps; i++)
            {
                Time.BeginPhysicsStep();
                try
                {
                    Lifecycle.RunPendingStarts();
                    Lifecycle.RunFixedUpdates();
                    Physics.Step();
                    Routines.RunPhysicsStep();
                }
                finally
                {
                    Time.EndPhysicsStep();
                }
            }

            EventSystem.DispatchPointer();

            Lifecycle.RunPendingStarts();
            Lifecycle.RunUpdates();
            Routines.RunFrame();
            DelayedCalls.Run();
            Tweens.Run();
            Lifecycle.RunLateUpdates();
            Cameras.UpdateRig();

            Cameras.UpdateVisibility();

            Lifecycle.FlushDestroys();
            if (Scenes.ApplyPending())
            {
                // The host draws the new scene next: from its live virtual camera, not the main camera's own pose.
                Cameras.UpdateRig();
            }

            Cameras.CompleteSight();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            _stepping = false;
        }
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(float seconds, float frameSeconds = 1f / 60f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameSeconds);
        // In double: 0.6f / 0.02f is 30.000002 in float, one frame too many.
        int frames = (int)Math.Ceiling(((double)seconds / frameSeconds) - 1e-4);
        for (int i = 0; i < frames; i++)
        {
            Step(frameSeconds);
        }
    }

    // ----- objects -----

    /// <summary>Makes an empty object under <paramref name="parent"/>, or at the active scene's root.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var go = new GameObject(this, name);
        Place(go, parent, Scenes.ActiveSceneInternal);
        Lifecycle.RefreshFrom(go);
        return go;
    }

    /// <summary>
    /// Builds a copy of a template under <paramref name="parent"/> (or at the active scene's root), keeping the
    /// template's local pose. Its hooks run once it is placed, if it is active there.
    /// </summary>
    public GameObject Instantiate(Prefab prefab, Transform? parent = null) => Instantiate(prefab, parent, Scenes.ActiveSceneInternal);

    /// <summary>Builds a copy of a template at a world pose.</summary>
    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(prefab, position, rotation, parent, Scenes.ActiveSceneInternal);

    internal GameObject Instantiate(Prefab prefab, Transform? parent, Scene scene)
    {
        var root = Build(prefab);
        Place(root, parent, scene);
        Lifecycle.RefreshFrom(root);
        return root;
    }

    internal GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent, Scene scene)
    {
        var root = Build(prefab);
        Place(root, parent, scene);
        root.TransformInternal.SetPositionAndRotation(position, rotation);
        Lifecycle.RefreshFrom(root);
        return root;
    }

    /// <summary>
    /// Destroys an object (with its children) or a component at the end of this frame, or after
    /// <paramref name="seconds"/> of scaled time. None, or something already destroyed, is ignored.
    /// </summary>
    public void Destroy(EngineObject? target, float seconds = 0f) => Lifecycle.Destroy(target, seconds);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads(GameObject go) => Scenes.KeepAcrossLoads(go);

    // ----- quitting -----

    /// <summary>Asks the host to end the run.</summary>
    public void RequestQuit() => IsQuitRequested = true;

    /// <summary>Sends the quit hook to every enabled component of every active object, then tears every scene down.</summary>
    public void Shutdown()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try
        {
            foreach (var scene in new[] { Scenes.ActiveSceneInternal, Scenes.KeptScene })
            {
                foreach (var root in scene.GetRootObjects())
                {
                    SendQuit(root);
                }
            }

            Scenes.TearDownAll();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    public void Dispose() => Shutdown();

    /// <summary>Logs an exception thrown by a unit of work (a hook, a routine step, a delayed call, ...).</summary>
    internal void ReportException(Component? component, string work, Exception exception)
    {
        string where = component is null ? work : $"{work} of {component.GetType().Name} on '{component.Owner.DisplayName}'";
        Log.Error($"{exception.GetType().Name} in {where}: {exception.Message}\n{exception.StackTrace}");
    }

    private static GameObject Place(GameObject go, Transform? parent, Scene scene)
    {
        if (parent is null)
        {
            scene.AddRoot(go);
        }
        else
        {
            if (parent.IsDestroyed)
            {
                throw new DestroyedObjectException(parent.DisplayName);
            }

            if (!ReferenceEquals(parent.Owner.WorldInternal, go.WorldInternal))
            {
                throw new InvalidOperationException($"'{parent.DisplayName}' belongs to another world.");
            }

            parent.AttachNewChild(go.TransformInternal);
            go.WorldInternal.Lifecycle.SetSceneRecursive(go, parent.Owner.SceneInternal);
        }

        return go;
    }

    private GameObject Build(Prefab prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        ObjectDisposedException.ThrowIf(_disposed, this);

        // Outside every scene while it is built, so no hook runs until the finished tree is placed.
        var root = new GameObject(this, prefab.Name);
        prefab.Build(root);
        return root;
    }

    private void SendQuit(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchyFlag)
        {
            return;
        }

        foreach (var component in go.ComponentList.ToArray())
        {
            if (component.EnabledState)
            {
                Lifecycle.Call(component, Hook.OnApplicationQuit);
            }
        }

        foreach (var child in go.TransformInternal.ChildList.ToArray())
        {
            SendQuit(child.Owner);
        }
    }
}
