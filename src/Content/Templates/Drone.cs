using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The drone and its flight-time keeper. The drone is a scene object of its own, hidden until it flies: its
/// root follows the soldier along the ground and carries a kinematic body (so its range's contacts reach its
/// own state machine), the range on the sensor layer, the states, and a rotor body hovering over the soldier's
/// shoulder with its gun and, over it, the bar of the flight time left.
/// </summary>
public static class Drone
{
    /// <summary>The drone's gun in allies.json.</summary>
    public const string GunKind = "DroneGunData";

    /// <summary>Where the body hovers from the root: above and beside the soldier; it sways to the other side.</summary>
    public static readonly Vector3 BodyAt = new(1.4f, 3.2f, -0.4f);

    private static readonly Color Hull = new(0.22f, 0.24f, 0.28f);
    private static readonly Color Rotor = new(0.75f, 0.78f, 0.82f, 0.7f);
    private static readonly Gradient TimeColours = new((0f, new Color(0.95f, 0.3f, 0.2f)), (0.5f, new Color(0.95f, 0.8f, 0.2f)), (1f, new Color(0.35f, 0.75f, 1f)));

    public static DroneController Build(Scene scene, Transform soldier, GameAssets assets)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(soldier);
        ArgumentNullException.ThrowIfNull(assets);
        var gun = assets.AllyGun(GunKind, "the drone");

        var drone = scene.CreateObject("Drone");
        drone.Transform.Position = soldier.Position;
        var body = drone.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sensor = drone.AddChild("Range");
        sensor.Layer = Layers.Sensor;
        var range = sensor.AddComponent<SphereCollider>();
        range.IsTrigger = true;
        range.Radius = gun.CurrentInfo.distance * FollowPlayer.RangeFactor;

        var hover = drone.AddChild("Body");
        hover.Transform.LocalPosition = BodyAt;
        hover.AddComponent<DroneMoveRandom>();
        SceneKit.Part(hover, "Hull", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.7f, 0.22f, 0.7f), Hull);
        SceneKit.Part(hover, "Eye", PrimitiveType.Sphere, new Vector3(0f, -0.12f, 0.3f), new Vector3(0.18f), new Color(0.9f, 0.25f, 0.2f));
        foreach (var (x, z) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
        {
            var arm = new Vector3(0.42f * x, 0.08f, 0.42f * z);
            SceneKit.Part(hover, "Arm", PrimitiveType.Cube, arm / 2f, new Vector3(0.08f, 0.06f, 0.6f), Hull).Transform.LocalEulerAngles = new Vector3(0f, 45f * x * z, 0f);
            var rotor = SceneKit.Part(hover, "Rotor", PrimitiveType.Cylinder, arm + new Vector3(0f, 0.06f, 0f), new Vector3(0.5f, 0.02f, 0.5f), Rotor);
            rotor.GameObject.AddComponent<Spinner>().DegreesPerSecond = 900f;
        }

        var shooter = Guns.Shooter<PistolShoot>(hover, gun, Guns.DroneBullet, 0.45f, "drone shot");
        shooter.Transform.LocalPosition = new Vector3(0f, -0.15f, 0f);

        var bar = hover.AddChild("Bar");
        bar.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        bar.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        bar.AddComponent<RectTransform>().SizeDelta = new Vector2(1.1f, 0.16f);
        var back = bar.AddChild("Back");
        back.AddComponent<RectTransform>().Stretch();
        back.AddComponent<Image>().Color = new Color(0.08f, 0.08f, 0.1f, 0.85f);
        var fill = bar.AddChild("Fill");
        fill.AddComponent<RectTransform>().Stretch();
        var image = fill.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        var timeBar = bar.AddComponent<DroneBar>();
        timeBar._handler = image;
        timeBar._gradient = TimeColours;

        var follow = drone.AddComponent<FollowPlayer>();
        follow._target = soldier;
        follow._sphereCollider = range;
        drone.AddComponent<PlayerStateController>();
        drone.AddComponent<NormalState>();
        var attack = drone.AddComponent<DroneAttack>();
        attack._shootBase = shooter;
        attack._followPlayer = follow;
        attack.Enabled = false;
        drone.SetActive(false);

        var keeper = scene.CreateObject("DroneController").AddComponent<DroneController>();
        keeper._drone = drone;
        return keeper;
    }
}
