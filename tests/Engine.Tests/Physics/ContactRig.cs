using System.Numerics;
using Conquest.Engine;

namespace Conquest.Engine.Tests.Physics;

public enum BodyKind
{
    None,
    Kinematic,
    Simulated,
}

/// <summary>
/// Writes each contact report as "label:T+other" (trigger enter), "T=" (stay), "T-" (exit), or "C+", "C=", "C-"
/// for collisions; a handler may be attached to the enters.
/// </summary>
public sealed class ContactListener : Component
{
    public List<string>? Transcript { get; set; }

    public string Label { get; set; } = "";

    public bool RecordStart { get; set; }

    public Action<ContactListener, Collider>? OnEnter { get; set; }

    protected internal override void Start()
    {
        if (RecordStart)
        {
            Transcript?.Add($"{Label}:Start");
        }
    }

    protected internal override void OnTriggerEnter(Collider other) => Enter("T+", other);

    protected internal override void OnTriggerStay(Collider other) => Write("T=", other);

    protected internal override void OnTriggerExit(Collider other) => Write("T-", other);

    protected internal override void OnCollisionEnter(Collision collision) => Enter("C+", collision.Collider);

    protected internal override void OnCollisionStay(Collision collision) => Write("C=", collision.Collider);

    protected internal override void OnCollisionExit(Collision collision) => Write("C-", collision.Collider);

    private void Enter(string what, Collider other)
    {
        Write(what, other);
        OnEnter?.Invoke(this, other);
    }

    private void Write(string what, Collider other) => Transcript?.Add($"{Label}:{what}{other.GameObject.Name}");
}

/// <summary>
/// A world with helpers that make listening objects with one collider each, and a transcript of the reports:
/// the reports of each frame (one physics step) joined by spaces, frames separated by " | ". An error written to
/// the log shows as "!error" where it happened.
/// </summary>
public sealed class ContactRig : IDisposable
{
    private readonly List<string> _frames = [];

    public ContactRig()
    {
        World.Log.Written += entry =>
        {
            if (entry.Level == LogLevel.Error)
            {
                Log.Add("!error");
            }
        };
    }

    public World World { get; } = new();

    public PhysicsWorld Physics => World.Physics;

    public List<string> Log { get; } = [];

    public string Transcript => string.Join(" | ", _frames);

    public GameObject Sphere(string name, Vector3 at, float radius = 0.5f, bool trigger = false, BodyKind body = BodyKind.None, Transform? parent = null)
    {
        var go = Make(name, at, body, parent);
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = radius;
        collider.IsTrigger = trigger;
        return go;
    }

    public GameObject Box(string name, Vector3 at, Vector3 size, bool trigger = false, BodyKind body = BodyKind.None, Transform? parent = null)
    {
        var go = Make(name, at, body, parent);
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        return go;
    }

    public GameObject Capsule(string name, Vector3 at, float radius, float height, bool trigger = false, BodyKind body = BodyKind.None, Transform? parent = null)
    {
        var go = Make(name, at, body, parent);
        var collider = go.AddComponent<CapsuleCollider>();
        collider.Radius = radius;
        collider.Height = height;
        collider.IsTrigger = trigger;
        return go;
    }

    /// <summary>An object with a listener (and a body when asked) but no collider yet.</summary>
    public GameObject Make(string name, Vector3 at, BodyKind body = BodyKind.None, Transform? parent = null)
    {
        var go = World.CreateObject(name, parent);
        go.Transform.Position = at;
        Listen(go);
        if (body != BodyKind.None)
        {
            var rigidbody = go.AddComponent<Rigidbody>();
            rigidbody.IsKinematic = body == BodyKind.Kinematic;
            rigidbody.UseGravity = false;
        }

        return go;
    }

    public ContactListener Listen(GameObject go, string? label = null)
    {
        var listener = go.AddComponent<ContactListener>();
        listener.Transcript = Log;
        listener.Label = label ?? go.Name;
        return listener;
    }

    /// <summary>Runs frames of exactly one physics step each, keeping each frame's reports.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(0.02f);
            _frames.Add(string.Join(" ", Log));
            Log.Clear();
        }
    }

    public void Dispose() => World.Dispose();
}

public static class ContactRigExtensions
{
    public static Rigidbody Body(this GameObject go) => go.GetComponent<Rigidbody>()!;

    public static Collider Collider(this GameObject go) => go.GetComponent<Collider>()!;

    public static ContactListener Listener(this GameObject go) => go.GetComponent<ContactListener>()!;
}
