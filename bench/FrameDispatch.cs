using BenchmarkDotNet.Attributes;
using Conquest.Engine;

namespace Conquest.Bench;

/// <summary>A component with a frame hook and a physics-step hook that do almost nothing.</summary>
public sealed class Ticker : Component
{
    public int Ticks { get; private set; }

    protected internal override void FixedUpdate() => Ticks++;

    protected internal override void Update() => Ticks++;
}

public static class Worlds
{
    /// <summary>A world of <paramref name="components"/> tickers, one per object, started and running.</summary>
    public static World WithTickers(int components)
    {
        var world = new World();
        for (int i = 0; i < components; i++)
        {
            world.CreateObject($"ticker {i}").AddComponent<Ticker>();
        }

        world.Step(0.02f);
        return world;
    }
}

/// <summary>The engine's own cost of one frame with one physics step, for many components.</summary>
[MemoryDiagnoser]
public class FrameDispatchBenchmark
{
    private World _world = null!;

    [Params(1_000, 10_000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup() => _world = Worlds.WithTickers(Components);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Step(0.02f);
}

public static class LoadRuns
{
    /// <summary>Steady-state frames (one physics step each): time and bytes allocated per frame.</summary>
    public static void FrameDispatch(int components, int warmupFrames, int measuredFrames)
    {
        using var world = Worlds.WithTickers(components);
        for (int i = 0; i < warmupFrames; i++)
        {
            world.Step(0.02f);
        }

        var measured = Round.Of(world, measuredFrames);
        Console.WriteLine($"frame dispatch: {components} components with a frame and a physics-step hook, one physics step a frame");
        Console.WriteLine($"  {measured.MsPerFrame:F4} ms per frame (goal under 0.5 ms)");
        Console.WriteLine($"  {(double)measured.Bytes / measuredFrames:F1} bytes allocated per frame (goal 0), {measured.Collections} gen-0 collections");
    }
}
