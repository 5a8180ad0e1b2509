using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The soldier's guns: the gun holder with one slot per gun of the data, in the data's order (which is also
/// the order of the weapons panel's cards), each slot with its model, its shooter and its bullet kind; the
/// bullet templates of every gun, the drone and the turret gun; and the physics layer bullets fly on.
/// </summary>
public static class Guns
{
    /// <summary>
    /// Every bullet's layer. Bullets fly through the default layer, where the soldier, the natives and the home
    /// base stand, and through each other; they touch the other layers, the enemies' among them.
    /// </summary>
    public const int BulletLayer = 31;

    private const int DefaultLayer = 0;

    public const string HolderName = "Guns";

    /// <summary>Where the holder sits on the soldier's model: at the right hand, chest high.</summary>
    public static readonly Vector3 HolderPosition = new(0.42f, 1.1f, 0.2f);

    public static readonly Prefab PistolBullet = Bullet<Game.PistolBullet>("PistolBullet", new Color(1f, 0.92f, 0.25f), 0.4f, 0.12f);

    public static readonly Prefab ShotgunPellet = Bullet<ShutGunBullet>("ShotgunPellet", new Color(1f, 0.55f, 0.15f), 0.32f, 0.1f);

    public static readonly Prefab UziBullet = Bullet<Game.PistolBullet>("UziBullet", new Color(1f, 0.8f, 0.2f), 0.34f, 0.08f);

    /// <summary>Pierces three enemies; the fourth contact ends it.</summary>
    public static readonly Prefab SniperBullet = Bullet<Game.SniperBullet>("SniperBullet", new Color(0.45f, 0.95f, 1f), 0.4f, 0.15f, sniper => sniper._hitCount = 3);

    public static readonly Prefab DroneBullet = Bullet<Game.DroneBullet>("DroneBullet", new Color(1f, 0.35f, 0.3f), 0.38f, 0.12f);

    public static readonly Prefab TurretBullet = Bullet<Game.TurretBullet>("TurretBullet", new Color(1f, 1f, 0.65f), 0.4f, 0.12f);

    /// <summary>The gun's recoil, played from the start at every shot.</summary>
    private static readonly AnimatorGraph RecoilGraph = BuildRecoilGraph();

    private const float RecoilSeconds = 0.12f;

    /// <summary>Builds the holder under <paramref name="model"/>, its slots inactive and its shooters off.</summary>
    public static GunsController Build(GameObject model, GameAssets assets, AttackState attackState)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(assets);
        SetLayers(model.World.Physics);

        var holder = model.AddChild(HolderName);
        holder.Transform.LocalPosition = HolderPosition;
        var guns = holder.AddComponent<GunsController>();
        guns.attackState = attackState;
        foreach (var data in assets.Guns)
        {
            Slot(holder, data);
        }

        return guns;
    }

    /// <summary>
    /// A gun shooter on a new child of <paramref name="parent"/>, switched off, with its muzzle
    /// <paramref name="barrel"/> units ahead, its flash, shot sound and recoil; for a slot, a native or the drone.
    /// </summary>
    public static TShoot Shooter<TShoot>(GameObject parent, GunData data, Prefab bullet, float barrel, string sound = "gun shot")
        where TShoot : GunShootBase, new()
    {
        var go = parent.AddChild("Shooter");
        var source = go.AddComponent<AudioSource>();
        source.Clip = new AudioClip(sound, 0.12f);
        var animator = go.AddComponent<Animator>();
        animator.Controller = RecoilGraph;
        animator.Enabled = false;

        var muzzle = go.AddChild("Muzzle");
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, barrel);
        var flash = SceneKit.Burst(muzzle, new Color(1f, 0.85f, 0.3f), count: 6, speed: 2.5f, lifetime: 0.15f, size: 0.1f, gravity: 0f);

        var shooter = go.AddComponent<TShoot>();
        shooter._bullet = bullet;
        shooter._shootPoint = muzzle.Transform;
        shooter._gundata = data;
        shooter._particle = flash;
        shooter._animator = animator;
        shooter.Enabled = false;
        return shooter;
    }

    /// <summary>Bullets pass through the default layer and each other; everything else they may touch.</summary>
    public static void SetLayers(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        physics.IgnoreLayerCollision(BulletLayer, DefaultLayer);
        physics.IgnoreLayerCollision(BulletLayer, BulletLayer);
    }

    /// <summary>
    /// Stops start-up when a gun of the data names a kind the table lacks; the message names the file, the row
    /// and the field.
    /// </summary>
    public static void CheckKinds(GameAssets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        for (int row = 0; row < assets.Guns.Count; row++)
        {
            string name = assets.Guns[row].gunName;
            if (!Kinds.ContainsKey(name))
            {
                throw new ContentException($"{GameAssets.GunsFile}: guns row {row}: field 'gunName': no gun is named '{name}' (known: {string.Join(", ", Kinds.Keys)}).");
            }
        }
    }

    private static void Slot(GameObject holder, GunData data)
    {
        var slot = holder.AddChild(data.gunName);
        var kind = Kinds[data.gunName];
        var shooter = kind.Shooter(slot, data);
        var model = slot.AddChild("Model");
        model.AddComponent<GunRecoil>().Animator = shooter._animator;
        foreach (var (at, size, color) in kind.Model)
        {
            Part(model, at, size, color);
        }

        slot.SetActive(false);
    }

    private static readonly Color Metal = new(0.2f, 0.21f, 0.24f);
    private static readonly Color Grip = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Wood = new(0.45f, 0.3f, 0.18f);

    /// <summary>The kinds of gun by the data's gun name: how the slot's shooter is made and the boxes of its model.</summary>
    private static readonly Dictionary<string, GunKind> Kinds = new(StringComparer.Ordinal)
    {
        ["Pistol"] = new(
            (slot, data) => Shooter<PistolShoot>(slot, data, PistolBullet, 0.22f, "pistol shot"),
            [(new(0f, 0f, 0.05f), new(0.09f, 0.12f, 0.26f), Metal), (new(0f, -0.1f, -0.02f), new(0.07f, 0.14f, 0.08f), Grip)]),
        ["Shotgun"] = new(
            (slot, data) => Shooter<ShutGunShoot>(slot, data, ShotgunPellet, 0.55f, "shotgun shot"),
            [(new(0f, 0f, 0.2f), new(0.09f, 0.09f, 0.7f), Metal), (new(0f, -0.04f, -0.22f), new(0.1f, 0.14f, 0.3f), Wood)]),
        ["Uzi"] = new(
            (slot, data) => Shooter<UziShoot>(slot, data, UziBullet, 0.3f, "uzi shot"),
            [(new(0f, 0f, 0.08f), new(0.11f, 0.15f, 0.4f), Metal), (new(0f, -0.16f, 0.04f), new(0.06f, 0.2f, 0.07f), Grip)]),
        ["Sniper"] = new(
            (slot, data) => Shooter<PistolShoot>(slot, data, SniperBullet, 0.8f, "sniper shot"),
            [(new(0f, 0f, 0.25f), new(0.07f, 0.08f, 1.1f), Metal), (new(0f, 0.09f, 0.05f), new(0.06f, 0.06f, 0.26f), Grip), (new(0f, -0.03f, -0.3f), new(0.09f, 0.14f, 0.28f), Wood)]),
    };

    private static void Part(GameObject model, Vector3 at, Vector3 size, Color color)
    {
        var part = model.AddChild("Part");
        part.Transform.LocalPosition = at;
        var mesh = part.AddComponent<MeshRenderer>();
        mesh.Size = size;
        mesh.Color = color;
    }

    /// <summary>
    /// A bullet template, stored inactive: a bright ball a little larger than life so it reads on a phone
    /// screen, with a short trail, a trigger volume on the bullets' layer and a body that stays kinematic while
    /// it rests.
    /// </summary>
    public static Prefab Bullet<TBullet>(string name, Color color, float size, float trailSeconds, Action<TBullet>? configure = null)
        where TBullet : BulletBase, new() =>
        new(name, root =>
        {
            root.Layer = BulletLayer;
            var body = root.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var volume = root.AddComponent<SphereCollider>();
            volume.IsTrigger = true;
            volume.Radius = size * 0.5f;

            var mesh = root.AddComponent<MeshRenderer>();
            mesh.Primitive = PrimitiveType.Sphere;
            mesh.Size = new Vector3(size);
            mesh.Color = color;
            var trail = root.AddComponent<TrailRenderer>();
            trail.Lifetime = trailSeconds;
            trail.Width = size * 0.9f;
            trail.MinVertexDistance = 0.05f;
            trail.Color = color with { A = 0.7f };

            var bullet = root.AddComponent<TBullet>();
            configure?.Invoke(bullet);
            root.SetActive(false);
        });

    private static AnimatorGraph BuildRecoilGraph()
    {
        var graph = new AnimatorGraph("Recoil");
        graph.AddState("Fire", RecoilSeconds);
        return graph;
    }

    /// <summary>Kicks the gun model back at each shot and eases it forward over the recoil clip.</summary>
    private sealed class GunRecoil : Component
    {
        private const float Kick = 0.08f;

        public Animator? Animator { get; set; }

        protected override void LateUpdate()
        {
            float back = Animator is { Enabled: true } animator && animator.IsInState("Fire")
                ? Kick * (1f - Math.Clamp(animator.NormalizedTime, 0f, 1f))
                : 0f;
            Transform.LocalPosition = new Vector3(0f, 0f, -back);
        }
    }
}

/// <summary>One kind of gun: its slot's shooter and the boxes (place, size, colour) of its model.</summary>
internal sealed record GunKind(Func<GameObject, GunData, GunShootBase> Shooter, (Vector3 At, Vector3 Size, Color Color)[] Model);
