using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The nuke: a launcher that keeps <see cref="Height"/> units above the soldier (so a bomb falls for 2.5 s), the
/// bomb it drops, and the floor that stops the bomb: one flat volume tagged "Ground" under the whole chain, on a
/// layer that meets only the bomb's, so it is there whether or not a city's own ground is switched on, and wakes
/// no spawner. A bomb's origin is its nose, and the floor's top is the ground's level.
/// </summary>
public static class NukeLauncher
{
    public const float Height = 25f;

    private static readonly Color Olive = new(0.3f, 0.34f, 0.22f);
    private static readonly Color Stripe = new(0.95f, 0.8f, 0.2f);

    /// <summary>The bomb: its mesh above its nose, a small volume at the nose, and the blast it plays where it lands.</summary>
    public static readonly Prefab Bomb = new("Nuke", root =>
    {
        root.Layer = Layers.Bomb;
        var mesh = root.AddChild("Mesh");
        SceneKit.Part(mesh, "Body", PrimitiveType.Capsule, new Vector3(0f, 0.9f, 0f), new Vector3(0.7f, 1.8f, 0.7f), Olive);
        SceneKit.Part(mesh, "Band", PrimitiveType.Cylinder, new Vector3(0f, 1.1f, 0f), new Vector3(0.74f, 0.14f, 0.74f), Stripe);
        SceneKit.Part(mesh, "Fins", PrimitiveType.Cube, new Vector3(0f, 1.85f, 0f), new Vector3(1.2f, 0.35f, 0.08f), Olive);
        SceneKit.Part(mesh, "Fins2", PrimitiveType.Cube, new Vector3(0f, 1.85f, 0f), new Vector3(0.08f, 0.35f, 1.2f), Olive);
        var nose = root.AddComponent<SphereCollider>();
        nose.IsTrigger = true;
        nose.Radius = 0.05f;

        var blast = root.AddChild("Blast").AddComponent<ParticleEffect>();
        blast.Color = new Color(1f, 0.55f, 0.15f);
        blast.Count = 120;
        blast.Speed = 16f;
        blast.Lifetime = 1.4f;
        blast.ParticleSize = 1f;
        blast.Gravity = 0f;

        var nuke = root.AddComponent<Nuke>();
        nuke._mesh = mesh;
        nuke._particleSystem = blast;
        root.SetActive(false);
    });

    /// <summary>The launcher over <paramref name="soldier"/>, and the floor, its top at the ground's level, centred on <paramref name="floorCenter"/>.</summary>
    public static NukeControl Build(Scene scene, Transform soldier, Vector3 floorCenter, Vector2 floorSize)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(soldier);
        var launcher = scene.CreateObject("NukeLauncher");
        launcher.Transform.Position = soldier.Position + new Vector3(0f, Height, 0f);
        var hover = launcher.AddComponent<HoverAbove>();
        hover.Target = soldier;
        hover.Height = Height;
        var control = launcher.AddComponent<NukeControl>();
        control._nukePrefab = Bomb;

        var floor = scene.CreateObject("NukeFloor");
        floor.Tag = NukeControl.GroundTag;
        floor.Layer = Layers.NukeFloor;
        floor.Transform.Position = floorCenter;
        var volume = floor.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(floorSize.X, 1f, floorSize.Y);
        volume.Center = new Vector3(0f, -0.5f, 0f);
        return control;
    }
}
