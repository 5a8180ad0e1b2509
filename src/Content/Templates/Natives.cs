using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The natives freed from prisons, and the slots they fight from behind the soldier. A native is a blue figure
/// tagged "Soldier" (the free enemies chase it, the home base's sweep spares it) with a kinematic body of its
/// own, so its contacts reach its own state machine rather than the soldier's; its range senses enemies only;
/// its gun is its own, never the soldier's selected one. Their kinds are looked up by the name of their gun's
/// data row.
/// </summary>
public static class Natives
{
    public const string Tag = Soldier.SoldierTag;

    /// <summary>The gold a native brings to a mine.</summary>
    public const int Gold = 5;

    /// <summary>The natives' level table in allies.json.</summary>
    public const string Data = "NativeData";

    public const string PistolKind = "NativePistolData";
    public const string BombKind = "NativeBombData";

    /// <summary>The slots, from the soldier: two beside and behind it, two further back and wider.</summary>
    public static readonly IReadOnlyList<Vector3> SlotPlaces = [new(-1.3f, 0f, -1.2f), new(1.3f, 0f, -1.2f), new(-2.4f, 0f, -2.4f), new(2.4f, 0f, -2.4f)];

    private static readonly Color Shirt = new(0.2f, 0.45f, 0.95f);
    private static readonly Color Trousers = new(0.12f, 0.22f, 0.55f);
    private static readonly Color Skin = new(0.78f, 0.56f, 0.4f);
    private static readonly Color Band = new(0.95f, 0.85f, 0.3f);

    private static readonly AnimatorGraph BodyGraph = Soldier.CharacterGraph("Native", NativeController.GoMineTrigger);

    /// <summary>The bomb a bomb native lobs.</summary>
    public static readonly Prefab Bomb = Guns.Bullet<BombThrowerBullet>("NativeBomb", new Color(0.2f, 0.2f, 0.22f), 0.36f, 0.05f, bomb =>
        bomb._bombPartical = Shells.Blast(bomb.GameObject, new Color(1f, 0.55f, 0.2f)));

    private static readonly Dictionary<string, Prefab> Bullets = new(StringComparer.Ordinal)
    {
        [PistolKind] = Guns.PistolBullet,
        [BombKind] = Bomb,
    };

    /// <summary>The native template of the gun named <paramref name="kind"/>; a kind the table or allies.json lacks stops start-up.</summary>
    public static Prefab Kind(string kind, GameAssets assets, string askedBy)
    {
        ArgumentNullException.ThrowIfNull(assets);
        if (!Bullets.TryGetValue(kind, out var bullet))
        {
            throw new ContentException($"{GameAssets.AlliesFile}: asset {LogText.Quote(kind)}: field 'name': no native carries this gun, and {askedBy} asks for it (kinds: {string.Join(", ", Bullets.Keys)}).");
        }

        var gun = assets.AllyGun(kind, askedBy);
        var data = assets.Native(Data, askedBy);
        return new($"Native {kind}", root => Build(root, data, gun, bullet, assets.Input));
    }

    /// <summary>The slot holder on a child of the soldier: its slots behind it, in order.</summary>
    public static NativesPoint Point(GameObject soldier)
    {
        ArgumentNullException.ThrowIfNull(soldier);
        var holder = soldier.AddChild("Natives");
        for (int i = 0; i < SlotPlaces.Count; i++)
        {
            holder.AddChild($"Slot{i + 1}").Transform.LocalPosition = SlotPlaces[i];
        }

        return holder.AddComponent<NativesPoint>();
    }

    /// <summary>A native's figure on <paramref name="model"/>, <paramref name="size"/> times life size.</summary>
    internal static void Figure(GameObject model, float size)
    {
        SceneKit.Part(model, "Legs", PrimitiveType.Capsule, new Vector3(0f, 0.42f, 0f) * size, new Vector3(0.46f, 0.84f, 0.34f) * size, Trousers);
        SceneKit.Part(model, "Torso", PrimitiveType.Cube, new Vector3(0f, 1.08f, 0f) * size, new Vector3(0.6f, 0.58f, 0.38f) * size, Shirt);
        SceneKit.Part(model, "Head", PrimitiveType.Sphere, new Vector3(0f, 1.56f, 0f) * size, new Vector3(0.38f) * size, Skin);
        SceneKit.Part(model, "Band", PrimitiveType.Cylinder, new Vector3(0f, 1.66f, 0f) * size, new Vector3(0.4f, 0.07f, 0.4f) * size, Band);
    }

    private static void Build(GameObject root, PlayerData data, GunData gun, Prefab bullet, InputData input)
    {
        root.Tag = Tag;
        root.Layer = Layers.Friendly;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        SceneKit.Upright(root, 0.35f, 1.7f);
        var range = SceneKit.SensorRange(root, 8f);

        var model = root.AddChild("Model");
        var animator = model.AddComponent<Animator>();
        animator.Controller = BodyGraph;
        var animation = model.AddComponent<Game.AnimatorController>();
        animation._inputData = input;
        animation._data = data;
        animation._isNative = true;
        model.AddComponent<CharacterPose>().Animator = animator;
        Figure(model, 1f);
        var hand = model.AddChild("Hand");
        hand.Transform.LocalPosition = new Vector3(0.36f, 1.05f, 0.2f);
        SceneKit.Part(hand, "Gun", PrimitiveType.Cube, new Vector3(0f, 0f, 0.1f), new Vector3(0.09f, 0.12f, 0.3f), new Color(0.2f, 0.21f, 0.24f));
        var shooter = Guns.Shooter<PistolShoot>(hand, gun, bullet, 0.3f, "pistol shot");

        var move = root.AddComponent<MoveController>();
        move._isNPC = true;
        move._inputData = input;
        move._rigidbody = body;
        move._playerData = data;
        var rotate = root.AddComponent<RotateController>();
        rotate._inputData = input;

        root.AddComponent<PlayerStateController>();
        root.AddComponent<NormalState>();
        var attack = root.AddComponent<NativeAttackState>();
        attack._rotateController = rotate;
        attack._shootBase = shooter;
        attack.Enabled = false;
        var dead = root.AddComponent<DeadState>();
        dead._rotateController = rotate;
        dead.Enabled = false;
        var dieSound = root.AddComponent<AudioSource>();
        dieSound.Clip = new AudioClip("native death", 0.25f);
        dead._dieSound = dieSound;

        var native = root.AddComponent<NativeController>();
        native.playerData = data;
        native._GoldCount = Gold;
        native._animatorController = animation;
        native._rotateController = rotate;
        native.healthBar = HealthBars.Build(root, new Vector3(0f, 2.1f, 0f), new Vector2(0.9f, 0.12f));

        var popup = root.AddChild("GoldPopup");
        popup.Transform.LocalPosition = new Vector3(0f, 2.5f, 0f);
        popup.AddComponent<NativeGold>();
        var label = SceneKit.WorldLabel(popup, "Face", popup.Transform.Position, new Vector2(1.4f, 0.6f), 0.5f, Palette.Gold);
        label.Bold = true;
        label.Value = "+" + Gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        popup.SetActive(false);
        native._goldPopup = popup;
    }
}
