using System.Diagnostics;
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Bench;

/// <summary>Moves every shape of the visibility load run a little each frame, so bounds change.</summary>
public sealed class Drifter : Component
{
    private float _phase;

    protected internal override void Update()
    {
        _phase += Time.DeltaTime;
        var p = Transform.Position;
        Transform.Position = p with { Y = MathF.Sin(_phase + p.X) };
    }
}

public static class VisibilityLoadRuns
{
    /// <summary>
    /// The engine's camera work per frame: the rig driving the main camera and the visibility pass over
    /// <paramref name="renderers"/> moving shapes seen by a main camera and a minimap, with particles and a
    /// trail. Time and bytes allocated per frame.
    /// </summary>
    public static void Visibility(int renderers, int warmupFrames, int measuredFrames)
    {
        using var world = new World(seed: 1);
        var main = world.CreateObject("main");
        main.Tag = Camera.MainCameraTag;
        main.AddComponent<Camera>();
        var rig = world.CreateObject("rig");
        rig.Transform.Position = new Vector3(0f, 30f, -20f);
        var virtualCamera = rig.AddComponent<VirtualCamera>();
        virtualCamera.LookAt = world.CreateObject("focus").Transform;
        var minimap = world.CreateObject("minimap");
        minimap.Transform.SetPositionAndRotation(new Vector3(0f, 50f, 10f), Rotations.Euler(90f, 0f, 0f));
        var map = minimap.AddComponent<Camera>();
        map.Orthographic = true;
        map.OrthographicSize = 15f;
        map.ViewportRect = new ViewRect(0.7f, 0.7f, 0.25f, 0.25f);

        for (int i = 0; i < renderers; i++)
        {
            var go = world.CreateObject($"shape {i}");
            go.Transform.Position = new Vector3((i % 25) - 12f, 0f, i / 25);
            go.AddComponent<MeshRenderer>().Primitive = (PrimitiveType)(i % 6);
            go.AddComponent<Drifter>();
        }

        var sparks = world.CreateObject("sparks").AddComponent<ParticleEffect>();
        sparks.Looping = true;
        sparks.Play();
        world.CreateObject("trail").AddComponent<TrailRenderer>();

        for (int i = 0; i < warmupFrames; i++)
        {
            world.Step(0.02f);
        }

        GC.Collect();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < measuredFrames; i++)
        {
            world.Step(0.02f);
        }

        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine($"visibility: {renderers} moving shapes, two cameras, a particle effect and a trail, one physics step a frame");
        Console.WriteLine($"  {clock.Elapsed.TotalMilliseconds / measuredFrames:F4} ms per frame, the whole frame (goal under 1 ms)");
        Console.WriteLine($"  {(double)bytes / measuredFrames:F1} bytes allocated per frame (goal 0)");
    }
}
