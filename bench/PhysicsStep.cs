using System.Numerics;
using BenchmarkDotNet.Attributes;
using Conquest.Engine;

namespace Conquest.Bench;

/// <summary>Counts the trigger reports a zone hears.</summary>
public sealed class ZoneCounter : Component
{
    public long Reports { get; private set; }

    protected internal override void OnTriggerEnter(Collider other) => Reports++;

    protected internal override void OnTriggerStay(Collider other) => Reports++;

    protected internal override void OnTriggerExit(Collider other) => Reports++;
}

/// <summary>
/// Moves every mover from one physics-step hook: each walks straight at its own speed and turns back at the
/// edge of the area, through its body's move within the step.
/// </summary>
public sealed class MoverDriver : Component
{
    private Rigidbody[] _bodies = [];
    private Vector3[] _positions = [];
    private Vector3[] _velocities = [];
    private float _half;

    public void Drive(Rigidbody[] bodies, Vector3[] positions, Vector3[] velocities, float area)
    {
        _bodies = bodies;
        _positions = positions;
        _velocities = velocities;
        _half = area * 0.5f;
    }

    protected internal override void FixedUpdate()
    {
        float seconds = Time.DeltaTime;
        for (int i = 0; i < _bodies.Length; i++)
        {
            var p = _positions[i] + (_velocities[i] * seconds);
            if (MathF.Abs(p.X) > _half)
            {
                _velocities[i].X = -_velocities[i].X;
            }

            if (MathF.Abs(p.Z) > _half)
            {
                _velocities[i].Z = -_velocities[i].Z;
            }

            _positions[i] = p;
            _bodies[i].MovePosition(p);
        }
    }
}

public static class PhysicsScenes
{
    /// <summary>
    /// <paramref name="movers"/> spheres (radius 0.5) on kinematic bodies wandering at 2 to 12 units per second
    /// among <paramref name="zones"/> static trigger boxes (2 to 8 units wide, with a listener) in a square of
    /// <paramref name="area"/> units; started and running.
    /// </summary>
    public static World Crowd(int movers, int zones = 500, float area = 400f, int seed = 1)
    {
        var world = new World(seed: seed);
        var random = new Random(seed);
        float half = area * 0.5f;
        for (int i = 0; i < zones; i++)
        {
            var zone = world.CreateObject($"zone {i}");
            zone.Transform.Position = new Vector3(Next(random, -half, half), 0f, Next(random, -half, half));
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(Next(random, 2f, 8f), 2f, Next(random, 2f, 8f));
            box.IsTrigger = true;
            zone.AddComponent<ZoneCounter>();
        }

        var bodies = new Rigidbody[movers];
        var positions = new Vector3[movers];
        var velocities = new Vector3[movers];
        for (int i = 0; i < movers; i++)
        {
            var mover = world.CreateObject($"mover {i}");
            positions[i] = new Vector3(Next(random, -half, half), 0f, Next(random, -half, half));
            mover.Transform.Position = positions[i];
            bodies[i] = mover.AddComponent<Rigidbody>();
            bodies[i].IsKinematic = true;
            mover.AddComponent<SphereCollider>().Radius = 0.5f;
            float angle = Next(random, 0f, MathF.Tau);
            velocities[i] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * Next(random, 2f, 12f);
        }

        world.CreateObject("driver").AddComponent<MoverDriver>().Drive(bodies, positions, velocities, area);
        world.Step(0.02f);
        return world;
    }

    public static long ZoneReports(World world)
    {
        long total = 0;
        foreach (var root in world.Scenes.ActiveScene.GetRootObjects())
        {
            if (root.GetComponent<ZoneCounter>() is { } counter)
            {
                total += counter.Reports;
            }
        }

        return total;
    }

    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}

/// <summary>One physics step with contacts: movers on kinematic bodies among static trigger zones.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private World _world = null!;

    [Params(2_000, 4_000)]
    public int Movers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = PhysicsScenes.Crowd(Movers);
        for (int i = 0; i < 500; i++)
        {
            _world.Step(0.02f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Step() => _world.Step(0.02f);
}

public static class PhysicsLoadRuns
{
    /// <summary>
    /// Steady-state frames of one physics step each, at <paramref name="colliders"/> and at twice as many, at
    /// the same density: four in five are spheres on kinematic bodies, one in five a static trigger box, in a
    /// square that grows with the count (2,500 colliders to 400 x 400 units). The two worlds take turns in
    /// rounds, so a passing load on the machine hits both alike; each figure is the median round (the best is
    /// printed next to it), the bytes are over every measured frame.
    /// </summary>
    public static void PhysicsStep(int colliders, int warmupFrames, int framesPerRound, int rounds = 7)
    {
        var sizes = new[] { colliders, colliders * 2 };
        var worlds = sizes.Select(Crowd).ToArray();
        var times = new double[2][];
        var bytes = new long[2];
        var collections = new int[2];
        var reports = new long[2];
        for (int w = 0; w < 2; w++)
        {
            times[w] = new double[rounds];
            for (int i = 0; i < warmupFrames; i++)
            {
                worlds[w].Step(0.02f);
            }
        }

        for (int round = 0; round < rounds; round++)
        {
            for (int w = 0; w < 2; w++)
            {
                var world = worlds[w];
                long reportsBefore = PhysicsScenes.ZoneReports(world);
                var measured = Round.Of(world, framesPerRound);
                bytes[w] += measured.Bytes;
                collections[w] += measured.Collections;
                reports[w] += PhysicsScenes.ZoneReports(world) - reportsBefore;
                times[w][round] = measured.MsPerFrame;
            }
        }

        int frames = rounds * framesPerRound;
        for (int w = 0; w < 2; w++)
        {
            var sorted = times[w].Order().ToArray();
            Console.WriteLine($"physics step: {sizes[w]} colliders ({Movers(sizes[w])} spheres on kinematic bodies moved each step, {Zones(sizes[w])} trigger boxes), {Area(sizes[w]):F0} x {Area(sizes[w]):F0} units");
            Console.WriteLine($"  {sorted[rounds / 2]:F4} ms per step, best {sorted[0]:F4}; {worlds[w].Physics.ContactCount} pairs in contact, {(double)reports[w] / frames:F0} zone reports per step");
            Console.WriteLine($"  {(double)bytes[w] / frames:F1} bytes allocated per step (goal 0), {collections[w]} gen-0 collections");
            worlds[w].Dispose();
        }

        double ratio = Median(times[1]) / Median(times[0]);
        double bestRatio = times[1].Min() / times[0].Min();
        Console.WriteLine($"  twice the colliders at the same density cost {ratio:F2} times as much, best {bestRatio:F2} (goal at most 2.3)");
    }

    private static int Zones(int colliders) => colliders / 5;

    private static int Movers(int colliders) => colliders - Zones(colliders);

    private static float Area(int colliders) => 400f * MathF.Sqrt(colliders / 2_500f);

    private static World Crowd(int colliders) => PhysicsScenes.Crowd(Movers(colliders), Zones(colliders), Area(colliders));

    private static double Median(double[] values) => values.Order().ElementAt(values.Length / 2);
}
