using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// A piece of behaviour or data on a <see cref="GameObject"/>. Game code derives from it and overrides the hooks
/// it needs; the world calls each hook only for types that override it. The order of the hooks is kept by
/// <see cref="World"/> (see the frame order there) and by the activation rules of <see cref="GameObject"/>.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    // Lifecycle state, owned by the world.
    internal bool Awoken;
    internal bool EnabledState;
    internal bool Started;
    internal bool StartQueued;
    internal long ReadySequence;
    internal bool DestroyQueued;
    internal int RoutineCount;
    internal int DelayedCallCount;
    internal int UpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal ComponentTypeInfo? TypeInfo;

    public GameObject GameObject => Alive(Owner);

    public Transform Transform => GameObject.Transform;

    public override World World => Owner.WorldInternal;

    /// <summary>The clock of this component's world.</summary>
    public GameTime Time => Owner.WorldInternal.Time;

    /// <summary>The log of this component's world.</summary>
    public Log Log => Owner.WorldInternal.Log;

    /// <summary>The name of the object this component is on.</summary>
    public string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    /// <summary>
    /// Whether the component wants to run. It runs (enable hook, updates, start) only while it is enabled and its
    /// object is active in the hierarchy; the change takes effect inside the setter.
    /// </summary>
    public bool Enabled
    {
        get => Alive(_enabled);
        set
        {
            ThrowIfDestroyed();
            if (this is Transform && !value)
            {
                throw new InvalidOperationException($"The transform of '{DisplayName}' cannot be disabled.");
            }

            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            Owner.WorldInternal.Lifecycle.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Alive(_enabled) && Owner.ActiveInHierarchyFlag;

    internal GameObject Owner => _gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    internal bool EnabledFlag => _enabled;

    internal override string DisplayName => _gameObject is null ? GetType().Name : $"{_gameObject.DisplayName} ({GetType().Name})";

    internal void Attach(GameObject owner) => _gameObject = owner;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    // ----- lookups (see GameObject for the search rules) -----

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class => GameObject.TryGetComponent(out component);

    public T[] GetComponents<T>()
        where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    // ----- timed routines and delayed calls -----

    /// <summary>
    /// Starts a routine owned by this component; its first step runs inside this call. Returns none, and logs
    /// why, when the object is not active: a routine cannot run there.
    /// </summary>
    public Routine? StartCoroutine(IEnumerator<Wait> routine)
    {
        ThrowIfDestroyed();
        return Owner.WorldInternal.Routines.Start(this, routine);
    }

    /// <summary>Stops a routine; a routine that stops itself finishes its current step. None is ignored.</summary>
    public void StopCoroutine(Routine? routine)
    {
        ThrowIfDestroyed();
        routine?.Stop();
    }

    public void StopAllCoroutines()
    {
        ThrowIfDestroyed();
        Owner.WorldInternal.Routines.StopAll(this);
    }

    /// <summary>
    /// Calls this component's parameterless method <paramref name="methodName"/> after <paramref name="seconds"/>
    /// of scaled time. The call survives disabling and deactivation and is dropped if the component is destroyed.
    /// </summary>
    public void Invoke(string methodName, float seconds)
    {
        ThrowIfDestroyed();
        Owner.WorldInternal.DelayedCalls.Schedule(this, methodName, seconds);
    }

    public void CancelInvoke(string methodName)
    {
        ThrowIfDestroyed();
        Owner.WorldInternal.DelayedCalls.Cancel(this, methodName);
    }

    public void CancelInvoke()
    {
        ThrowIfDestroyed();
        Owner.WorldInternal.DelayedCalls.Cancel(this, null);
    }

    public bool IsInvoking(string methodName)
    {
        ThrowIfDestroyed();
        return Owner.WorldInternal.DelayedCalls.IsPending(this, methodName);
    }

    public bool IsInvoking()
    {
        ThrowIfDestroyed();
        return Owner.WorldInternal.DelayedCalls.IsPending(this, null);
    }

    // ----- creation and destruction, for brevity in game code -----

    protected void Destroy(EngineObject? obj, float seconds = 0f) => World.Destroy(obj, seconds);

    protected GameObject Instantiate(Prefab prefab, Transform? parent = null) => World.Instantiate(prefab, parent);

    protected GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(prefab, position, rotation, parent);

    // ----- hooks -----

    /// <summary>Once, the first time the object is active in the hierarchy, even if this component is disabled.</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first physics step, frame update or contact, while enabled and active.</summary>
    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>A trigger pair began to overlap. Reported to every component of the object, enabled or not.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>A trigger pair still overlaps, every physics step.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>A renderer on this object came into view of a camera.</summary>
    protected internal virtual void OnBecameVisible()
    {
    }

    /// <summary>A renderer on this object left the view of every camera.</summary>
    protected internal virtual void OnBecameInvisible()
    {
    }
}
