namespace Conquest.Engine;

/// <summary>
/// An object in a scene: a name, a tag, a layer, its own active flag, one <see cref="Transform"/> and a list of
/// components in the order they were added.
///
/// Activation rules (kept by <see cref="Lifecycle"/>): an object is active in the hierarchy when it and all its
/// parents are active and its scene is live. Creation and enable hooks run synchronously inside
/// <see cref="SetActive"/>, parent first, in hierarchy order, and may re-enter (a hook that hides its own panel).
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly World _world;
    private string _name;

    // The members' values, read unguarded inside the engine.
    internal readonly List<Component> ComponentList = new(4);
    internal string TagInternal = Untagged;
    internal int LayerInternal;
    internal bool ActiveSelfFlag = true;
    internal bool ActiveInHierarchyFlag;
    internal bool DestroyQueued;
    internal Scene? SceneInternal;

    // The hooks some component of it overrides, bit n for hook n; a component destroyed leaves its bits. A call
    // that none of them listens to (most contact reports and visibility changes) skips the components unread.
    internal int ListenedHooks;

    internal GameObject(World world, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _world = world;
        _name = name;
        TransformInternal = new Transform();
        TransformInternal.Attach(this);
        ComponentList.Add(TransformInternal);
    }

    public override World World => _world;

    public string Name
    {
        get => Alive(_name);
        set
        {
            ArgumentNullException.ThrowIfNull(Alive(value), nameof(value));
            _name = value;
        }
    }

    public string Tag
    {
        get => Alive(TagInternal);
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(Alive(value), nameof(value));
            TagInternal = value;
        }
    }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => Alive(LayerInternal);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(Alive(value), nameof(value));
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            LayerInternal = value;
            _world.Cameras.LayerChanged(this);
        }
    }

    public bool ActiveSelf => Alive(ActiveSelfFlag);

    public bool ActiveInHierarchy => Alive(ActiveInHierarchyFlag);

    public Transform Transform => Alive(TransformInternal);

    /// <summary>The scene the object belongs to; none while a template is being built.</summary>
    public Scene? Scene => Alive(SceneInternal);

    internal Transform TransformInternal { get; }

    internal World WorldInternal => _world;

    internal override string DisplayName => _name;

    public bool CompareTag(string tag) => string.Equals(Alive(TagInternal), tag, StringComparison.Ordinal);

    /// <summary>Activates or deactivates the object; hooks of the affected subtree run before this returns.</summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (ActiveSelfFlag == value)
        {
            return;
        }

        ActiveSelfFlag = value;
        _world.Lifecycle.RefreshFrom(this);
    }

    /// <summary>
    /// Adds a component. On an object active in the hierarchy its creation and enable hooks run before this
    /// returns, and its start is queued.
    /// </summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        ThrowIfDestroyed();
        var component = new T();
        if (component is Transform)
        {
            throw new InvalidOperationException($"'{_name}' already has a transform; an object has exactly one.");
        }

        component.Attach(this);
        ComponentList.Add(component);
        _world.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>Makes a new child object at the end of this object's children, at local origin.</summary>
    public GameObject AddChild(string name)
    {
        ThrowIfDestroyed();
        var child = new GameObject(_world, name);
        TransformInternal.AttachNewChild(child.TransformInternal);
        _world.Lifecycle.RefreshFrom(child);
        return child;
    }

    // ----- lookups: destroyed components are never returned -----

    public T? GetComponent<T>()
        where T : class
    {
        ThrowIfDestroyed();
        return FindOwn<T>();
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return [.. results];
    }

    /// <summary>Adds this object's components of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(results);
        CollectOwn(results);
    }

    /// <summary>Self first, then the children depth first in order; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        ThrowIfDestroyed();
        return FindInChildren<T>(this, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return [.. results];
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(results);
        CollectInChildren(this, results, includeInactive);
    }

    /// <summary>Self first, then each parent up to the root; inactive objects only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        ThrowIfDestroyed();
        for (var t = TransformInternal; t is not null; t = t.ParentInternal)
        {
            var go = t.Owner;
            if (includeInactive || go.ActiveInHierarchyFlag)
            {
                var found = go.FindOwn<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchyFlag)
        {
            return null;
        }

        var own = go.FindOwn<T>();
        if (own is not null)
        {
            return own;
        }

        var children = go.TransformInternal.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindInChildren<T>(children[i].Owner, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectInChildren<T>(GameObject go, List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchyFlag)
        {
            return;
        }

        go.CollectOwn(results);
        var children = go.TransformInternal.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CollectInChildren(children[i].Owner, results, includeInactive);
        }
    }

    private T? FindOwn<T>()
        where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
        {
            if (ComponentList[i] is T match && !ComponentList[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    private void CollectOwn<T>(List<T> results)
        where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
        {
            if (ComponentList[i] is T match && !ComponentList[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }
}
