using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The player's soldier: body, detection range with its ring, health bar, effects, guide line, the state
/// machine, and the model that drops in by parachute at the start of the scene.
/// </summary>
public static class Soldier
{
    public const float DropSeconds = 2.4f;

    /// <summary>The character levels at which the soldier's look advances to its next stage.</summary>
    public static readonly int[] LookLevels = [3, 6];

    /// <summary>The tag of the friendly characters, which the enemies' sight looks for and the base's kill zone spares.</summary>
    public const string SoldierTag = "Soldier";

    /// <summary>The drop: set off by "ParachuteOpen"; the landing event at the clip's end ends it.</summary>
    private static readonly AnimatorGraph DropGraph = BuildDropGraph();

    /// <summary>The model: running speed, direction sign, the fight/dead state and the dance after a flag.</summary>
    private static readonly AnimatorGraph BodyGraph = CharacterGraph("Soldier");

    public static GameObject Build(Scene scene, GameAssets assets, Vector3 position)
    {
        var soldier = scene.CreateObject("Soldier");
        soldier.Tag = "Player";
        soldier.Transform.Position = position;

        var body = soldier.AddComponent<Rigidbody>();
        body.UseGravity = false;
        const float HullRadius = 0.45f, HullHeight = 1.8f;
        SceneKit.Upright(soldier, HullRadius, HullHeight);
        var range = SceneKit.SensorRange(soldier, 8f);

        // What the free enemies' sight looks for; the body itself keeps the tag "Player" the flags look for. A body
        // of its own keeps its contacts off the soldier's state machine, which counts enemies in range.
        var mark = soldier.AddChild("Sight Mark");
        mark.Tag = SoldierTag;
        mark.Layer = Layers.Friendly;
        mark.AddComponent<Rigidbody>().IsKinematic = true;
        SceneKit.Upright(mark, HullRadius, HullHeight).IsTrigger = true;

        var ring = soldier.AddChild("Ring");
        var ringMesh = ring.AddComponent<MeshRenderer>();
        ringMesh.Primitive = PrimitiveType.Cylinder;
        ringMesh.Size = new Vector3(2f, 0.01f, 2f);
        ringMesh.Color = new Color(1f, 1f, 1f, 0.18f);
        ring.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        ring.Transform.LocalScale = new Vector3(range.Radius);

        var player = soldier.AddComponent<PlayerController>();
        player.playerData = assets.Player;
        player._sphereCollider = range;
        player._circle = ring;
        player.healthBar = HealthBars.Build(soldier, new Vector3(0f, 2.5f, 0f), new Vector2(1.4f, 0.18f));
        player._winPartical = SceneKit.Effect(soldier, "WinEffect", Palette.Gold, 1.2f);
        player._upgradePartical = SceneKit.Effect(soldier, "UpgradeEffect", new Color(0.45f, 0.85f, 1f), 1.2f);

        var move = soldier.AddComponent<MoveController>();
        move._inputData = assets.Input;
        move._rigidbody = body;
        move._playerData = assets.Player;
        move._footAudio = Sound(soldier, "footstep");
        var rotate = soldier.AddComponent<RotateController>();
        rotate._inputData = assets.Input;

        var states = soldier.AddComponent<PlayerStateController>();
        soldier.AddComponent<NormalState>();
        var attack = soldier.AddComponent<AttackState>();
        attack._rotateController = rotate;
        var dead = soldier.AddComponent<DeadState>();
        dead._rotateController = rotate;
        dead._dieSound = Sound(soldier, "death");
        soldier.AddComponent<AttackController>()._playerStateController = states;

        var guide = soldier.AddComponent<LineRenderer>();
        guide.Width = 0.25f;
        guide.Color = new Color(1f, 0.95f, 0.35f, 0.8f);
        soldier.AddComponent<Navigation>();
        Natives.Point(soldier);

        var model = BuildParachute(soldier, assets, move, rotate, attack);

        // The player's figure never vanishes behind a hut, a turret or the base: what hides it shows its shape.
        foreach (var part in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            part.Silhouette = Silhouette;
        }

        return soldier;
    }

    /// <summary>The colour the soldier shows in where something stands between it and the camera.</summary>
    private static readonly Color Silhouette = new(0.45f, 0.8f, 1f);

    /// <summary>The parachute that drops the soldier in, with the soldier's model under it; answers the model.</summary>
    private static GameObject BuildParachute(GameObject soldier, GameAssets assets, MoveController move, RotateController rotate, AttackState attack)
    {
        var parachute = soldier.AddChild("Parachute");
        var drop = parachute.AddComponent<Animator>();
        drop.Controller = DropGraph;
        parachute.AddComponent<DropMotion>().Animator = drop;
        var control = parachute.AddComponent<ParachuteControl>();
        control._playerAnim = drop;
        control._moveController = move;
        control._rotateController = rotate;

        var canopy = parachute.AddChild("Canopy");
        canopy.Transform.LocalPosition = new Vector3(0f, 3.2f, 0f);
        var cloth = canopy.AddComponent<MeshRenderer>();
        cloth.Primitive = PrimitiveType.Sphere;
        cloth.Size = new Vector3(3f, 1.1f, 3f);
        cloth.Color = new Color(0.95f, 0.35f, 0.3f);

        var model = parachute.AddChild("Model");
        var animator = model.AddComponent<Animator>();
        animator.Controller = BodyGraph;
        var animation = model.AddComponent<Game.AnimatorController>();
        animation._inputData = assets.Input;
        animation._data = assets.Player;
        model.AddComponent<CharacterPose>().Animator = animator;
        control._playerMesh = model;

        SceneKit.Part(model, "Legs", PrimitiveType.Capsule, new Vector3(0f, 0.45f, 0f), new Vector3(0.55f, 0.9f, 0.4f), new Color(0.22f, 0.27f, 0.2f));
        SceneKit.Part(model, "Head", PrimitiveType.Sphere, new Vector3(0f, 1.68f, 0f), new Vector3(0.42f), new Color(0.93f, 0.76f, 0.6f));
        SceneKit.Part(model, "Visor", PrimitiveType.Cube, new Vector3(0f, 1.68f, 0.2f), new Vector3(0.3f, 0.08f, 0.06f), new Color(0.1f, 0.1f, 0.12f));
        BuildLooks(model, assets.Player);

        // The guns hang on the model, so they drop in with the soldier.
        Guns.Build(model, assets, attack);
        return model;
    }

    /// <summary>
    /// The soldier's look stages, advanced at the character levels of <see cref="LookLevels"/>: the recruit's
    /// green, the veteran's darker kit with shoulder pads, the elite's black with gold.
    /// </summary>
    private static void BuildLooks(GameObject model, PlayerData player)
    {
        var holder = model.AddChild("Looks");
        var looks = holder.AddComponent<UpdateController>();
        looks._upgradeLevels = LookLevels;
        looks._playerData = player;
        looks._id = StoredKeys.SoldierLookKey;

        Look(holder, "Recruit", new Color(0.3f, 0.42f, 0.25f), new Color(0.25f, 0.33f, 0.2f), trim: null);
        Look(holder, "Veteran", new Color(0.36f, 0.34f, 0.22f), new Color(0.3f, 0.28f, 0.18f), trim: new Color(0.2f, 0.19f, 0.13f));
        Look(holder, "Elite", new Color(0.12f, 0.13f, 0.16f), new Color(0.08f, 0.09f, 0.11f), trim: Palette.Gold);
    }

    /// <summary>One look: torso and helmet, and with a trim colour shoulder pads and a helmet band; only the first shows until the look advances.</summary>
    private static void Look(GameObject holder, string name, Color torso, Color helmet, Color? trim)
    {
        var look = holder.AddChild(name);
        SceneKit.Part(look, "Torso", PrimitiveType.Cube, new Vector3(0f, 1.15f, 0f), new Vector3(0.7f, 0.65f, 0.42f), torso);
        SceneKit.Part(look, "Helmet", PrimitiveType.Sphere, new Vector3(0f, 1.78f, 0f), new Vector3(0.48f, 0.28f, 0.48f), helmet);
        if (trim is { } color)
        {
            SceneKit.Part(look, "Left Pad", PrimitiveType.Sphere, new Vector3(-0.42f, 1.42f, 0f), new Vector3(0.26f, 0.18f, 0.34f), color);
            SceneKit.Part(look, "Right Pad", PrimitiveType.Sphere, new Vector3(0.42f, 1.42f, 0f), new Vector3(0.26f, 0.18f, 0.34f), color);
            SceneKit.Part(look, "Band", PrimitiveType.Cylinder, new Vector3(0f, 1.74f, 0f), new Vector3(0.5f, 0.06f, 0.5f), color);
        }

        look.SetActive(holder.Transform.ChildCount == 1);
    }

    private static AnimatorGraph BuildDropGraph()
    {
        var graph = new AnimatorGraph("Parachute").AddTrigger("ParachuteOpen").AddTrigger("ParachuteClose");
        var wait = graph.AddState("Wait", 1f, loop: true);
        var falling = graph.AddState("Drop", DropSeconds).AddEvent(DropSeconds, nameof(ParachuteControl.CloseParachute));
        var landed = graph.AddState("Landed", 1f, loop: true);
        wait.AddTransition(falling).WhenTriggered("ParachuteOpen");
        falling.AddTransition(landed).WhenTriggered("ParachuteClose");
        return graph;
    }

    /// <summary>A character's model graph (the soldier's, a native's), with any further triggers it answers.</summary>
    internal static AnimatorGraph CharacterGraph(string name, params string[] triggers)
    {
        var graph = new AnimatorGraph(name)
            .AddFloat(Game.AnimatorController.DIRECTION)
            .AddFloat(Game.AnimatorController.RUN_ROTATION_MULTIPLIER, 1f)
            .AddInt(Game.AnimatorController.STATE)
            .AddTrigger(Game.AnimatorController.DANCE);
        foreach (string trigger in triggers)
        {
            graph.AddTrigger(trigger);
        }

        var move = graph.AddState("Move", 1f, loop: true);
        var dance = graph.AddState("Dance", 2f);
        move.AddTransition(dance).WhenTriggered(Game.AnimatorController.DANCE);
        dance.AddTransition(move);
        return graph;
    }



    private static AudioSource Sound(GameObject on, string clip)
    {
        var source = on.AddComponent<AudioSource>();
        source.Clip = new AudioClip(clip, 0.25f);
        return source;
    }
}
