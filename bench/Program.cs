/*
 * Picks what to measure from the command line and returns 0 when done, or 2 when it refuses to
 * start. The load runs sit in a table of names and delegates, so nothing is built until its turn
 * comes.
 */
using System.Diagnostics;
using BenchmarkDotNet.Running;
using Conquest.Bench;

// `dotnet run -c Release --project bench` runs the quick load runs; `-- --bdn [filters]` hands over to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "--bdn")
{
    BenchmarkSwitcher.FromAssembly(typeof(FrameDispatchBenchmark).Assembly).Run(args[1..]);
    return 0;
}

// An unoptimised build would give misleading times, so it is refused unless a debugger is
// attached.
if (!Debugger.IsAttached && typeof(Program).Assembly.GetCustomAttributes(false).OfType<DebuggableAttribute>().Any(a => a.IsJITOptimizerDisabled))
{
    Console.Error.WriteLine("Run the benchmarks in Release: dotnet run -c Release --project bench");
    return 2;
}

// Names given (dispatch, physics, visibility, fight) run only those runs.
var runs = new (string Name, Action Run)[]
{
    ("dispatch", () => LoadRuns.FrameDispatch(components: 10_000, warmupFrames: 200, measuredFrames: 2_000)),
    ("physics", () => PhysicsLoadRuns.PhysicsStep(colliders: 5_000, warmupFrames: 200, framesPerRound: 300)),
    ("visibility", () => VisibilityLoadRuns.Visibility(renderers: 500, warmupFrames: 200, measuredFrames: 2_000)),
    ("fight", () => CityFightLoadRuns.Fight(enemyCounts: [300, 600, 1_200, 2_400], warmupFrames: 4_000, framesPerRound: 300)),
};
// Checked before anything runs, so a mistyped second name fails at once; "--bdn" anywhere but
// first also lands here.
var unknown = args.Where(a => !runs.Any(r => r.Name == a)).ToArray();
if (unknown.Length > 0)
{
    Console.Error.WriteLine($"Unknown load run '{unknown[0]}'; the runs are: {string.Join(", ", runs.Select(r => r.Name))}.");
    return 2;
}

foreach (var (name, run) in runs)
{
    // Table order decides, so "fight dispatch" runs dispatch first, and a repeated name runs once.
    if (args.Length == 0 || args.Contains(name))
    {
        run();
    }
}

return 0;
