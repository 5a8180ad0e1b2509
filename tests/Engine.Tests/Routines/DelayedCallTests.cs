/*
 * Pins down how a component's named delayed calls behave: when they run, in what order, and what
 * removes them. The tests arm calls with Invoke, drive the world by hand in fixed frame lengths,
 * then compare the log kept by Caller with frame numbers worked out beforehand. SpecialCaller
 * replaces one target method, while Rearming counts its calls instead of logging them.
 */
using Conquest.Engine;

namespace Conquest.Engine.Tests.Routines;

public class DelayedCallTests
{
    [Fact]
    public void Calls_run_by_due_time_then_in_the_order_they_were_scheduled()
    {
        using var world = new World();
        var caller = world.CreateObject("caller").AddComponent<Caller>();
        caller.Invoke(nameof(Caller.A), 0.5f);
        caller.Invoke(nameof(Caller.B), 0.5f);
        // 0.2 s is two frames of 0.1 s, so C and the second A are due in frame 2, ahead of calls
        // armed earlier. Within that frame C precedes A because it was armed first.
        caller.Invoke(nameof(Caller.C), 0.2f);
        caller.Invoke(nameof(Caller.A), 0.2f);

        world.StepSeconds(0.4f, 0.1f);
        Assert.Equal(["C@2", "A@2"], caller.Calls);
        world.StepSeconds(0.1f, 0.1f);
        Assert.Equal(["C@2", "A@2", "A@5", "B@5"], caller.Calls);
    }

    public static TheoryData<string, Action<Caller>, float, bool> Fates => new()
    {
        // case, what happens right after scheduling A in 0.3 s, time scale, whether A runs within 1 s
        { "plain", _ => { }, 1f, true },
        { "component disabled", c => c.Enabled = false, 1f, true },
        { "object deactivated", c => c.GameObject.SetActive(false), 1f, true },
        { "cancelled by name", c => c.CancelInvoke(nameof(Caller.A)), 1f, false },
        { "all cancelled", c => c.CancelInvoke(), 1f, false },
        { "other name cancelled", c => c.CancelInvoke(nameof(Caller.B)), 1f, true },
        { "component destroyed", c => c.World.Destroy(c), 1f, false },
        { "paused", _ => { }, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Fates))]
    public void A_delayed_call_survives_disabling_but_not_cancelling_destroying_or_a_pause(string name, Action<Caller> then, float scale, bool runs)
    {
        using var world = new World();
        var caller = world.CreateObject(name).AddComponent<Caller>();
        caller.Invoke(nameof(Caller.A), 0.3f);
        Assert.True(caller.IsInvoking(nameof(Caller.A)));
        // Destroying is deferred to the end of a frame, which still comes before frame 3, where
        // the call falls due.
        then(caller);
        world.Time.TimeScale = scale;

        world.StepSeconds(1f, 0.1f);

        Assert.Equal(runs, caller.Calls.Count == 1);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void The_most_derived_method_of_the_name_is_called_and_an_unknown_name_is_reported()
    {
        using var world = new World();
        var caller = world.CreateObject("caller").AddComponent<SpecialCaller>();

        caller.Invoke(nameof(Caller.A), 0f);
        // An unknown name does not throw here. It shows up as one error entry during the steps,
        // and the call is then dropped.
        caller.Invoke("Missing", 0f);
        world.Step(0.01f);
        world.Step(0.01f);

        Assert.Equal(["special A"], caller.Calls);
        Assert.Single(world.Errors(), e => e.Contains("Missing") && e.Contains("'caller'"));
        Assert.False(caller.IsInvoking());
    }

    [Fact]
    public void A_call_that_rearms_itself_and_a_call_that_throws_leave_the_rest_running()
    {
        using var world = new World();
        var caller = world.CreateObject("caller").AddComponent<Caller>();
        caller.Invoke(nameof(Caller.Retry), 0.1f);
        caller.Invoke(nameof(Caller.Throw), 0.1f);
        caller.Invoke(nameof(Caller.B), 0.1f);

        // Seven frames of 0.05 s: the three calls fall due in frame 2, and Retry, arming itself
        // for another 0.1 s, returns in frames 4 and 6. The throw between Retry and B does not
        // cost B its turn.
        world.StepSeconds(0.35f, 0.05f);

        Assert.Equal(["Retry@2", "B@2", "Retry@4", "Retry@6"], caller.Calls);
        Assert.Single(world.Errors(), e => e.Contains("delayed failure"));
    }

    [Fact]
    public void A_call_that_keeps_rearming_itself_allocates_nothing_once_running()
    {
        using var world = new World();
        var ticker = world.CreateObject("ticker").AddComponent<Rearming>();
        ticker.Invoke(nameof(Rearming.Tick), 0.02f);
        // Fifty warm-up frames let one-time allocations happen before the count is taken.
        world.StepSeconds(1f, 0.02f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.StepSeconds(2f, 0.02f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The measured 100 frames make 150 in total. A call that came back every second frame
        // would stop near 75, so this shows the zero was not measured on an idle ticker.
        Assert.True(ticker.Ticks > 100);
    }

    /// <summary>
    /// Counts in an int because building a string per call, as Caller does, would itself allocate
    /// and spoil the measurement.
    /// </summary>
    public sealed class Rearming : Component
    {
        public int Ticks { get; private set; }

        public void Tick()
        {
            Ticks++;
            Invoke(nameof(Tick), 0.02f);
        }
    }

    public class Caller : Component
    {
        public List<string> Calls { get; } = [];

        public virtual void A() => Calls.Add($"A@{Time.FrameCount}");

        public void B() => Calls.Add($"B@{Time.FrameCount}");

        public void C() => Calls.Add($"C@{Time.FrameCount}");

        public void Retry()
        {
            Calls.Add($"Retry@{Time.FrameCount}");
            Invoke(nameof(Retry), 0.1f);
        }

        public void Throw() => throw new InvalidOperationException("delayed failure");
    }

    public sealed class SpecialCaller : Caller
    {
        public override void A() => Calls.Add("special A");
    }
}
