/*
 * Gives a soldier two sensor children, one per currency, through one generic method that varies
 * only the collector type, name, counter offset and colour. Each child gets a label and a sphere
 * trigger before its collector, which is then handed the label and its canvas group.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>The soldier's gold and money collectors: a pickup trigger each, with a "+N" counter over the head.</summary>
public static class Collectors
{
    public const float Reach = 2.2f;

    public static void Build(GameObject soldier)
    {
        Build<GoldCollector>(soldier, "GoldCollector", new Vector3(-0.6f, 3.1f, 0f), Palette.Gold);
        Build<MoneyCollector>(soldier, "MoneyCollector", new Vector3(0.6f, 3.1f, 0f), Palette.Money);
    }

    private static void Build<T>(GameObject soldier, string name, Vector3 counterAt, Color color)
        where T : CollectorBase, new()
    {
        var go = soldier.AddChild(name);
        go.Layer = Layers.Sensor;
        go.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        // The offset is added to the soldier's position unrotated, without the child's 0.5 lift: a
        // soldier at y 0 passes 3.1, not 3.6.
        var counter = SceneKit.WorldLabel(go, "Counter", soldier.Transform.Position + counterAt, new Vector2(1.6f, 0.7f), 0.6f, color);
        counter.Bold = true;
        // The label must have a parent; grouping there lets alpha 0 hide everything under it.
        var face = counter.Transform.Parent!.GameObject;
        var group = face.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = Reach;
        var collector = go.AddComponent<T>();
        collector._countText = counter;
        collector._canvasGroup = group;
        collector._timeCounter = 1f;
    }
}
