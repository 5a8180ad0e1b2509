using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The foot soldiers the cities field: red-clad figures of primitives with a health bar, hit and death effects,
/// a death sound and a path follower that runs toward the start of the shared path, where the player's side is.
/// Their body collider is off until they reach the path (or, idle ones, until they start walking to their post).
/// </summary>
public static class Enemies
{
    /// <summary>Stand, walk along, lie dead: set off by the enemy's "Walk" and "Dead" triggers.</summary>
    internal static readonly AnimatorGraph Graph = BuildGraph();

    private static readonly Color Skin = new(0.93f, 0.74f, 0.58f);
    private static readonly Color Boots = new(0.16f, 0.1f, 0.1f);

    /// <summary>The template a wave copies: inactive, so a copy wakes only when its spawner sends it.</summary>
    public static Prefab Wave(EnemyData data) => new($"Stickman {data.Name}", root =>
    {
        Build(root, data, idle: false);
        root.SetActive(false);
    });

    /// <summary>
    /// The foot soldiers' dresses by the name of their data row: the tougher, the darker. Every row is a kind of
    /// <see cref="EnemyKinds"/>, so a new foot soldier is one row here beside its numbers in the data.
    /// </summary>
    internal static readonly IReadOnlyDictionary<string, EnemyLook> Looks = new Dictionary<string, EnemyLook>(StringComparer.Ordinal)
    {
        ["RecruitData"] = new(new Color(0.95f, 0.35f, 0.3f), new Color(0.6f, 0.18f, 0.16f), new Color(0.98f, 0.5f, 0.42f), 0.95f),
        ["SoldierData"] = new(new Color(0.85f, 0.2f, 0.18f), new Color(0.45f, 0.1f, 0.1f), new Color(0.6f, 0.1f, 0.1f), 1f),
        ["VeteranData"] = new(new Color(0.7f, 0.1f, 0.1f), new Color(0.35f, 0.06f, 0.06f), new Color(0.2f, 0.05f, 0.05f), 1.05f),
        ["BruteData"] = new(new Color(0.5f, 0.06f, 0.08f), new Color(0.26f, 0.04f, 0.05f), new Color(0.12f, 0.03f, 0.03f), 1.35f),
        ["ChaserData"] = new(new Color(0.98f, 0.45f, 0.15f), new Color(0.62f, 0.22f, 0.1f), new Color(0.98f, 0.75f, 0.2f), 0.9f),
        ["GuardData"] = new(new Color(0.8f, 0.15f, 0.2f), new Color(0.15f, 0.12f, 0.14f), new Color(0.12f, 0.1f, 0.12f), 1.1f),
    };

    /// <summary>Makes <paramref name="root"/> a foot soldier of the kind <paramref name="data"/>, dressed by its name.</summary>
    public static StickmanSoldier Build(GameObject root, EnemyData data, bool idle, string askedBy = "the content")
    {
        ArgumentNullException.ThrowIfNull(data);
        return Build<StickmanSoldier>(root, data, idle, Look(data.Name, askedBy));
    }

    /// <summary>The dress of the foot soldiers named <paramref name="kind"/>; a name without one is the content error, naming who asked.</summary>
    internal static EnemyLook Look(string kind, string askedBy) =>
        Looks.TryGetValue(kind, out var look)
            ? look
            : throw new ContentException($"{GameAssets.EnemiesFile}: asset {LogText.Quote(kind)}: field 'name': no foot soldier is dressed for this row, and {askedBy} asks for it (dressed: {string.Join(", ", Looks.Keys)}).");

    /// <summary>A figure of the foot soldiers' build, dressed as <paramref name="look"/>, as an enemy of type <typeparamref name="T"/>.</summary>
    internal static T Build<T>(GameObject root, EnemyData data, bool idle, EnemyLook look, bool walksPath = true)
        where T : EnemyBase, new()
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(data);
        root.Layer = Layers.Enemy;

        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = 0.4f * look.Size;
        body.Height = 1.8f * look.Size;
        body.Center = new Vector3(0f, 0.9f * look.Size, 0f);
        body.Enabled = false;

        var follower = walksPath ? Follower(root) : null;

        var death = root.AddComponent<AudioSource>();
        death.Clip = new AudioClip("enemy death", 0.35f);

        var model = root.AddChild("Model");
        model.Transform.LocalScale = new Vector3(look.Size);
        var animator = model.AddComponent<Animator>();
        animator.Controller = Graph;
        model.AddComponent<EnemyPose>().Animator = animator;
        SceneKit.Part(model, "Legs", PrimitiveType.Capsule, new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.9f, 0.36f), look.Trousers);
        SceneKit.Part(model, "Boots", PrimitiveType.Cube, new Vector3(0f, 0.06f, 0.04f), new Vector3(0.52f, 0.12f, 0.44f), Boots);
        SceneKit.Part(model, "Torso", PrimitiveType.Cube, new Vector3(0f, 1.15f, 0f), new Vector3(0.66f, 0.62f, 0.4f), look.Coat);
        SceneKit.Part(model, "Arms", PrimitiveType.Capsule, new Vector3(0f, 1.12f, 0.12f), new Vector3(0.9f, 0.22f, 0.22f), look.Coat);
        SceneKit.Part(model, "Head", PrimitiveType.Sphere, new Vector3(0f, 1.66f, 0f), new Vector3(0.4f), Skin);
        SceneKit.Part(model, "Cap", PrimitiveType.Cylinder, new Vector3(0f, 1.84f, 0f), new Vector3(0.44f, 0.14f, 0.44f), look.Cap);
        SceneKit.Part(model, "Rifle", PrimitiveType.Cube, new Vector3(0.2f, 1.1f, 0.42f), new Vector3(0.08f, 0.08f, 0.6f), Boots);

        var soldier = root.AddComponent<T>();
        soldier._enemyData = data;
        soldier._isIdle = idle;
        soldier.splineFollower = follower;
        Finish(root, soldier, 2.3f * look.Size, 1.1f);
        return soldier;
    }

    /// <summary>A path follower that runs toward the start of the shared path, off until the enemy reaches it.</summary>
    internal static SplineFollower Follower(GameObject root)
    {
        var follower = root.AddComponent<SplineFollower>();
        follower.Direction = FollowDirection.Backward;
        follower.Enabled = false;
        return follower;
    }

    /// <summary>What every enemy carries: its health bar at <paramref name="barHeight"/>, its hit and death effects.</summary>
    internal static void Finish(GameObject root, EnemyBase enemy, float barHeight, float barWidth)
    {
        enemy.healthBar = HealthBars.Build(root, new Vector3(0f, barHeight, 0f), new Vector2(barWidth, 0.15f));
        enemy._damagePartical = Effect(root, "Hit", new Color(0.95f, 0.3f, 0.2f), count: 6, speed: 2.5f, lifetime: 0.3f, size: 0.12f);
        enemy._deadPartical = Effect(root, "Death", new Color(0.55f, 0.08f, 0.08f), count: 22, speed: 4.5f, lifetime: 0.7f, size: 0.22f);
    }

    private static AnimatorGraph BuildGraph()
    {
        var graph = new AnimatorGraph("Stickman").AddTrigger(EnemyBase.WalkTrigger).AddTrigger(EnemyBase.DeadTrigger);
        var stand = graph.AddState(EnemyPose.Stand, 1f, loop: true);
        var walk = graph.AddState(EnemyPose.Walk, 0.6f, loop: true);
        var dead = graph.AddState(EnemyPose.Dead, 0.4f);
        stand.AddTransition(walk).WhenTriggered(EnemyBase.WalkTrigger);
        graph.AddAnyStateTransition(dead).WhenTriggered(EnemyBase.DeadTrigger);
        return graph;
    }


    internal static ParticleEffect Effect(GameObject on, string name, Color color, int count, float speed, float lifetime, float size)
    {
        var host = on.AddChild(name);
        host.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        return SceneKit.Burst(host, color, count, speed, lifetime, size);
    }
}

/// <summary>A foot soldier's dress: coat, trousers and cap colours, and its size (1 is a man's height).</summary>
internal readonly record struct EnemyLook(Color Coat, Color Trousers, Color Cap, float Size);
