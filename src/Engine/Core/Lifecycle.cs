namespace Conquest.Engine;

/// <summary>
/// Runs the hooks of components as objects are activated, deactivated, enabled, started and destroyed.
///
/// The rules, in one place:
/// - Creation (<c>Awake</c>): once per component, the first time its object is active in the hierarchy, even when
///   the component itself is disabled. An activation walks the subtree parent first, in hierarchy order; on each
///   object the components in the order added get their creation hook, then (if enabled) their enable hook.
///   An object that a hook deactivates again is skipped from that point on.
/// - <c>OnEnable</c> / <c>OnDisable</c> follow the effective state (enabled and active in the hierarchy), run
///   synchronously inside <c>SetActive</c> / <c>Enabled</c>, and may re-enter. A component whose enable hook never
///   ran gets no disable hook. Deactivating an object stops the routines of its components.
/// - <c>Start</c>: queued when a component first becomes enabled; run at the next start pass (before physics
///   steps and before frame updates), lower <see cref="ExecutionOrderAttribute"/> first, then in the order the
///   components became ready. Components made ready during a start pass start later in the same pass. A pending
///   destroy changes nothing until the end of the frame, so such a component still starts.
/// - Frame hooks are registered per callback after the start, and only for types that override them.
/// - Destruction (end of frame): disable hooks of the whole subtree, then destroy hooks of the components whose
///   creation hook ran, then the objects are detached and marked destroyed, their routines and delayed calls
///   dropped, and the world's services told.
/// Every hook, contact and visibility reports included, is called through the one wrapper, <c>Call</c>: an
/// exception is logged with the object's name and that hook ends; the frame goes on. Types that do not override
/// a hook are not called for it.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly Dictionary<Type, ComponentTypeInfo> _types = [];
    private readonly CallbackList _fixedUpdates = new(CallbackKind.FixedUpdate);
    private readonly CallbackList _updates = new(CallbackKind.Update);
    private readonly CallbackList _lateUpdates = new(CallbackKind.LateUpdate);
    private readonly Stack<List<Transform>> _childListPool = new();
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<(EngineObject Target, double Due)> _timedDestroys = [];
    private List<Component> _pendingStarts = [];
    private List<Component> _startBatch = [];
    private long _readySequence;

    public Lifecycle(World world) => _world = world;

    /// <summary>Raised when an object or a component is finally destroyed, so services can drop it.</summary>
    public event Action<EngineObject>? Destroyed;

    public int PendingStartCount => _pendingStarts.Count;

    // ----- activation -----

    /// <summary>Brings the subtree of <paramref name="go"/> in line with its active flags and its scene.</summary>
    public void RefreshFrom(GameObject go)
    {
        var parent = go.TransformInternal.ParentInternal;
        bool parentActive = parent is null ? go.SceneInternal is { IsLive: true } : parent.Owner.ActiveInHierarchyFlag;
        Visit(go, parentActive);
    }

    public void ComponentAdded(Component component)
    {
        switch (component)
        {
            case Collider collider:
                _world.Physics.Made(collider);
                break;
            case Renderer renderer:
                _world.Cameras.Made(renderer);
                break;
        }

        var go = component.Owner;
        var info = InfoOf(component);
        go.ListenedHooks |= info.Overridden;
        KeepRoom(info, +1);
        if (!go.ActiveInHierarchyFlag)
        {
            return;
        }

        EnsureAwake(component);
        if (component.EnabledFlag && go.ActiveInHierarchyFlag)
        {
            EnsureEnabled(component);
        }
    }

    public void ComponentEnabledChanged(Component component)
    {
        if (component.EnabledFlag && component.Owner.ActiveInHierarchyFlag)
        {
            EnsureAwake(component);
            EnsureEnabled(component);
        }
        else
        {
            EnsureDisabled(component);
        }
    }

    public void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.SceneInternal = scene;
        foreach (var child in go.TransformInternal.ChildList)
        {
            SetSceneRecursive(child.Owner, scene);
        }
    }

    private void Visit(GameObject go, bool parentActive)
    {
        bool target = go.ActiveSelfFlag && parentActive && !go.IsDestroyed;
        if (target == go.ActiveInHierarchyFlag)
        {
            return;
        }

        go.ActiveInHierarchyFlag = target;
        var components = go.ComponentList;
        if (target)
        {
            for (int i = 0; i < components.Count && go.ActiveInHierarchyFlag; i++)
            {
                var component = components[i];
                if (component is Transform || component.IsDestroyed)
                {
                    continue;
                }

                EnsureAwake(component);
                if (component.EnabledFlag && go.ActiveInHierarchyFlag)
                {
                    EnsureEnabled(component);
                }
            }
        }
        else
        {
            for (int i = 0; i < components.Count && !go.ActiveInHierarchyFlag; i++)
            {
                var component = components[i];
                EnsureDisabled(component);
                if (component.RoutineCount > 0)
                {
                    _world.Routines.StopAll(component);
                }
            }
        }

        var children = RentChildren(go);
        try
        {
            foreach (var child in children)
            {
                // A hook may have moved the child elsewhere meanwhile; it was refreshed there.
                if (ReferenceEquals(child.ParentInternal, go.TransformInternal))
                {
                    Visit(child.Owner, go.ActiveInHierarchyFlag);
                }
            }
        }
        finally
        {
            ReturnChildren(children);
        }
    }

    private void EnsureAwake(Component component)
    {
        if (component.Awoken)
        {
            return;
        }

        component.Awoken = true;
        Call(component, Hook.Awake);
    }

    private void EnsureEnabled(Component component)
    {
        if (component.EnabledState || component.IsDestroyed || component is Transform)
        {
            return;
        }

        component.EnabledState = true;
        Call(component, Hook.OnEnable);
        if (!component.EnabledState)
        {
            return; // its own enable hook switched it off again
        }

        if (component.Started)
        {
            Register(component);
        }
        else if (!component.StartQueued)
        {
            component.StartQueued = true;
            component.ReadySequence = ++_readySequence;
            _pendingStarts.Add(component);
        }
    }

    private void EnsureDisabled(Component component)
    {
        if (!component.EnabledState)
        {
            return;
        }

        component.EnabledState = false;
        Unregister(component);
        Call(component, Hook.OnDisable);
    }

    // ----- starts and per-frame hooks -----

    public void RunPendingStarts()
    {
        while (_pendingStarts.Count > 0)
        {
            (_startBatch, _pendingStarts) = (_pendingStarts, _startBatch);
            var batch = _startBatch;
            if (NeedsOrdering(batch))
            {
                batch.Sort(static (a, b) =>
                {
                    int byOrder = a.TypeInfo!.Order.CompareTo(b.TypeInfo!.Order);
                    return byOrder != 0 ? byOrder : a.ReadySequence.CompareTo(b.ReadySequence);
                });
            }

            foreach (var component in batch)
            {
                component.StartQueued = false;
                if (component.IsDestroyed || component.Started || !component.EnabledState)
                {
                    continue;
                }

                component.Started = true;
                Call(component, Hook.Start);
                if (component.EnabledState)
                {
                    Register(component);
                }
            }

            batch.Clear();
        }
    }

    public void RunFixedUpdates() => _fixedUpdates.Dispatch(this);

    public void RunUpdates() => _updates.Dispatch(this);

    public void RunLateUpdates() => _lateUpdates.Dispatch(this);

    /// <summary>Whether any component of the batch has an execution order; every one gets its type info on the way.</summary>
    private bool NeedsOrdering(List<Component> batch)
    {
        bool ordered = false;
        foreach (var component in batch)
        {
            ordered |= InfoOf(component).Order != 0;
        }

        return ordered;
    }

    private void Register(Component component)
    {
        var info = InfoOf(component);
        if (info.HasFixedUpdate)
        {
            _fixedUpdates.Add(component, info.Order);
        }

        if (info.HasUpdate)
        {
            _updates.Add(component, info.Order);
        }

        if (info.HasLateUpdate)
        {
            _lateUpdates.Add(component, info.Order);
        }
    }

    /// <summary>Keeps room in the per-frame lists for a component made (<paramref name="change"/> +1), or gives it up once destroyed (-1).</summary>
    private void KeepRoom(ComponentTypeInfo info, int change)
    {
        if (info.HasFixedUpdate)
        {
            _fixedUpdates.KeepRoom(info.Order, change);
        }

        if (info.HasUpdate)
        {
            _updates.KeepRoom(info.Order, change);
        }

        if (info.HasLateUpdate)
        {
            _lateUpdates.KeepRoom(info.Order, change);
        }
    }

    private void Unregister(Component component)
    {
        var info = InfoOf(component);
        _fixedUpdates.Remove(component, info.Order);
        _updates.Remove(component, info.Order);
        _lateUpdates.Remove(component, info.Order);
    }

    private ComponentTypeInfo InfoOf(Component component)
    {
        if (component.TypeInfo is { } known)
        {
            return known;
        }

        var type = component.GetType();
        if (!_types.TryGetValue(type, out var info))
        {
            info = ComponentTypeInfo.For(type);
            _types.Add(type, info);
            _world.DelayedCalls.TypeMade(type);
        }

        component.TypeInfo = info;
        return info;
    }

    // ----- destruction -----

    public void Destroy(EngineObject? target, float seconds)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        if (target is Transform)
        {
            throw new InvalidOperationException($"The transform of '{target.DisplayName}' cannot be destroyed on its own; destroy its object.");
        }

        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A destroy delay must be a finite number of seconds, 0 or more.");
        }

        if (seconds > 0f)
        {
            _timedDestroys.Add((target, _world.Time.ScaledTimeExact + seconds));
            return;
        }

        switch (target)
        {
            case GameObject go when !go.DestroyQueued:
                go.DestroyQueued = true;
                _destroyQueue.Add(go);
                break;
            case Component component when !component.DestroyQueued:
                component.DestroyQueued = true;
                _destroyQueue.Add(component);
                break;
        }
    }

    /// <summary>End of frame: timed destroys that fell due join the queue, then the queue is emptied.</summary>
    public void FlushDestroys()
    {
        double now = _world.Time.ScaledTimeExact + GameTime.Slack;
        for (int i = 0; i < _timedDestroys.Count; i++)
        {
            var (target, due) = _timedDestroys[i];
            if (due <= now || target.IsDestroyed)
            {
                _timedDestroys.RemoveAt(i--);
                Destroy(target, 0f);
            }
        }

        // Hooks run here may destroy more; those go in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go:
                    DestroyNow(go);
                    break;
                case Component component:
                    DestroyNow(component);
                    break;
            }
        }

        _destroyQueue.Clear();
    }

    /// <summary>Destroys whole objects at once: every disable hook, then every destroy hook, then the removal.</summary>
    public void DestroyNow(IReadOnlyList<GameObject> roots)
    {
        foreach (var go in roots)
        {
            DisableTree(go);
        }

        foreach (var go in roots)
        {
            DestroyHooks(go);
        }

        foreach (var go in roots)
        {
            if (!go.IsDestroyed)
            {
                go.TransformInternal.DetachFromCurrentPlace();
                MarkDestroyed(go);
            }
        }
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        DisableTree(go);
        DestroyHooks(go);
        if (!go.IsDestroyed)
        {
            go.TransformInternal.DetachFromCurrentPlace();
            MarkDestroyed(go);
        }
    }

    private void DestroyNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        EnsureDisabled(component);
        if (component.Awoken)
        {
            Call(component, Hook.OnDestroy);
        }

        if (!component.IsDestroyed)
        {
            component.Owner.ComponentList.Remove(component);
            MarkDestroyed(component);
        }
    }

    private void DisableTree(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            EnsureDisabled(components[i]);
        }

        var children = RentChildren(go);
        try
        {
            foreach (var child in children)
            {
                DisableTree(child.Owner);
            }
        }
        finally
        {
            ReturnChildren(children);
        }
    }

    private void DestroyHooks(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.Awoken && !component.IsDestroyed && component is not Transform)
            {
                Call(component, Hook.OnDestroy);
            }
        }

        var children = RentChildren(go);
        try
        {
            foreach (var child in children)
            {
                DestroyHooks(child.Owner);
            }
        }
        finally
        {
            ReturnChildren(children);
        }
    }

    private void MarkDestroyed(GameObject go)
    {
        go.ActiveInHierarchyFlag = false;
        go.IsDestroyed = true;
        foreach (var component in go.ComponentList)
        {
            MarkDestroyed(component);
        }

        foreach (var child in go.TransformInternal.ChildList)
        {
            MarkDestroyed(child.Owner);
        }

        Destroyed?.Invoke(go);
    }

    private void MarkDestroyed(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        component.EnabledState = false;
        Unregister(component);
        if (component.RoutineCount > 0)
        {
            _world.Routines.StopAll(component);
        }

        if (component.DelayedCallCount > 0)
        {
            _world.DelayedCalls.Cancel(component, null);
        }

        component.IsDestroyed = true;
        if (component.TypeInfo is { } info)
        {
            KeepRoom(info, -1);
        }

        Destroyed?.Invoke(component);
    }

    // ----- the one wrapper -----

    /// <summary>Whether calling <paramref name="hook"/> on the component could do anything.</summary>
    internal bool Listens(Component component, Hook hook) => InfoOf(component).Overrides(hook);

    internal void Call(Component component, Hook hook) => Call(component, hook, null);

    /// <summary>Calls one hook; a contact hook names the other side's collider in <paramref name="other"/>.</summary>
    internal void Call(Component component, Hook hook, Collider? other)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake:
                    component.Awake();
                    break;
                case Hook.OnEnable:
                    component.OnEnable();
                    break;
                case Hook.Start:
                    component.Start();
                    break;
                case Hook.FixedUpdate:
                    component.FixedUpdate();
                    break;
                case Hook.Update:
                    component.Update();
                    break;
                case Hook.LateUpdate:
                    component.LateUpdate();
                    break;
                case Hook.OnDisable:
                    component.OnDisable();
                    break;
                case Hook.OnDestroy:
                    component.OnDestroy();
                    break;
                case Hook.OnApplicationQuit:
                    component.OnApplicationQuit();
                    break;
                case Hook.OnTriggerEnter:
                    component.OnTriggerEnter(other!);
                    break;
                case Hook.OnTriggerStay:
                    component.OnTriggerStay(other!);
                    break;
                case Hook.OnTriggerExit:
                    component.OnTriggerExit(other!);
                    break;
                case Hook.OnCollisionEnter:
                    component.OnCollisionEnter(other!.CollisionReport);
                    break;
                case Hook.OnCollisionStay:
                    component.OnCollisionStay(other!.CollisionReport);
                    break;
                case Hook.OnCollisionExit:
                    component.OnCollisionExit(other!.CollisionReport);
                    break;
                case Hook.OnBecameVisible:
                    component.OnBecameVisible();
                    break;
                case Hook.OnBecameInvisible:
                    component.OnBecameInvisible();
                    break;
            }
        }
        catch (Exception exception)
        {
            _world.ReportException(component, hook.ToString(), exception);
        }
    }

    private List<Transform> RentChildren(GameObject go)
    {
        var list = _childListPool.Count > 0 ? _childListPool.Pop() : [];
        list.AddRange(go.TransformInternal.ChildList);
        return list;
    }

    private void ReturnChildren(List<Transform> list)
    {
        list.Clear();
        _childListPool.Push(list);
    }
}

internal enum Hook
{
    Awake,
    OnEnable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
    OnApplicationQuit,

    // Each kind of contact lists enter, stay and exit in this order: a report picks its hook by offset.
    OnTriggerEnter,
    OnTriggerStay,
    OnTriggerExit,
    OnCollisionEnter,
    OnCollisionStay,
    OnCollisionExit,
    OnBecameVisible,
    OnBecameInvisible,
}
