using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The city templates, loaded by the resource name "Levels/" plus a city's name. A city is a square ground of
/// <see cref="HalfSize"/> around its centre; its entry (and wall) faces -Z, its flag and attack zone stand at its
/// exit on +Z, where the shared path leaves for the next city. Each is built from its plan (in CityPlans.cs), and
/// enemy cities grow harder along the chain.
///
/// The city object's children, in this order (the stage switcher on the city object counts on the first two):
/// 0 the ground as the enemy holds it, 1 the conquered ground (hidden until the flag is taken), then the ground
/// volume, the name label, the wall, the fences, the enemy area, the flag, the gold mine and the turret areas.
/// </summary>
public static partial class Cities
{
    public const string ResourceFolder = CityLoadControl.ResourceFolder;

    /// <summary>Half the side of a city's ground.</summary>
    public const float HalfSize = 20f;

    public const string PrisonKind = "PrisonData";

    /// <summary>Where the attack zone (and so the gate point) stands, from the city's centre: on the shared path.</summary>
    public static readonly Vector3 Gate = new(0f, 0f, HalfSize + 2f);

    /// <summary>Where the shared path passes inside a city, from its centre, in the order it runs.</summary>
    public static readonly Vector3[] PathPoints = [new(0f, 0f, -HalfSize - 4f), new(-8f, 0f, -8f), new(8f, 0f, 8f), Gate];

    /// <summary>Where the flag stands, from the city's centre: left of the path, which bends right on its way to the gate, so the base's car passes the pole well clear.</summary>
    public static readonly Vector3 FlagAt = new(-3f, 0f, HalfSize - 2f);

    private static readonly Color Conquered = new(0.36f, 0.66f, 0.4f);
    private static readonly Color WallColor = new(0.55f, 0.5f, 0.46f);
    private static readonly Color FenceColor = new(0.48f, 0.36f, 0.26f);
    private static readonly Color TentColor = new(0.78f, 0.2f, 0.18f);
    private static readonly Color EnemyRed = new(0.9f, 0.12f, 0.12f);
    private static readonly Color PlayerBlue = new(0.16f, 0.42f, 0.92f);

    /// <summary>Registers every city's template under "Levels/" plus its name.</summary>
    public static void Register(Resources resources, GameAssets assets)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(assets);
        for (int i = 0; i < Plans.Count; i++)
        {
            resources.Register(ResourceFolder + Plans[i].Name, Template(Plans[i], i, assets));
        }
    }

    /// <summary>The template of one city; inactive, so its hooks run once it has been put in its place.</summary>
    public static Prefab Template(CityPlan plan, int index, GameAssets assets)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(assets);
        // Every kind the city fields is looked up here, at registration, so a missing one stops start-up.
        string askedBy = $"the city '{plan.Name}'";
        var waves = plan.Waves.Select(w => (w, EnemyKinds.Wave(assets.Enemy(w.Enemy, askedBy), assets, askedBy))).ToList();
        var groupKinds = plan.Groups.Select(g => (assets.Enemy(g.Enemy, askedBy), EnemyKinds.Of(g.Enemy, askedBy))).ToList();
        var prisons = plan.Prisons.Select(p => (p, p.Natives.Select(n => Natives.Kind(n, assets, askedBy)).ToList())).ToList();
        var prisonData = prisons.Count > 0 ? assets.Enemy(PrisonKind, askedBy) : null;
        var turretSlots = plan.Turrets.Select(kind => (assets.Turret(kind, askedBy), Turrets.Stages(assets, kind))).ToList();
        return new Prefab(plan.Name, root =>
        {
            bool start = index == 0;
            var save = root.AddComponent<SaveManager>();
            save._id = CityControl.StageKeyPrefix + plan.Name;

            // The city's stages are its first two children, the ground's look and then the conquered ground; the
            // rest of the city follows them and is never a stage.
            save._stageCount = 2;

            var enemyGround = index == 0 ? Conquered : Palette.Ground(index);
            Plane(root, "Ground Look", Vector3.Zero, enemyGround);
            var conquered = root.AddChild("Conquered Ground");
            var blend = Plane(conquered, "Blend", new Vector3(0f, 0.005f, 0f), enemyGround);

            // Drawn conquered until the blend starts: a city loaded already conquered shows this stage as it is.
            blend.Material.BlendColor = Conquered;
            blend.Material.WithFloat(WinGroundControl.BlendProperty, 1f);
            var blender = blend.GameObject.AddComponent<WinGroundControl>();
            conquered.SetActive(false);

            var ground = root.AddChild("Ground");
            ground.Tag = SpawnEnemy.GroundTag;
            ground.Layer = Layers.Ground;
            var volume = ground.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = new Vector3(HalfSize * 2f, 1f, HalfSize * 2f);
            volume.Center = new Vector3(0f, -0.5f, 0f);

            var label = SceneKit.WorldLabel(root, "CityName", new Vector3(0f, 2.5f, 0f), new Vector2(12f, 2f), 1.4f, Color.White);
            label.Bold = true;
            var binding = root.AddComponent<LocalizedTextBinding>();
            binding.Target = label;

            var wall = Wall(root, "Wall", new Vector3(0f, 0f, -HalfSize - 1f), new Vector3((HalfSize * 2f) + 3f, 3f, 1f), WallColor);
            var fences = root.AddChild("Fences");
            Wall(fences, "Left", new Vector3(-HalfSize - 1.5f, 0f, 0f), new Vector3(1f, 2f, 50f), FenceColor);
            Wall(fences, "Right", new Vector3(HalfSize + 1.5f, 0f, 0f), new Vector3(1f, 2f, 50f), FenceColor);

            var enemyArea = root.AddChild("Enemy Area");
            BuildEnemyArea(enemyArea, plan, waves, groupKinds, assets);

            // Every awake enemy hears the nuke: its room is made with the city, not as the crowd grows.
            EventManager.OnCompletedNuke.EnsureCapacity(EventManager.OnCompletedNuke.ListenerCount + plan.Enemies);
            foreach (var (prison, natives) in prisons)
            {
                BuildPrison(enemyArea, prison, prisonData!, natives);
            }

            enemyArea.SetActive(false);

            var flag = BuildFlag(root, plan.Name, index);
            var turrets = root.AddChild("Turret Areas").AddComponent<TurretAreas>();
            Turrets.Slots(turrets.GameObject, plan.Name, turretSlots, plan.FirstSlotOnlyAd, start ? AttackMarker(root) : null);
            MiniMapTile(root);
            turrets.GameObject.SetActive(false);

            var city = root.AddComponent<CityControl>();
            city._cityName = label;
            city._groundMesh = volume;
            city._wall = wall;
            city._enemyArea = enemyArea;
            city.flag = flag.GameObject;
            city._turretAreas = turrets;
            city.winGroundControl = blender;
            root.SetActive(false);
        });
    }

    private static void BuildEnemyArea(GameObject area, CityPlan plan, List<(WavePlan Plan, Prefab Template)> waves, List<(EnemyData Data, EnemyKinds.Builder Build)> groupKinds, GameAssets assets)
    {
        // Spawners at one place share one object, so it pops away only when the last of its waves is done.
        foreach (var place in waves.GroupBy(w => w.Plan.At))
        {
            var barracks = area.AddChild("Barracks");
            barracks.Transform.LocalPosition = place.Key;
            barracks.Layer = Layers.Spawner;
            Trigger(barracks, new Vector3(2.5f, 2f, 2.5f));
            SceneKit.Part(barracks, "Hut", PrimitiveType.Cube, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), new Color(0.45f, 0.3f, 0.26f));
            SceneKit.Part(barracks, "Roof", PrimitiveType.Cone, new Vector3(0f, 2.6f, 0f), new Vector3(3.6f, 1.2f, 3.6f), TentColor);
            foreach (var (wave, template) in place)
            {
                var spawner = barracks.AddComponent<SpawnEnemy>();
                spawner._enemyType = template;
                spawner._enemyCount = wave.Count;
                spawner._spawnDelay = wave.Delay;
                spawner._startTime = wave.Start;
                spawner._pool = WavePool(barracks, template, wave.Count);
            }
        }

        for (int g = 0; g < plan.Groups.Length; g++)
        {
            var group = plan.Groups[g];
            var post = area.AddChild(group.Idle ? "Guard Post" : "Camp");
            post.Transform.LocalPosition = group.At;
            post.Layer = Layers.Spawner;
            Trigger(post, new Vector3(2f, 2f, 2f));
            var mark = post.AddComponent<MeshRenderer>();
            mark.Primitive = PrimitiveType.Cylinder;
            mark.Size = new Vector3(group.Idle ? 4.5f : 5f, 0.05f, group.Idle ? 4.5f : 5f);
            mark.Color = new Color(0.6f, 0.2f, 0.16f, 0.55f);
            if (group.Idle)
            {
                post.AddComponent<IdleEnemySpawn>();
            }
            else
            {
                post.AddComponent<FreeEnemiesSpawn>();
            }

            // Asleep: the enemy component off, and its body collider with it, until the spawner wakes them.
            var (data, build) = groupKinds[g];
            for (int i = 0; i < group.Count; i++)
            {
                float angle = (MathF.Tau * i / group.Count) + (g * 0.7f);
                var waiting = post.AddChild("Stickman");
                waiting.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 1.8f, 0f, MathF.Sin(angle) * 1.8f);
                waiting.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
                build(waiting, data, group.Idle, assets).Enabled = false;
            }
        }

        SceneKit.Part(area, "Tent A", PrimitiveType.Cone, new Vector3(-15f, 1f, -14f), new Vector3(3f, 2f, 3f), TentColor);
        SceneKit.Part(area, "Tent B", PrimitiveType.Cone, new Vector3(15f, 1f, 2f), new Vector3(3f, 2f, 3f), TentColor);
        SceneKit.Part(area, "Banner", PrimitiveType.Cube, new Vector3(-4f, 2.4f, 12f), new Vector3(1.4f, 0.9f, 0.05f), EnemyRed);
        SceneKit.Part(area, "Banner Pole", PrimitiveType.Cylinder, new Vector3(-4.8f, 1.5f, 12f), new Vector3(0.1f, 3f, 0.1f), WallColor);
    }

    /// <summary>
    /// A wave's pool, filled with every enemy the wave sends: copied with the city, when it loads, rather than one
    /// by one while the fight runs, where each copy would stall its frame and leave garbage behind.
    /// </summary>
    private static GameObject WavePool(GameObject barracks, Prefab template, int count)
    {
        var pool = barracks.AddChild("Pool");
        for (int i = 0; i < count; i++)
        {
            barracks.World.Instantiate(template, pool.Transform).GetComponent<EnemyBase>()!.SetInfo(pool);
        }

        return pool;
    }

    /// <summary>A prison alone in its yard, which wakes it when the ground reaches it and goes with it.</summary>
    private static void BuildPrison(GameObject area, PrisonPlan plan, EnemyData data, List<Prefab> natives)
    {
        var yard = area.AddChild("Prison Yard");
        yard.Transform.LocalPosition = plan.At;
        yard.Layer = Layers.Spawner;
        Trigger(yard, new Vector3(2f, 2f, 2f));
        var mark = yard.AddComponent<MeshRenderer>();
        mark.Primitive = PrimitiveType.Cylinder;
        mark.Size = new Vector3(4.4f, 0.05f, 4.4f);
        mark.Color = new Color(0.35f, 0.3f, 0.26f, 0.7f);
        yard.AddComponent<IdleEnemySpawn>();
        EnemyKinds.Prison(yard, data, natives).Enabled = false;
    }

    private static Flag BuildFlag(GameObject city, string name, int index)
    {
        bool start = index == 0;
        var go = city.AddChild("Flag");
        go.Transform.LocalPosition = FlagAt;
        go.Layer = Layers.Zone;
        var trigger = go.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1.2f;
        trigger.Height = 4f;
        trigger.Center = new Vector3(0f, 2f, 0f);
        trigger.Enabled = false;

        SceneKit.Part(go, "Pole", PrimitiveType.Cylinder, new Vector3(0f, 2.25f, 0f), new Vector3(0.14f, 4.5f, 0.14f), new Color(0.85f, 0.85f, 0.88f));
        SceneKit.Part(go, "Base", PrimitiveType.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(1.2f, 0.2f, 1.2f), WallColor);

        // The flag's stages: the enemy's flag until the capture, the player's after it.
        var stages = go.AddChild("Stages");
        var stageSave = stages.AddComponent<SaveManager>();
        stageSave._id = Flag.StageKeyPrefix + name;
        GameObject? red = null;
        if (!start)
        {
            red = Cloth(stages.AddChild("Enemy Flag"), "Red", EnemyRed);
        }

        var playerStage = stages.AddChild("Player Flag");
        var blue = Cloth(playerStage, "Blue", PlayerBlue);
        if (!start)
        {
            playerStage.SetActive(false);
        }

        var zone = BuildAttackZone(go, Gate - FlagAt);

        var gate = go.AddChild("Gate");
        gate.Tag = "GatePoint";
        gate.Layer = Layers.Zone;
        var gateTrigger = gate.AddComponent<SphereCollider>();
        gateTrigger.IsTrigger = true;
        gateTrigger.Radius = 0.75f;

        var mine = Mines.Build(city, new Vector3(-7f, 0f, HalfSize - 4f), look: index % Mines.Looks);

        var flag = go.AddComponent<Flag>();
        flag._flagRed = red;
        flag._flagBlue = blue;
        flag._collider = trigger;
        flag._attackCanvas = zone.GameObject;
        flag._gatePoint = gate;
        flag._saveManager = stageSave;
        flag._goldMine = mine;
        go.SetActive(false);
        return flag;
    }

    /// <summary>
    /// The first city's ATTACK marker over its attack zone, hidden until the tutorial's hint shows it: a sign
    /// turned to the camera and an arrow pointing down at the ring. It is its own object, not the flag's zone,
    /// which the flag shows and hides by its own rules.
    /// </summary>
    private static GameObject AttackMarker(GameObject city)
    {
        var marker = city.AddChild("Attack Marker");
        marker.Transform.LocalPosition = Gate;
        var arrow = SceneKit.Part(marker, "Arrow", PrimitiveType.Cone, new Vector3(0f, 3.6f, 0f), new Vector3(0.9f, 1.2f, 0.9f), new Color(0.98f, 0.78f, 0.2f));
        arrow.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        var sign = marker.AddChild("Sign");
        sign.Transform.LocalPosition = new Vector3(0f, 5.2f, 0f);
        sign.AddComponent<LookCamera>();
        var label = SceneKit.WorldLabel(sign, "Label", sign.Transform.Position, new Vector2(5f, 1.4f), 1.1f, new Color(0.98f, 0.78f, 0.2f));
        label.Bold = true;
        SceneKit.Localize(label, "ATTACK");
        marker.SetActive(false);
        return marker;
    }

    /// <summary>The city's tile on the minimap (city/"MiniMap"/"Tile"), on the layer only the minimap camera draws.</summary>
    private static void MiniMapTile(GameObject city)
    {
        var minimap = city.AddChild("MiniMap");
        var tile = minimap.AddChild("Tile");
        tile.Layer = Layers.MiniMap;
        tile.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var mesh = tile.AddComponent<MeshRenderer>();
        mesh.Primitive = PrimitiveType.Cube;
        mesh.Size = new Vector3(HalfSize * 1.6f, 0.1f, HalfSize * 1.6f);
        mesh.Color = new Color(0.98f, 0.78f, 0.2f, 0.75f);
        mesh.Enabled = false;
        var animator = tile.AddComponent<Animator>();
        animator.Controller = WonTileGraph;
        animator.Enabled = false;
        tile.AddComponent<GroundOnMiniMap>();
        var pose = tile.AddComponent<MiniMapTilePose>();
        pose.Animator = animator;
        pose.Tile = mesh;
    }

    private static readonly AnimatorGraph WonTileGraph = BuildWonTileGraph();

    private static AnimatorGraph BuildWonTileGraph()
    {
        var graph = new AnimatorGraph("Won city tile");
        graph.AddState("Won", 1.2f);
        return graph;
    }

    /// <summary>A flag's cloth near the top of the pole, the height it is raised to.</summary>
    private static GameObject Cloth(GameObject stage, string name, Color color)
    {
        var cloth = stage.AddChild(name);
        cloth.Transform.LocalPosition = new Vector3(0f, Flag.RaisedHeight, 0f);
        cloth.AddComponent<FlagAnimControl>();
        SceneKit.Part(cloth, "Cloth", PrimitiveType.Cube, new Vector3(0.65f, 0.6f, 0f), new Vector3(1.2f, 0.8f, 0.05f), color);
        return cloth;
    }

    /// <summary>The attack zone: a ring on the ground whose inside fills as the soldier stands in it.</summary>
    private static AttackCanvas BuildAttackZone(GameObject flag, Vector3 at)
    {
        var go = flag.AddChild("Attack Zone");
        go.Transform.LocalPosition = at;
        go.Layer = Layers.Zone;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 2f;
        trigger.Center = new Vector3(0f, 0.5f, 0f);

        SceneKit.Part(go, "Ring", PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(4.4f, 0.02f, 4.4f), new Color(1f, 1f, 1f, 0.85f));
        SceneKit.Part(go, "Inside", PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(3.8f, 0.02f, 3.8f), new Color(0.15f, 0.2f, 0.3f, 0.6f));
        var fillDisc = go.AddChild("Fill");
        fillDisc.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        var fillMesh = fillDisc.AddComponent<MeshRenderer>();
        fillMesh.Primitive = PrimitiveType.Cylinder;
        fillMesh.Size = new Vector3(3.8f, 0.02f, 3.8f);
        fillMesh.Color = new Color(0.98f, 0.78f, 0.2f, 0.9f);

        // The ring's gauge over the zone, facing the camera.
        var gauge = go.AddChild("Gauge");
        gauge.Transform.LocalPosition = new Vector3(0f, 2.6f, 0f);
        gauge.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        gauge.AddComponent<RectTransform>().SizeDelta = new Vector2(1.4f, 1.4f);
        var back = gauge.AddChild("Back");
        back.AddComponent<RectTransform>().Stretch();
        var ring = back.AddComponent<Image>();
        ring.Color = new Color(0.98f, 0.9f, 0.6f);
        ring.Sprite = "ring";
        var ringImage = gauge.AddChild("Fill");
        var fillRect = ringImage.AddComponent<RectTransform>();
        fillRect.Stretch();
        fillRect.SizeDelta = new Vector2(-0.3f, -0.3f); // inside the ring
        var slider = ringImage.AddComponent<Image>();
        slider.Sprite = "disc";
        slider.Color = new Color(0.98f, 0.78f, 0.2f);
        slider.Type = ImageType.Filled;
        slider.FillMethod = FillMethod.Radial360;
        slider.FillAmount = 0f;
        fillDisc.AddComponent<GroundFill>().Source = slider;

        var zone = go.AddComponent<AttackCanvas>();
        zone._slider = slider;
        go.SetActive(false);
        return zone;
    }

    private static MeshRenderer Plane(GameObject parent, string name, Vector3 at, Color color)
    {
        var go = parent.AddChild(name);
        go.Transform.LocalPosition = at;
        var plane = go.AddComponent<MeshRenderer>();
        plane.Primitive = PrimitiveType.Plane;
        plane.Size = new Vector3(HalfSize * 2f, 0f, HalfSize * 2f);
        plane.Color = color;
        return plane;
    }

    private static GameObject Wall(GameObject parent, string name, Vector3 at, Vector3 size, Color color)
    {
        var go = parent.AddChild(name);
        go.Transform.LocalPosition = at + new Vector3(0f, size.Y / 2f, 0f);
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.Primitive = PrimitiveType.Cube;
        mesh.Size = size;
        mesh.Color = color;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    private static void Trigger(GameObject on, Vector3 size)
    {
        var box = on.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
    }

}
