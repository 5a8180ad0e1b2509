using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// Every enemy kind a city can field, looked up by the name of its data row: the foot soldiers (one build in
/// several dresses), the two drones, the two helicopters and the free chaser; and the prison, built from a
/// city's prison plan. The flying kinds carry their model raised on a "Lift" child, while their body reaches
/// down to the ground, so the level shots of the player's side and the home base's hull meet it.
/// </summary>
public static class EnemyKinds
{
    /// <summary>What a transport helicopter carries: four sleeping foot soldiers of this row.</summary>
    public const string CarriedKind = "RecruitData";

    public const int CarriedCount = 4;

    /// <summary>The kind that carries soldiers.</summary>
    public const string TransportKind = "TransportHeliData";

    /// <summary>How far a free enemy sees the player's side.</summary>
    public const float SightRadius = 12f;

    private static readonly Color Steel = new(0.36f, 0.38f, 0.42f);
    private static readonly Color Dark = new(0.14f, 0.15f, 0.17f);
    private static readonly Color Red = new(0.82f, 0.16f, 0.14f);
    private static readonly Color Olive = new(0.34f, 0.38f, 0.22f);
    private static readonly Color Glass = new(0.55f, 0.8f, 0.95f, 0.8f);

    /// <summary>Makes <paramref name="root"/> an enemy of the kind of <paramref name="data"/>; idle ones first walk to where they waited.</summary>
    public delegate EnemyBase Builder(GameObject root, EnemyData data, bool idle, GameAssets assets);

    /// <summary>A foot soldier for every dress of <see cref="Enemies.Looks"/>, then the kinds built their own way.</summary>
    private static readonly Dictionary<string, Builder> Kinds = new(Enemies.Looks.Select(dress => KeyValuePair.Create(dress.Key, FootSoldier(dress.Value))), StringComparer.Ordinal)
    {
        ["DroneCopterData"] = DroneCopter,
        ["DroneSoldierData"] = DroneSoldier,
        ["WarHeliData"] = WarHeli,
        [TransportKind] = Transport,
        ["FreeEnemyData"] = FreeEnemy,
    };

    /// <summary>The builder of the kind named <paramref name="name"/>; a name without one stops start-up naming who asked.</summary>
    public static Builder Of(string name, string askedBy) =>
        Kinds.TryGetValue(name, out var builder)
            ? builder
            : throw new ContentException($"{GameAssets.EnemiesFile}: asset {LogText.Quote(name)}: field 'name': no enemy kind is built for this row, and {askedBy} asks for it (kinds: {string.Join(", ", Kinds.Keys)}).");

    /// <summary>How many soldiers an enemy of the kind named <paramref name="kind"/> carries in: a transport's, or none.</summary>
    public static int Carried(string kind) => kind == TransportKind ? CarriedCount : 0;

    /// <summary>The template a wave copies: inactive, so a copy wakes only when its spawner sends it.</summary>
    public static Prefab Wave(EnemyData data, GameAssets assets, string askedBy)
    {
        ArgumentNullException.ThrowIfNull(data);
        var build = Of(data.Name, askedBy);
        return new($"{data.Name} Wave", root =>
        {
            build(root, data, false, assets);
            root.SetActive(false);
        });
    }

    /// <summary>A prison holding <paramref name="natives"/>, as the only child of its yard (its home, which goes with it).</summary>
    public static Prison Prison(GameObject yard, EnemyData data, List<Prefab> natives)
    {
        ArgumentNullException.ThrowIfNull(yard);
        ArgumentNullException.ThrowIfNull(natives);
        var root = yard.AddChild("Prison");
        root.Layer = Layers.Enemy;
        var body = root.AddComponent<BoxCollider>();
        body.Size = new Vector3(2.6f, 2.6f, 2.6f);
        body.Center = new Vector3(0f, 1.3f, 0f);
        body.Enabled = false;
        root.AddComponent<AudioSource>().Clip = new AudioClip("prison break", 0.6f);

        SceneKit.Part(root, "Floor", PrimitiveType.Cube, new Vector3(0f, 0.05f, 0f), new Vector3(2.8f, 0.1f, 2.8f), Dark);
        SceneKit.Part(root, "Roof", PrimitiveType.Cube, new Vector3(0f, 2.65f, 0f), new Vector3(2.9f, 0.2f, 2.9f), Steel);
        for (int i = 0; i < 12; i++)
        {
            // Bars round the four sides.
            int side = i / 3;
            float along = -0.9f + ((i % 3) * 0.9f);
            var at = side switch
            {
                0 => new Vector3(along, 1.3f, -1.35f),
                1 => new Vector3(1.35f, 1.3f, along),
                2 => new Vector3(-along, 1.3f, 1.35f),
                _ => new Vector3(-1.35f, 1.3f, -along),
            };
            SceneKit.Part(root, "Bar", PrimitiveType.Cylinder, at, new Vector3(0.12f, 2.5f, 0.12f), Steel);
        }

        for (int i = 0; i < natives.Count; i++)
        {
            // The captives inside, in the natives' blue.
            float x = natives.Count == 1 ? 0f : -0.6f + (1.2f * i / (natives.Count - 1));
            var captive = root.AddChild("Captive");
            captive.Transform.LocalPosition = new Vector3(x, 0f, 0.2f);
            Natives.Figure(captive, 0.8f);
        }

        var prison = root.AddComponent<Game.Prison>();
        prison._enemyData = data;
        prison._natives = natives;
        Enemies.Finish(root, prison, 3.3f, 1.6f);
        return prison;
    }

    private static Builder FootSoldier(EnemyLook look) => (root, data, idle, _) => Enemies.Build<StickmanSoldier>(root, data, idle, look);

    private static EnemyBase DroneSoldier(GameObject root, EnemyData data, bool idle, GameAssets assets) =>
        Enemies.Build<Game.DroneSoldier>(root, data, idle, new EnemyLook(Steel, Dark, Red, 1.1f));

    private static EnemyBase FreeEnemy(GameObject root, EnemyData data, bool idle, GameAssets assets)
    {
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var chaser = Enemies.Build<Game.FreeEnemy>(root, data, idle, Enemies.Look("ChaserData", "the free chasers"), walksPath: false);
        var area = root.AddComponent<SphereCollider>();
        area.IsTrigger = true;
        area.Radius = 0.7f;
        area.Center = new Vector3(0f, 0.9f, 0f);
        area.Enabled = false;
        chaser.areaCollider = area;

        var sight = root.AddChild("Sight");
        sight.Layer = Layers.Sight;
        var seeing = sight.AddComponent<SphereCollider>();
        seeing.IsTrigger = true;
        seeing.Radius = SightRadius;
        sight.AddComponent<FreeEnemyAttackControl>()._freeEnemy = chaser;
        return chaser;
    }

    private static EnemyBase DroneCopter(GameObject root, EnemyData data, bool idle, GameAssets assets)
    {
        var model = Flyer(root, 2.4f, 0.6f, 3.2f, trigger: false);
        SceneKit.Part(model, "Body", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.9f, 0.4f, 0.9f), Dark);
        SceneKit.Part(model, "Eye", PrimitiveType.Sphere, new Vector3(0f, 0f, 0.42f), new Vector3(0.2f), Red);
        for (int i = 0; i < 4; i++)
        {
            float angle = (MathF.PI / 4f) + (i * MathF.PI / 2f);
            var at = new Vector3(MathF.Cos(angle) * 0.65f, 0.08f, MathF.Sin(angle) * 0.65f);
            SceneKit.Part(model, "Arm", PrimitiveType.Cube, at * 0.5f, new Vector3(0.7f, 0.06f, 0.08f), Steel).Transform.LocalEulerAngles = new Vector3(0f, -angle * 180f / MathF.PI, 0f);
            Rotor(model, at + new Vector3(0f, 0.08f, 0f), 0.55f);
        }

        return Walker<Game.DroneCopter>(root, data, idle, 3.2f);
    }

    private static EnemyBase WarHeli(GameObject root, EnemyData data, bool idle, GameAssets assets)
    {
        var model = Flyer(root, 3f, 0.9f, 4.2f, trigger: false);
        Helicopter(model, Olive, 1f);
        SceneKit.Part(model, "Rocket L", PrimitiveType.Cylinder, new Vector3(-0.8f, -0.3f, 0.3f), new Vector3(0.16f, 1f, 0.16f), Red).Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        SceneKit.Part(model, "Rocket R", PrimitiveType.Cylinder, new Vector3(0.8f, -0.3f, 0.3f), new Vector3(0.16f, 1f, 0.16f), Red).Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);

        // A follower on no path: its death stops one, and the enemy list reads every member's progress (0 here).
        var heli = Walker<WarHelipat>(root, data, idle, 4.2f);
        return heli;
    }

    private static EnemyBase Transport(GameObject root, EnemyData data, bool idle, GameAssets assets)
    {
        var model = Flyer(root, 3f, 1f, 4.5f, trigger: true);
        Helicopter(model, new Color(0.45f, 0.42f, 0.36f), 1.3f);
        var transport = Walker<TransportHelipat>(root, data, idle, 4.4f);

        var carried = assets.Enemy(CarriedKind, "the transport helicopters");
        var holder = root.AddChild("Soldiers");
        for (int i = 0; i < CarriedCount; i++)
        {
            var soldier = holder.AddChild("Carried");
            soldier.Transform.LocalPosition = new Vector3(((i % 2) * 1.2f) - 0.6f, 0f, ((i / 2) * 1.2f) - 0.6f);
            Enemies.Build(soldier, carried, idle: false, "the transport helicopters");
            soldier.SetActive(false);
        }

        transport._soldier = holder;
        return transport;
    }

    /// <summary>
    /// A flying kind's body, from the ground up to its raised model, and the model (with its animator and pose)
    /// <paramref name="height"/> up. A transport's body is a trigger, so it meets the home base's hull without a
    /// collision's contact damage: its own arrival damages the base once.
    /// </summary>
    private static GameObject Flyer(GameObject root, float height, float radius, float reach, bool trigger)
    {
        root.Layer = Layers.Enemy;
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = radius;
        body.Height = reach;
        body.Center = new Vector3(0f, reach / 2f, 0f);
        body.IsTrigger = trigger;
        body.Enabled = false;
        var death = root.AddComponent<AudioSource>();
        death.Clip = new AudioClip("enemy death", 0.35f);
        var loop = root.AddComponent<AudioSource>();
        loop.Clip = new AudioClip("rotor", 1f);
        loop.Loop = true;

        var lift = root.AddChild("Lift");
        lift.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var model = lift.AddChild("Model");
        var animator = model.AddComponent<Animator>();
        animator.Controller = Enemies.Graph;
        model.AddComponent<EnemyPose>().Animator = animator;
        return model;
    }

    /// <summary>The enemy component of a flying kind, with its follower and loop sound.</summary>
    private static T Walker<T>(GameObject root, EnemyData data, bool idle, float barHeight)
        where T : EnemyBase, new()
    {
        var follower = Enemies.Follower(root);
        var enemy = root.AddComponent<T>();
        enemy._enemyData = data;
        enemy._isIdle = idle;
        enemy.splineFollower = follower;
        enemy._loopAudio = root.GetComponents<AudioSource>()[^1]; // the second, after the death sound
        Enemies.Finish(root, enemy, barHeight, 1.4f);
        return enemy;
    }

    private static void Helicopter(GameObject model, Color paint, float size)
    {
        SceneKit.Part(model, "Fuselage", PrimitiveType.Capsule, Vector3.Zero, new Vector3(1.1f, 1f, 2.8f) * size, paint);
        SceneKit.Part(model, "Canopy", PrimitiveType.Sphere, new Vector3(0f, 0.15f, 0.95f) * size, new Vector3(0.8f, 0.6f, 0.8f) * size, Glass);
        SceneKit.Part(model, "Tail", PrimitiveType.Cube, new Vector3(0f, 0.15f, -1.9f) * size, new Vector3(0.25f, 0.3f, 1.8f) * size, paint);
        SceneKit.Part(model, "Fin", PrimitiveType.Cube, new Vector3(0f, 0.5f, -2.7f) * size, new Vector3(0.08f, 0.7f, 0.4f) * size, paint);
        SceneKit.Part(model, "Skid L", PrimitiveType.Cube, new Vector3(-0.5f, -0.6f, 0f) * size, new Vector3(0.08f, 0.08f, 2f) * size, Dark);
        SceneKit.Part(model, "Skid R", PrimitiveType.Cube, new Vector3(0.5f, -0.6f, 0f) * size, new Vector3(0.08f, 0.08f, 2f) * size, Dark);
        SceneKit.Part(model, "Mast", PrimitiveType.Cylinder, new Vector3(0f, 0.6f, 0f) * size, new Vector3(0.12f, 0.3f, 0.12f) * size, Dark);
        Rotor(model, new Vector3(0f, 0.78f, 0f) * size, 4.2f * size);
    }

    /// <summary>A spinning blade: a thin bar across a hub.</summary>
    private static void Rotor(GameObject model, Vector3 at, float span)
    {
        var rotor = model.AddChild("Rotor");
        rotor.Transform.LocalPosition = at;
        rotor.AddComponent<Spinner>().DegreesPerSecond = 900f;
        SceneKit.Part(rotor, "Blade", PrimitiveType.Cube, Vector3.Zero, new Vector3(span, 0.03f, 0.14f), Dark);
        SceneKit.Part(rotor, "Blade", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.14f, 0.03f, span), Dark);
    }
}
