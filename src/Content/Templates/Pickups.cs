using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The pickups the pools copy: a trigger the collectors meet, the pickup's own component, an idle animation
/// (a turning coin or note) and the look. Inactive until a drop places and wakes them.
/// </summary>
internal static class Pickups
{
    private static readonly AnimatorGraph Idle = BuildIdle();

    public static readonly Prefab Gold = new("Gold", root => Build<Game.Gold>(root, PrimitiveType.Cylinder, new Vector3(0.55f, 0.12f, 0.55f), Palette.Gold, tilt: 90f));

    public static readonly Prefab Money = new("Money", root => Build<Game.Money>(root, PrimitiveType.Cube, new Vector3(0.65f, 0.1f, 0.38f), Palette.Money, tilt: 0f));

    private static void Build<T>(GameObject root, PrimitiveType shape, Vector3 size, Color color, float tilt)
        where T : Coin, new()
    {
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.45f;
        trigger.Center = new Vector3(0f, 0.4f, 0f);
        root.AddComponent<Animator>().Controller = Idle;
        root.AddComponent<T>();
        var spin = root.AddChild("Spin");
        spin.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        spin.AddComponent<Spinner>().DegreesPerSecond = 120f;
        var model = SceneKit.Part(spin, "Model", shape, Vector3.Zero, size, color);
        model.Transform.LocalEulerAngles = new Vector3(tilt, 0f, 0f);
        root.SetActive(false);
    }

    private static AnimatorGraph BuildIdle()
    {
        var graph = new AnimatorGraph("Pickup");
        graph.AddState("Idle", 1f, loop: true);
        return graph;
    }
}
