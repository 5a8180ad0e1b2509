using System.Numerics;
using Conquest.Engine;

namespace Conquest.Engine.Tests.Physics;

public class OverlapTests
{
    private static readonly float Root2 = MathF.Sqrt(2f);

    /// <summary>
    /// Pairs of static shapes (a trigger "a" and a solid "b") placed just inside and just outside touching, for
    /// every pair of shape kinds; a case passes when "a" hears "b" exactly when they touch.
    /// </summary>
    private static readonly Dictionary<string, (Action<ContactRig> Build, bool Touch)> Cases = new()
    {
        ["spheres 1.99 apart"] = (rig => Spheres(rig, 1.99f), true),
        ["spheres 2.01 apart"] = (rig => Spheres(rig, 2.01f), false),
        ["a sphere near a box corner, inside"] = (rig => SphereAtCorner(rig, 1.3f), true),
        ["a sphere near a box corner, outside"] = (rig => SphereAtCorner(rig, 1.4f), false),
        ["a sphere over a capsule's end, inside"] = (rig => SphereOverCapsule(rig, 0.6f, 1.7f), true),
        ["a sphere over a capsule's end, outside"] = (rig => SphereOverCapsule(rig, 0.9f, 1.8f), false),
        ["crossed capsules, inside"] = (rig => CrossedCapsules(rig, 0.99f), true),
        ["crossed capsules, outside"] = (rig => CrossedCapsules(rig, 1.01f), false),
        ["a capsule lying over a box, inside"] = (rig => CapsuleOverBox(rig, 1.49f), true),
        ["a capsule lying over a box, outside"] = (rig => CapsuleOverBox(rig, 1.51f), false),
        ["a tilted capsule past a box edge, inside"] = (rig => TiltedCapsuleAtEdge(rig, 0.49f), true),
        ["a tilted capsule past a box edge, outside"] = (rig => TiltedCapsuleAtEdge(rig, 0.51f), false),
        ["a box turned corner first to a box, inside"] = (rig => TurnedBoxes(rig, 1f + Root2 - 0.01f), true),
        ["a box turned corner first to a box, outside"] = (rig => TurnedBoxes(rig, 1f + Root2 + 0.01f), false),
        ["boxes edge on edge, inside"] = (rig => CrossedEdges(rig, 2.8f), true),
        ["boxes edge on edge, apart only across the edges"] = (rig => CrossedEdges(rig, 2.87f), false),
        ["a scaled sphere, inside"] = (rig => ScaledSphere(rig, 1.45f), true),
        ["a scaled sphere, outside"] = (rig => ScaledSphere(rig, 1.55f), false),
        ["a capsule stretched in height, inside"] = (rig => StretchedCapsule(rig, 2.49f), true),
        ["a capsule stretched in height, outside"] = (rig => StretchedCapsule(rig, 2.52f), false),
        ["a box under a turned, scaled parent, along its long side"] = (rig => BoxUnderParent(rig, new(0f, 0f, 1.95f)), true),
        ["a box under a turned, scaled parent, past its long side"] = (rig => BoxUnderParent(rig, new(0f, 0f, 2.05f)), false),
        ["a box under a turned, scaled parent, past its short side"] = (rig => BoxUnderParent(rig, new(1.05f, 0f, 0f)), false),
    };

    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Shapes_touch_exactly_when_they_overlap(string name)
    {
        using var rig = new ContactRig();
        var (build, touch) = Cases[name];
        build(rig);

        rig.Step();

        Assert.Equal(touch, rig.Transcript.Contains("a:T+b", StringComparison.Ordinal));
    }

    /// <summary>
    /// The grid must find every touching pair once, whatever the cell size: shapes of all kinds and sizes (some
    /// covering many cells, some too large for the grid) are checked against a test of every pair.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.7f)]
    [InlineData(40f)]
    public void The_grid_finds_every_touching_pair_exactly_once(float cellSize)
    {
        using var rig = new ContactRig();
        rig.Physics.GridCellSize = cellSize;
        var random = new Random(3);
        var colliders = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            var at = new Vector3(Next(random, -30f, 30f), Next(random, -2f, 2f), Next(random, -30f, 30f));
            float size = i % 25 == 0 ? Next(random, 20f, 60f) : Next(random, 0.2f, 3f);
            var go = (i % 3) switch
            {
                0 => rig.Sphere($"s{i}", at, radius: size * 0.5f, trigger: true),
                1 => rig.Box($"b{i}", at, new(size, Next(random, 0.2f, 3f), Next(random, 0.2f, 3f)), trigger: true),
                _ => rig.Capsule($"c{i}", at, size * 0.25f, size * 1.5f, trigger: true),
            };
            go.Transform.Rotation = Quaternion.Normalize(new Quaternion(Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f), 1f));
            colliders.Add(go.Collider());
        }

        rig.Step();

        var expected = new List<string>();
        for (int i = 0; i < colliders.Count; i++)
        {
            colliders[i].ComputeShape(out var a);
            for (int j = i + 1; j < colliders.Count; j++)
            {
                colliders[j].ComputeShape(out var b);
                if (Geometry.Overlaps(a, b, PhysicsWorld.ContactSkin))
                {
                    expected.Add($"{colliders[i].GameObject.Name}:T+{colliders[j].GameObject.Name}");
                    expected.Add($"{colliders[j].GameObject.Name}:T+{colliders[i].GameObject.Name}");
                }
            }
        }

        var reported = rig.Transcript.Split(' ').Order(StringComparer.Ordinal).ToList();
        Assert.True(expected.Count > 300, $"too few touching pairs to tell ({expected.Count / 2})");
        Assert.Equal(expected.Order(StringComparer.Ordinal), reported);
    }

    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));

    private static void Spheres(ContactRig rig, float apart)
    {
        rig.Sphere("a", Vector3.Zero, radius: 1f, trigger: true);
        rig.Sphere("b", new(apart, 0f, 0f), radius: 1f);
    }

    private static void SphereAtCorner(ContactRig rig, float at)
    {
        rig.Box("a", Vector3.Zero, new(2f), trigger: true);
        rig.Sphere("b", new(at, at, 0f));
    }

    /// <summary>A capsule of radius 0.5 whose segment ends at y = 1, and a sphere above and beside its end.</summary>
    private static void SphereOverCapsule(ContactRig rig, float sideways, float up)
    {
        rig.Capsule("a", Vector3.Zero, 0.5f, 3f, trigger: true);
        rig.Sphere("b", new(sideways, up, 0f));
    }

    private static void CrossedCapsules(ContactRig rig, float apart)
    {
        rig.Capsule("a", Vector3.Zero, 0.5f, 3f, trigger: true);
        rig.Capsule("b", new(0f, 0f, apart), 0.5f, 3f).Transform.EulerAngles = new(0f, 0f, 90f);
    }

    private static void CapsuleOverBox(ContactRig rig, float height)
    {
        rig.Box("a", Vector3.Zero, new(2f), trigger: true);
        rig.Capsule("b", new(0f, height, 0f), 0.5f, 4f).Transform.EulerAngles = new(0f, 0f, 90f);
    }

    /// <summary>
    /// A capsule tilted 45 degrees about Z whose segment passes the box's top-right edge (at x = 1, y = 1) at
    /// a right angle, <paramref name="gap"/> away from it.
    /// </summary>
    private static void TiltedCapsuleAtEdge(ContactRig rig, float gap)
    {
        rig.Box("a", Vector3.Zero, new(2f), trigger: true);
        float along = (gap / Root2) + 1f;
        rig.Capsule("b", new(along, along, 0f), 0.5f, 6f).Transform.EulerAngles = new(0f, 0f, 45f);
    }

    private static void TurnedBoxes(ContactRig rig, float apart)
    {
        rig.Box("a", Vector3.Zero, new(2f), trigger: true);
        rig.Box("b", new(apart, 0f, 0f), new(2f)).Transform.EulerAngles = new(0f, 45f, 0f);
    }

    /// <summary>
    /// One box turned about X (an edge along X on top) under one turned about Z (an edge along Z below): only
    /// the cross of the two edges separates them once the centres are more than 2 * sqrt(2) apart. The pair is
    /// tilted as a whole so that this axis is none of the world's.
    /// </summary>
    private static void CrossedEdges(ContactRig rig, float apart)
    {
        var tilt = rig.World.CreateObject("tilt");
        tilt.Transform.EulerAngles = new(30f, 20f, 10f);
        rig.Box("a", Vector3.Zero, new(2f), trigger: true, parent: tilt.Transform).Transform.LocalEulerAngles = new(45f, 0f, 0f);
        var b = rig.Box("b", Vector3.Zero, new(2f), parent: tilt.Transform);
        b.Transform.LocalPosition = new(0f, apart, 0f);
        b.Transform.LocalEulerAngles = new(0f, 0f, 45f);
    }

    private static void ScaledSphere(ContactRig rig, float apart)
    {
        rig.Sphere("a", Vector3.Zero, trigger: true).Transform.LocalScale = new(2f);
        rig.Sphere("b", new(apart, 0f, 0f));
    }

    /// <summary>A capsule of height 2 stretched twice in Y: its segment ends at y = 1.5.</summary>
    private static void StretchedCapsule(ContactRig rig, float height)
    {
        rig.Capsule("a", Vector3.Zero, 0.5f, 2f, trigger: true).Transform.LocalScale = new(1f, 2f, 1f);
        rig.Sphere("b", new(0f, height, 0f));
    }

    /// <summary>A unit box under a parent turned 90 degrees about Y and stretched 3 times in X: 3 long along Z.</summary>
    private static void BoxUnderParent(ContactRig rig, Vector3 sphereAt)
    {
        var parent = rig.World.CreateObject("parent");
        parent.Transform.EulerAngles = new(0f, 90f, 0f);
        parent.Transform.LocalScale = new(3f, 1f, 1f);
        rig.Box("a", Vector3.Zero, Vector3.One, trigger: true, parent: parent.Transform);
        rig.Sphere("b", sphereAt);
    }
}
