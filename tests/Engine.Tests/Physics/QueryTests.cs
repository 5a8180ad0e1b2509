/*
 * Tests the Raycast and OverlapSphere queries on shapes placed through ContactRig. The entry test
 * runs from the Rays table: xUnit passes a row's name, and the test looks up the row, builds its
 * shape and compares the hit with values worked out by hand. The other two tests query one scene
 * repeatedly while changing masks, flags or the scene itself, so their statements depend on their
 * order.
 */
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The X and Z parts of a unit normal at 45 degrees, about 0.7071.
    /// </summary>
    private static readonly float Half = MathF.Sqrt(0.5f);

    /// <summary>A ray from the origin side along +Z to one shape: where it enters and the normal there.</summary>
    private static readonly Dictionary<string, (Action<ContactRig> Build, Vector3 Origin, float Distance, Vector3 Normal)> Rays = new()
    {
        ["a sphere, head on"] = (rig => rig.Sphere("shape", new(0f, 0f, 5f), radius: 1f), Vector3.Zero, 4f, -Vector3.UnitZ),
        ["a scaled sphere"] = (rig => rig.Sphere("shape", new(0f, 0f, 5f)).Transform.LocalScale = new(2f), Vector3.Zero, 4f, -Vector3.UnitZ),
        ["a box turned 45 degrees, on a slanted face"] = (
            rig => rig.Box("shape", new(0f, 0f, 5f), new(2f)).Transform.EulerAngles = new(0f, 45f, 0f),
            new(0.5f, 0f, 0f), 5.5f - MathF.Sqrt(2f), new(Half, 0f, -Half)),
        ["a lying capsule, on its side"] = (rig => LyingCapsule(rig), new(1f, 0f, 0f), 4.5f, -Vector3.UnitZ),
        ["a lying capsule, on its round end"] = (rig => LyingCapsule(rig), new(1.8f, 0f, 0f), 4.6f, new(0.6f, 0f, -0.8f)),
    };

    public static TheoryData<string> RayNames => [.. Rays.Keys];

    /// <summary>
    /// For the turned box, the near edge lies sqrt(2) before z = 5 and the face recedes by 0.5 at x
    /// = 0.5, so the ray enters at 5.5 - 1.4142 = 4.0858.
    /// </summary>
    [Theory]
    [MemberData(nameof(RayNames))]
    public void A_ray_reports_where_it_enters_a_shape_and_the_normal_there(string name)
    {
        using var rig = new ContactRig();
        var (build, origin, distance, normal) = Rays[name];
        build(rig);

        Assert.True(rig.Physics.Raycast(new Ray(origin, Vector3.UnitZ), 100f, out var hit));

        Assert.Equal("shape", hit.Collider.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.True(Vector3.Distance(origin + (Vector3.UnitZ * distance), hit.Point) < 1e-4f, $"point {hit.Point}");
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-4f, $"normal {hit.Normal}");
    }

    [Fact]
    public void A_ray_takes_the_nearest_collider_it_may_hit()
    {
        using var rig = new ContactRig();
        rig.Sphere("trigger", new(0f, 0f, 2f), trigger: true);
        rig.Box("crate", new(0f, 0f, 5f), Vector3.One).Layer = 3;
        rig.Sphere("ball", new(0f, 0f, 8f));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(rig.Physics.Raycast(ray, 100f, out var hit));
        // The trigger at z = 2 is nearer but is skipped by default; the crate's near face is at 5
        // - 0.5 = 4.5.
        Assert.Equal(("crate", 4.5f), (hit.Collider.GameObject.Name, hit.Distance));

        Assert.True(rig.Physics.Raycast(ray, 100f, out hit, hitTriggers: true));
        Assert.Equal("trigger", hit.Collider.GameObject.Name);

        Assert.True(rig.Physics.Raycast(ray, 100f, out hit, layerMask: ~(1 << 3)));
        Assert.Equal("ball", hit.Collider.GameObject.Name);

        Assert.False(rig.Physics.Raycast(ray, 4.4f, out _));

        // Starting inside the crate: the ray leaves it and meets the ball.
        Assert.True(rig.Physics.Raycast(new Ray(new(0f, 0f, 5f), Vector3.UnitZ), 100f, out hit));
        // The ball's near side is at z = 7.5, which is 2.5 from the start at z = 5.
        Assert.Equal(("ball", 2.5f), (hit.Collider.GameObject.Name, hit.Distance));

        // Queries see a collider where it is now, not where the last step left it.
        rig.Step();
        rig.World.CreateObject("late").AddComponent<SphereCollider>().Transform.Position = new(0f, 0f, 1f);
        Assert.True(rig.Physics.Raycast(ray, 100f, out hit));
        Assert.Equal("late", hit.Collider.GameObject.Name);
    }

    [Fact]
    public void OverlapSphere_fills_the_callers_list_in_registration_order()
    {
        using var rig = new ContactRig();
        var a = rig.Sphere("a", Vector3.Zero);
        rig.Box("b", new(1.4f, 0f, 0f), Vector3.One, trigger: true);
        rig.Sphere("far", new(3f, 0f, 0f));
        rig.Sphere("d", new(0f, 1f, 0f)).Layer = 5;
        // The list starts with an entry in it, so the count of 3 and the names below hold only if
        // the query clears it first.
        var results = new List<Collider> { a.Collider() };

        // The near face of b is at 1.4 - 0.5 = 0.9, inside the radius of 1 although its centre is
        // not.
        int count = rig.Physics.OverlapSphere(Vector3.Zero, 1f, results);
        Assert.Equal(3, count);
        Assert.Equal(["a", "b", "d"], Names(results));

        rig.Physics.OverlapSphere(Vector3.Zero, 1f, results, includeTriggers: false);
        Assert.Equal(["a", "d"], Names(results));

        // Triggers are included unless refused, the reverse of Raycast, so b is back and only
        // layer 5 drops out.
        rig.Physics.OverlapSphere(Vector3.Zero, 1f, results, layerMask: ~(1 << 5));
        Assert.Equal(["a", "b"], Names(results));

        // Switched off and on again, a collider counts as registered anew.
        a.Collider().Enabled = false;
        rig.Physics.OverlapSphere(Vector3.Zero, 1f, results);
        Assert.Equal(["b", "d"], Names(results));
        a.Collider().Enabled = true;
        rig.Physics.OverlapSphere(Vector3.Zero, 1f, results);
        Assert.Equal(["b", "d", "a"], Names(results));
    }

    private static GameObject LyingCapsule(ContactRig rig)
    {
        var capsule = rig.Capsule("shape", new(0f, 0f, 5f), 0.5f, 4f);
        // The turn about Z lays the long axis along X, with the end centres at x = -1.5 and 1.5. A
        // ray at x = 1.8 is 0.3 past one of them, so it enters 0.4 before z = 5, at 4.6, with
        // normal (0.3, 0, -0.4) / 0.5.
        capsule.Transform.EulerAngles = new(0f, 0f, 90f);
        return capsule;
    }

    private static List<string> Names(List<Collider> colliders) => colliders.Select(c => c.GameObject.Name).ToList();
}
