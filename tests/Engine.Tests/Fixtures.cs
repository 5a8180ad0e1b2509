using Conquest.Engine;

namespace Conquest.Engine.Tests;

/// <summary>A shared record of calls, in order, for sequence tests.</summary>
public sealed class Recorder
{
    public List<string> Calls { get; } = [];

    public void Add(string call) => Calls.Add(call);

    public void Clear() => Calls.Clear();

    /// <summary>The calls whose text contains <paramref name="fragment"/>, in order.</summary>
    public List<string> Only(string fragment) => Calls.Where(c => c.Contains(fragment, StringComparison.Ordinal)).ToList();
}

/// <summary>Records every hook it receives as "label:Hook".</summary>
public class Probe : Component
{
    public Recorder? Recorder { get; set; }

    public string Label { get; set; } = "probe";

    public Action<Probe>? OnAwake { get; set; }

    public Action<Probe>? OnEnabled { get; set; }

    public Action<Probe>? OnStart { get; set; }

    public Action<Probe>? OnUpdate { get; set; }

    public Action<Probe>? OnDisabled { get; set; }

    protected internal override void Awake()
    {
        Record(nameof(Awake));
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable()
    {
        Record(nameof(OnEnable));
        OnEnabled?.Invoke(this);
    }

    protected internal override void Start()
    {
        Record(nameof(Start));
        OnStart?.Invoke(this);
    }

    protected internal override void FixedUpdate() => Record(nameof(FixedUpdate));

    protected internal override void Update()
    {
        Record(nameof(Update));
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Record(nameof(LateUpdate));

    protected internal override void OnDisable()
    {
        Record(nameof(OnDisable));
        OnDisabled?.Invoke(this);
    }

    protected internal override void OnDestroy() => Record(nameof(OnDestroy));

    protected internal override void OnApplicationQuit() => Record(nameof(OnApplicationQuit));

    /// <summary>A target for delayed calls.</summary>
    public virtual void Ping() => Record(nameof(Ping));

    public void Record(string what) => Recorder?.Add($"{Label}:{what}");
}

public static class WorldExtensions
{
    /// <summary>Makes an object with a probe labelled <paramref name="label"/>.</summary>
    public static Probe AddProbe(this World world, Recorder recorder, string label, Transform? parent = null)
    {
        var go = world.CreateObject(label, parent);
        return go.AddProbe(recorder, label);
    }

    public static Probe AddProbe(this GameObject go, Recorder recorder, string label)
    {
        // Added while the object is inactive so the probe can be labelled before its hooks run.
        bool wasActive = go.ActiveSelf;
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        probe.Recorder = recorder;
        probe.Label = label;
        go.SetActive(wasActive);
        return probe;
    }

    public static IEnumerable<string> Errors(this World world) =>
        world.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
}
