using System.Globalization;
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The turret slots of the cities, their stage templates, and the two managers every slot shares (the pay ring
/// and build sound, the info panel). A slot's stage 0 is its opening area; stages 1 to 4 are the gun turret at
/// rows 0 to 3 of its kind, each but the last with an area that pays for the next.
///
/// A gun turret's layout (the turret finds its parts by it): child 0 the range object (range volume on the
/// turret range layer, both states, a faint ground mark so its visibility is reported), with the head under it
/// and the gun under the head; the radar disc beside it; the body, which carries the shadow switch, with its
/// shadow inside the stage; the info spot; and the area holder.
/// </summary>
public static class Turrets
{
    /// <summary>The gun turret: what a slot builds unless its city's plan says otherwise.</summary>
    public const string Kind = "GunTurretData";

    public const string CannonKind = "CannonTurretData";
    public const string RadiationKind = "RadiationTurretData";

    /// <summary>Turret stages after the opening one: rows 0 to 3 of the kind.</summary>
    public const int TurretStages = 4;

    /// <summary>
    /// The slots of every city, from its centre: about 6 units either side of the shared path's middle leg (the
    /// third, where a city has one, beyond the first along it), clear of the flag, the mine and the fields'
    /// spawners, posts, camps and prisons.
    /// </summary>
    public static readonly IReadOnlyList<Vector3> SlotPlaces = [new(-3f, 0f, 6f), new(6f, 0f, -2f), new(-9f, 0f, 0f)];

    /// <summary>
    /// The turret kinds by the name of their data: how the gun's shooter is made, its bullet, and the barrel's
    /// look. A gun's bullets cut each other's sound, a cannon's (the radiation turret's among them) do not.
    /// </summary>
    private static readonly Dictionary<string, TurretKind> Kinds = new(StringComparer.Ordinal)
    {
        [Kind] = new(static gun => gun.AddComponent<TurretBulletShoot>(), Guns.TurretBullet, "turret shot", 0.18f, 1f, Dark),
        [CannonKind] = new(static gun => gun.AddComponent<CanonBulletShoot>(), Shells.Cannon, "cannon shot", 0.38f, 0.8f, Dark),
        [RadiationKind] = new(static gun => gun.AddComponent<CanonBulletShoot>(), Shells.Radiation, "radiation shot", 0.32f, 0.7f, new Color(0.35f, 0.8f, 0.3f)),
    };

    /// <summary>The radar disc's width at scale 1; scaled to twice the range.</summary>
    public const float RadarWidth = RadarControl.DiscRadius * 2f;

    // The rings lie clear of the turret they build or upgrade, even as it turns, so its buyer never stands inside
    // it. The opening rings lie beside the turret's spot and the upgrade rings in front of the turret, apart, so a
    // buyer standing on after the build does not roll on into an upgrade; an ad ring keeps apart from its gold
    // ring, since both take the one shared fill.
    public static readonly Vector3 OpenAt = new(3.4f, 0f, 1f);
    public static readonly Vector3 OpenAdAt = new(-3.4f, 0f, 1f);
    private static readonly Vector3 UpgradeAt = new(0f, 0f, -3.4f);
    private static readonly Vector3 UpgradeAdAt = new(-3.4f, 0f, 0f);

    /// <summary>The last turret level the remote table has an upgrade-for-an-ad flag for.</summary>
    private const int LastAdLevel = 2;
    private static readonly Vector3 InfoAt = new(-2.8f, 0f, 0f);
    private const float InfoScale = 0.1f;
    private const float HeadHeight = 1.35f;

    private static readonly Color Steel = new(0.4f, 0.44f, 0.5f);
    private static readonly Color Dark = new(0.16f, 0.18f, 0.22f);
    private static readonly Color AreaBlue = new(0.35f, 0.75f, 1f);
    private static readonly Color[] HeadColors = [new(0.35f, 0.55f, 0.35f), new(0.3f, 0.45f, 0.7f), new(0.6f, 0.35f, 0.65f), new(0.85f, 0.6f, 0.2f)];

    /// <summary>The shot's recoil, played from the start at every shot.</summary>
    private static readonly AnimatorGraph RecoilGraph = BuildRecoilGraph();

    /// <summary>
    /// The stage templates of a slot of <paramref name="kind"/>, checked now: a kind missing from the data, or
    /// with fewer rows than the stages need, stops start-up naming it.
    /// </summary>
    public static IReadOnlyList<Prefab> Stages(GameAssets assets, string kind = Kind)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var data = assets.Turrets.FirstOrDefault(t => t.Name == kind)
            ?? throw new ContentException($"{GameAssets.TurretsFile}: no turret kind named '{kind}', which the turret slots build.");
        if (!Kinds.TryGetValue(kind, out var look))
        {
            throw new ContentException($"{GameAssets.TurretsFile}: turret '{kind}': field 'name': no turret is built for this kind (kinds: {string.Join(", ", Kinds.Keys)}).");
        }

        if (data.turretInfos.Length < TurretStages)
        {
            throw new ContentException($"{GameAssets.TurretsFile}: turret '{kind}': field 'turretInfos': the slots build {TurretStages} stages, found {data.turretInfos.Length} rows.");
        }

        var stages = new List<Prefab> { Opening(data) };
        for (int level = 0; level < TurretStages; level++)
        {
            stages.Add(Stage(data, look, level, last: level == TurretStages - 1));
        }

        return stages;
    }

    /// <summary>
    /// The slots of one city under its "Turret Areas", one per kind's stages in <paramref name="slots"/>, with ids
    /// "Turret_" plus the city and the slot's number; with <paramref name="firstOnlyAd"/> the first opens only
    /// for a rewarded ad while the remote switch allows it. With an attack-zone marker, the first slot carries
    /// the first city's hints: the guide line to the slot, then to the marker once its turret is built.
    /// </summary>
    public static void Slots(GameObject turretAreas, string city, IReadOnlyList<(TurretData Kind, IReadOnlyList<Prefab> Stages)> slots, bool firstOnlyAd = false, GameObject? attackMarker = null)
    {
        ArgumentNullException.ThrowIfNull(turretAreas);
        ArgumentNullException.ThrowIfNull(slots);
        if (slots.Count > SlotPlaces.Count)
        {
            throw new ContentException($"The city '{city}' asks for {slots.Count} turret slots; there are places for {SlotPlaces.Count}.");
        }

        for (int i = 0; i < slots.Count; i++)
        {
            var slot = turretAreas.AddChild($"TurretSlot{i + 1}");
            slot.Transform.LocalPosition = SlotPlaces[i];
            bool guided = i == 0 && attackMarker is not null;
            var save = guided ? slot.AddComponent<TurretSaveManagerTutorial>() : slot.AddComponent<TurretSaveManager>();
            if (guided)
            {
                slot.AddComponent<TutorialTurretOpen>()._attackvancas = attackMarker;
            }

            save._id = $"{TurretSaveManager.IdPrefix}{city}_{(i + 1).ToString(CultureInfo.InvariantCulture)}";
            save._turretData = slots[i].Kind;
            save._turrets = [.. slots[i].Stages];
            save.onlyAd = firstOnlyAd && i == 0;
        }
    }

    /// <summary>The pay ring's manager (with the build sound) and the info panel, under <paramref name="managers"/>.</summary>
    public static void BuildManagers(GameObject managers)
    {
        ArgumentNullException.ThrowIfNull(managers);
        var update = managers.AddChild("TurretUpdateManager");
        update.AddComponent<AudioSource>().Clip = new AudioClip("turret build", 0.5f);
        var holder = update.AddChild("TurretPayRing");
        var manager = update.AddComponent<TurretUpdateManager>();
        manager.slider = UpgradeAreas.Gauge(holder, UpgradeAreas.RingAt + new Vector3(0f, 1f, 0f));
        manager.sliderParent = holder;
        holder.SetActive(false);

        BuildInfoPanel(managers);
    }

    /// <summary>The opening stage: its root is the area holder, whose child 0 is the gold opening area.</summary>
    private static Prefab Opening(TurretData data) => new("TurretOpening", root =>
    {
        root.AddComponent<UpgradeAdControlManager>()._withAd = true;
        UpgradeAreas.Build<TurretOpenArea>(root, "TurretOpenArea", OpenAt, AreaBlue);
        UpgradeAreas.AdArea(root, "TurretOpenAd", OpenAdAt, firstOpen: true);

        // A ghost of the turret to come, where it will stand.
        SceneKit.Part(root, "Ghost", PrimitiveType.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(1.2f, 0.6f, 1.2f), Steel with { A = 0.35f });
    });

    /// <summary>The gun turret stage at row <paramref name="level"/> of <paramref name="data"/>; the last has no area to pay for a next.</summary>
    public static Prefab GunTurret(TurretData data, int level, bool last) => Stage(data, Kinds[Kind], level, last);

    /// <summary>A turret stage of <paramref name="kind"/>'s build at row <paramref name="level"/> of <paramref name="data"/>.</summary>
    private static Prefab Stage(TurretData data, TurretKind kind, int level, bool last) => new($"{data.Name}{level + 1}", root =>
    {
        var controller = root.AddComponent<TurretController>();
        controller._turretData = data;
        controller._turretLevel = level;

        var range = root.AddChild("Range");
        range.Layer = Layers.TurretRange;
        var volume = range.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = data.turretInfos[level].distance;
        var mark = range.AddComponent<MeshRenderer>();
        mark.Primitive = PrimitiveType.Cylinder;
        mark.Size = new Vector3(2.4f, 0.01f, 2.4f);
        mark.Color = new Color(1f, 1f, 1f, 0.12f);

        var head = range.AddChild("Head");
        head.Transform.LocalPosition = new Vector3(0f, HeadHeight, 0f);
        float size = 0.9f + (0.1f * level);
        SceneKit.Part(head, "Turret", PrimitiveType.Cube, Vector3.Zero, new Vector3(size, 0.6f, size), HeadColors[level % HeadColors.Length]);
        float bore = kind.Bore + (0.03f * level);
        var barrel = SceneKit.Part(head, "Barrel", PrimitiveType.Cylinder, new Vector3(0f, 0.05f, 0.25f + (kind.Length / 2f)), new Vector3(bore, kind.Length, bore), kind.Barrel);
        barrel.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var shooter = Gun(head, new Vector3(0f, 0.05f, 0.25f + kind.Length), kind);

        var normal = range.AddComponent<TurretNormalState>();
        normal._lookPoint = head.Transform;
        var attack = range.AddComponent<TurretAttackState>();
        attack._lookPoint = head.Transform;
        attack.Enabled = false;
        shooter.Enabled = false;

        var radar = root.AddChild("Radar");
        radar.AddComponent<RadarControl>();
        SceneKit.Part(radar, "Disc", PrimitiveType.Cylinder, new Vector3(0f, 0.015f, 0f), new Vector3(RadarWidth, 0.01f, RadarWidth), new Color(0.3f, 0.9f, 0.4f, 0.1f));

        var body = root.AddChild("Body");
        SceneKit.Part(body, "Pedestal", PrimitiveType.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(1.3f, 1f, 1.3f), Steel);
        SceneKit.Part(body, "Collar", PrimitiveType.Cylinder, new Vector3(0f, 1.02f, 0f), new Vector3(0.9f, 0.08f, 0.9f), Dark);
        for (int i = 0; i <= level; i++)
        {
            // One band per level, so a turret's level reads from afar.
            SceneKit.Part(body, "Band", PrimitiveType.Cylinder, new Vector3(0f, 0.2f + (0.16f * i), 0f), new Vector3(1.34f, 0.06f, 1.34f), Palette.Gold);
        }

        var shadow = root.AddChild("Shadow");
        SceneKit.Part(shadow, "Disc", PrimitiveType.Cylinder, new Vector3(0f, 0.01f, 0f), new Vector3(1.8f, 0.01f, 1.8f), new Color(0f, 0f, 0f, 0.35f));
        body.AddComponent<TurretShadow>()._shadow = shadow;

        var info = root.AddChild("Info");
        info.Layer = Layers.Area;
        info.Transform.LocalPosition = InfoAt;
        info.Transform.LocalScale = new Vector3(InfoScale);
        var spot = info.AddComponent<SphereCollider>();
        spot.IsTrigger = true;
        spot.Radius = 1f / InfoScale;
        info.AddComponent<TurretInfoControl>();
        SceneKit.Part(info, "Mark", PrimitiveType.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(16f, 0.2f, 16f), new Color(0.95f, 0.95f, 1f, 0.55f));
        var letter = SceneKit.WorldLabel(info, "Letter", Vector3.Zero, new Vector2(8f, 8f), 7f, Palette.Ink);
        letter.Transform.Parent!.LocalPosition = new Vector3(0f, 5f, 0f);
        letter.Bold = true;
        letter.Value = "i";

        if (!last)
        {
            var holder = root.AddChild("UpgradeHolder");
            holder.Transform.LocalPosition = UpgradeAt;
            holder.AddComponent<UpgradeAdControlManager>()._withAd = level <= LastAdLevel;
            UpgradeAreas.Build<TurretUpgrade>(holder, "TurretUpgrade", Vector3.Zero, Color.White);
            UpgradeAreas.AdArea(holder, "TurretUpgradeAd", UpgradeAdAt, firstOpen: false);
        }
    });

    /// <summary>The gun: its own child 0 is the muzzle; its resting bullets come after it.</summary>
    private static TurretShootControlBase Gun(GameObject head, Vector3 at, TurretKind kind)
    {
        var go = head.AddChild("Gun");
        go.Transform.LocalPosition = at;
        var source = go.AddComponent<AudioSource>();
        source.Clip = new AudioClip(kind.Sound, 0.12f);
        var animator = go.AddComponent<Animator>();
        animator.Controller = RecoilGraph;
        animator.Enabled = false;
        var muzzle = go.AddChild("Muzzle");
        var flash = SceneKit.Burst(muzzle, new Color(1f, 0.85f, 0.3f), count: 8, speed: 3f, lifetime: 0.15f, size: 0.14f, gravity: 0f);

        var shooter = kind.Shooter(go);
        shooter._bullet = kind.Bullet;
        shooter._shootPoint = muzzle.Transform;
        shooter._particle = flash;
        shooter._animator = animator;
        return shooter;
    }

    /// <summary>The one info panel: a card with the level, damage, fire delay and range, and a marker beside each value the next stage improves.</summary>
    private static void BuildInfoPanel(GameObject managers)
    {
        var panel = managers.AddChild("TurretInfoPanel");
        panel.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        panel.AddComponent<RectTransform>().SizeDelta = new Vector2(3.4f, 2.3f);
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var face = panel.AddChild("Face");
        face.AddComponent<RectTransform>().Stretch();
        var back = face.AddComponent<Image>();
        back.Color = Palette.PanelDark;
        back.Sprite = "rounded";
        back.RaycastTarget = false;

        var info = panel.AddComponent<TurretInfoCanvas>();
        info._canvasGroup = group;
        info._levelText = Row(face, "LEVEL", 0, out _);
        info._damageText = Row(face, "DAMAGE", 1, out info._damageUpgradeImage);
        info._fireRateText = Row(face, "FIRE_DELAY", 2, out info._fireRateUpgradeImage);
        info._distanceText = Row(face, "RANGE", 3, out info._distanceUpgradeImage);
        info._levelText.Color = Palette.Gold;
    }

    private static Text Row(GameObject face, string key, int index, out GameObject marker)
    {
        var anchor = new Vector2(0.5f, 1f);
        float y = -0.35f - (0.52f * index);
        var label = SceneKit.Label(face, key, anchor, new Vector2(-0.55f, y), new Vector2(2f, 0.45f), key, 0.3f, Color.White);
        label.Alignment = TextAlignment.Left;
        label.RaycastTarget = false;
        SceneKit.Localize(label, key);
        var value = SceneKit.Label(face, key + " Value", anchor, new Vector2(1.05f, y), new Vector2(0.8f, 0.45f), "0", 0.32f, Color.White);
        value.Bold = true;
        value.RaycastTarget = false;
        var arrow = SceneKit.Label(face, key + " Better", anchor, new Vector2(1.5f, y), new Vector2(0.3f, 0.45f), "▲", 0.3f, Palette.Money);
        arrow.RaycastTarget = false;
        marker = arrow.GameObject;
        marker.SetActive(false);
        return value;
    }

    private static AnimatorGraph BuildRecoilGraph()
    {
        var graph = new AnimatorGraph("Turret recoil");
        graph.AddState("Fire", 0.12f);
        return graph;
    }
}

/// <summary>One turret kind's build: its shooter on the gun object, its bullet, its shot's sound and its barrel (width, length, colour).</summary>
internal sealed record TurretKind(Func<GameObject, TurretShootControlBase> Shooter, Prefab Bullet, string Sound, float Bore, float Length, Color Barrel);
