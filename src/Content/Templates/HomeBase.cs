/*
 * Assembles the home base as one object tree and returns its BaseControl with the parts wired into
 * its fields. Build creates the root and its components first, then has BuildLooks and BuildCar
 * add the looks and the vehicle beneath it, and last adds the health bar, upgrade area and kill
 * zone. The order matters where a later part takes an earlier one, as the upgrade area takes the
 * finished control. The car, the later looks and the kill zone's collider all start switched off.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The home base: its look stages (tents, then a bunker, then a fort), the transport car it packs onto, its
/// health bars, the kill zone that clears its surroundings on a revive and the place of its upgrade area.
/// </summary>
public static class HomeBase
{
    public const string LookId = BaseControl.LookKey;
    public const float DriveSpeed = 7f;

    /// <summary>
    /// One graph serves all the looks; each look has its own Animator playing it.
    /// </summary>
    private static readonly AnimatorGraph LookGraph = BuildLookGraph();
    private static readonly AnimatorGraph PulseGraph = BuildPulseGraph();

    public static BaseControl Build(Scene scene, GameAssets assets, Vector3 position, Image screenBar)
    {
        var root = scene.CreateObject("HomeBase");
        root.Tag = "Base";
        root.Transform.Position = position;
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var hull = root.AddComponent<BoxCollider>();
        hull.Size = new Vector3(4f, 2.4f, 4f);
        // Half the height of 2.4, so the box spans 0 to 2.4 above the root's origin and not 1.2
        // below it.
        hull.Center = new Vector3(0f, 1.2f, 0f);
        root.AddComponent<SplineFollower>().Speed = DriveSpeed;
        var destroyed = root.AddComponent<AudioSource>();
        destroyed.Clip = new AudioClip("base explosion", 0.8f);

        var home = root.AddComponent<BaseControl>();
        home._baseData = assets.Base;
        home._saveManager = BuildLooks(root);
        home._transportCar = BuildCar(root);
        // This is the root's second AudioSource. It reaches the control through a field while the
        // explosion source does not, so keep the order if anything looks a source up by type.
        home._carAudioSource = root.AddComponent<AudioSource>();
        home._carAudioSource.Clip = new AudioClip("car engine", 1f);
        home._carAudioSource.Loop = true;
        home._deadPartical = SceneKit.Effect(root, "DeadEffect", new Color(0.95f, 0.45f, 0.15f), 1.5f);
        home._damagePartical = SceneKit.Effect(root, "DamageEffect", new Color(0.9f, 0.9f, 0.9f), 1.5f);

        // At height 4 the bar clears the tallest look, whose towers end at 3.2.
        var bar = HealthBars.Build<BaseHealthBar>(root, new Vector3(0f, 4f, 0f), new Vector2(3f, 0.3f));
        bar._navigationBar = screenBar;
        // The animator goes onto the caller's screen bar, not onto the base, so each call to Build
        // adds another one there.
        bar._navigationBarAnim = screenBar.GameObject.AddComponent<Animator>();
        bar._navigationBarAnim.Controller = PulseGraph;
        home._healthBar = bar;

        var area = root.AddChild("UpgradeArea");
        // The hull ends at z -2, which puts the area's centre 2.5 units behind it, lifted slightly
        // off the ground.
        area.Transform.LocalPosition = new Vector3(0f, 0.03f, -4.5f);
        var levelUp = UpgradeAreas.BaseArea(area, home, assets);
        home._upgradeArea = area;
        var firstLevel = root.AddComponent<BaseUpgradeFirstLevel>();
        // The collider comes from the object BaseArea returned, so this wiring has to follow that
        // call.
        firstLevel._collider = levelUp.GetComponent<Collider>();
        firstLevel._area = area;

        var zone = root.AddChild("KillZone");
        zone.Layer = Layers.Sweep;
        var reach = zone.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = 14f;
        // The zone object stays active but its collider is off, so it touches nothing until the
        // collider is enabled.
        reach.Enabled = false;
        zone.AddComponent<BaseReTryControl>();
        return home;
    }

    private static SaveManager BuildLooks(GameObject root)
    {
        var looks = root.AddChild("Looks");
        var switcher = looks.AddComponent<SaveManager>();
        switcher._id = LookId;
        // Parts are placed by their centres, so a shape stands on the ground when its y is half
        // its height: the first cone has height 1.8 and y 0.9.
        Look(looks, "Camp", active: true, (PrimitiveType.Cone, new Vector3(-1f, 0.9f, 0f), new Vector3(1.8f, 1.8f, 1.8f), new Color(0.55f, 0.6f, 0.4f)),
            (PrimitiveType.Cone, new Vector3(1.1f, 0.75f, 0.4f), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.5f, 0.55f, 0.38f)));
        // The block's top is at 0.8 + 0.8 = 1.6, and the cylinder, 0.6 high and centred at 1.9,
        // starts exactly there.
        Look(looks, "Bunker", active: false, (PrimitiveType.Cube, new Vector3(0f, 0.8f, 0f), new Vector3(3.4f, 1.6f, 3f), new Color(0.5f, 0.5f, 0.45f)),
            (PrimitiveType.Cylinder, new Vector3(0f, 1.9f, 0f), new Vector3(1.4f, 0.6f, 1.4f), new Color(0.4f, 0.42f, 0.38f)));
        Look(looks, "Fort", active: false, (PrimitiveType.Cube, new Vector3(0f, 1.1f, 0f), new Vector3(3.8f, 2.2f, 3.6f), new Color(0.45f, 0.47f, 0.5f)),
            (PrimitiveType.Cylinder, new Vector3(1.6f, 1.6f, 1.5f), new Vector3(0.9f, 3.2f, 0.9f), new Color(0.4f, 0.42f, 0.46f)),
            (PrimitiveType.Cylinder, new Vector3(-1.6f, 1.6f, 1.5f), new Vector3(0.9f, 3.2f, 0.9f), new Color(0.4f, 0.42f, 0.46f)));
        return switcher;
    }

    private static void Look(GameObject looks, string name, bool active, params (PrimitiveType Shape, Vector3 At, Vector3 Size, Color Color)[] parts)
    {
        var look = looks.AddChild(name);
        var animator = look.AddComponent<Animator>();
        animator.Controller = LookGraph;
        look.AddComponent<PackPose>().Animator = animator;
        foreach (var (shape, at, size, color) in parts)
        {
            SceneKit.Part(look, shape.ToString(), shape, at, size, color);
        }

        // Done last, once the look is fully built; only the look passed as active stays visible.
        look.SetActive(active);
    }

    private static GameObject BuildCar(GameObject root)
    {
        var car = root.AddChild("TransportCar");
        SceneKit.Part(car, "Bed", PrimitiveType.Cube, new Vector3(0f, 0.6f, 0f), new Vector3(3f, 0.5f, 5f), new Color(0.32f, 0.36f, 0.3f));
        SceneKit.Part(car, "Cab", PrimitiveType.Cube, new Vector3(0f, 1.2f, 2f), new Vector3(2.6f, 1f, 1.2f), new Color(0.28f, 0.32f, 0.26f));
        foreach (float x in new[] { -1.4f, 1.4f })
        {
            foreach (float z in new[] { -1.6f, 1.6f })
            {
                var wheel = SceneKit.Part(car, "Wheel", PrimitiveType.Cylinder, new Vector3(x, 0.4f, z), new Vector3(0.8f, 0.35f, 0.8f), new Color(0.1f, 0.1f, 0.1f));
                // The quarter turn lays the cylinder's axis along x, like an axle. With a diameter
                // of 0.8 and a centre at height 0.4, the wheel just reaches the ground.
                wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            }
        }

        car.SetActive(false);
        return car;
    }



    private static AnimatorGraph BuildLookGraph()
    {
        // The graph has a single looping state and no transitions, so this parameter only holds a
        // value on the animator and moves it to no other state.
        var graph = new AnimatorGraph("Base look").AddBool(BaseControl.CloseParameter);
        graph.AddState("Standing", 1f, loop: true);
        return graph;
    }

    private static AnimatorGraph BuildPulseGraph()
    {
        var graph = new AnimatorGraph("Base bar pulse");
        graph.AddState("Pulse", 0.3f);
        return graph;
    }
}
