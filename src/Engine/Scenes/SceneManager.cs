namespace Conquest.Engine;

/// <summary>
/// Scenes registered by build index (0 the loading scene, 1 the game scene) and the switch between them.
/// A load asked at once applies at the end of the frame, after the destroy queue; an asynchronous load as
/// <see cref="SceneLoadOperation"/> says. The switch tears the old scene down completely (every disable hook,
/// then every destroy hook) before the new scene is built and any of its creation hooks runs. Objects kept
/// across loads, statics and data assets survive. When a second load is asked before the first applied, the
/// later one wins.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _registered = [];
    private PendingLoad? _pending;

    internal SceneManager(World world)
    {
        _world = world;
        ActiveSceneInternal = new Scene(world, -1, "Untitled") { IsLive = true };
        KeptScene = new Scene(world, -1, "KeptAcrossLoads") { IsLive = true };
    }

    /// <summary>The scene new root objects go to.</summary>
    public Scene ActiveScene => ActiveSceneInternal;

    /// <summary>The scene that holds objects kept across loads.</summary>
    public Scene KeptScene { get; }

    public bool IsLoadPending => _pending is not null;

    internal Scene ActiveSceneInternal { get; private set; }

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!_registered.TryAdd(buildIndex, (name, build)))
        {
            throw new InvalidOperationException($"Build index {buildIndex} is already registered as '{_registered[buildIndex].Name}'.");
        }
    }

    public bool IsRegistered(int buildIndex) => _registered.ContainsKey(buildIndex);

    /// <summary>Switches to the scene at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        CheckRegistered(buildIndex);
        Supersede();
        _pending = new PendingLoad(buildIndex, null);
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        CheckRegistered(buildIndex);
        Supersede();
        var operation = new SceneLoadOperation(buildIndex, _world.Time.FrameCount);
        _pending = new PendingLoad(buildIndex, operation);
        return operation;
    }

    /// <summary>
    /// The first active component of type <typeparamref name="T"/> in the loaded scenes (the active scene, then
    /// the objects kept across loads), in hierarchy order; one whose creation hook has not run yet counts too.
    /// </summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        foreach (var scene in (ReadOnlySpan<Scene>)[ActiveSceneInternal, KeptScene])
        {
            foreach (var root in scene.GetRootObjects())
            {
                if (!root.IsDestroyed && root.GetComponentInChildren<T>() is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Moves a root object (detached to the root first) into the scene that survives loads.</summary>
    public void KeepAcrossLoads(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var transform = go.Transform;
        if (transform.ParentInternal is not null)
        {
            transform.SetParent(null);
        }

        if (ReferenceEquals(go.SceneInternal, KeptScene))
        {
            return;
        }

        transform.DetachFromCurrentPlace();
        KeptScene.AddRoot(go);
        _world.Lifecycle.RefreshFrom(go);
    }

    /// <summary>End of frame, after the destroy queue: apply a load that is due.</summary>
    /// <summary>The end of a frame: switches to the pending scene when it is due; true when it did.</summary>
    internal bool ApplyPending()
    {
        if (_pending is not { } pending)
        {
            return false;
        }

        if (pending.Operation is { } operation)
        {
            if (operation.Progress < 0.9f)
            {
                operation.Progress = 0.9f;
            }

            if (operation.RequestFrame >= _world.Time.FrameCount || !operation.AllowSceneActivation)
            {
                return false;
            }
        }

        _pending = null;
        Switch(pending.BuildIndex);
        pending.Operation?.Complete();
        return true;
    }

    /// <summary>Tears down every scene, kept objects included (the world is closing).</summary>
    internal void TearDownAll()
    {
        TearDown(ActiveSceneInternal);
        TearDown(KeptScene);
    }

    private void Switch(int buildIndex)
    {
        TearDown(ActiveSceneInternal);

        // Hooks of the old scene may have destroyed kept objects; that happens before the new scene exists.
        _world.Lifecycle.FlushDestroys();

        var (name, build) = _registered[buildIndex];
        var scene = new Scene(_world, buildIndex, name);
        ActiveSceneInternal = scene;
        build(scene);

        scene.IsLive = true;
        foreach (var root in scene.GetRootObjects())
        {
            if (!root.IsDestroyed)
            {
                _world.Lifecycle.RefreshFrom(root);
            }
        }
    }

    private void TearDown(Scene scene)
    {
        var roots = scene.GetRootObjects();
        _world.Lifecycle.DestroyNow(roots);
        scene.IsLive = false;
    }

    private void CheckRegistered(int buildIndex)
    {
        if (!_registered.ContainsKey(buildIndex))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene is registered at this build index.");
        }
    }

    private void Supersede()
    {
        if (_pending is { Operation: { } earlier } pending)
        {
            earlier.IsSuperseded = true;
            _world.Log.Warning($"The load of scene {pending.BuildIndex} was replaced by a later load before it applied.");
        }
    }

    private readonly record struct PendingLoad(int BuildIndex, SceneLoadOperation? Operation);
}
