/*
 * Fixes the order of hooks within a frame and the way frame time turns into physics steps. A step
 * of the world runs pending starts, then as many 0.02 s physics steps as the accumulated scaled
 * time allows, then updates, resumed routines and delayed calls, late updates and finally
 * destruction. The tests choose frame lengths that give a known number of physics steps and
 * compare recorded hooks, counters or clock values. Time left over carries into the next frame,
 * which some of the expected counts rely on.
 */
using Conquest.Engine;

namespace Conquest.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void One_component_sees_its_hooks_in_the_frame_order()
    {
        var rec = new Recorder();
        using var world = new World();
        var probe = world.AddProbe(rec, "p");
        Assert.Equal(["p:Awake", "p:OnEnable"], rec.Calls);
        rec.Clear();

        probe.OnStart = self =>
        {
            // A routine runs up to its first yield inside StartCoroutine, so both "first" entries
            // appear during Start. The physics wait resumes after the first FixedUpdate, while the
            // frame wait and the zero-delay Ping hold until the next frame.
            self.StartCoroutine(FrameRoutine(self));
            self.StartCoroutine(StepRoutine(self));
            self.Invoke(nameof(Probe.Ping), 0f);
        };

        world.Step(0.05f); // two physics steps, 0.01 s left over
        Assert.Equal(
            [
                "p:Start", "p:routine first", "p:step first",
                "p:FixedUpdate", "p:step after",
                "p:FixedUpdate",
                "p:Update", "p:LateUpdate",
            ],
            rec.Calls);
        rec.Clear();

        probe.OnUpdate = self => self.World.Destroy(self.GameObject);
        // The 0.01 s left over plus 0.005 s makes 0.015 s, still short of a step.
        world.Step(0.005f); // no physics step
        Assert.Equal(["p:Update", "p:routine next", "p:Ping", "p:LateUpdate", "p:OnDisable", "p:OnDestroy"], rec.Calls);
        Assert.False(probe.IsAlive());
    }

    /// <summary>
    /// Real time still adds up to 0.2 s over the two frames, while scaled time and the physics step
    /// count stay at zero.
    /// </summary>
    [Fact]
    public void At_time_scale_zero_frames_run_but_physics_steps_do_not()
    {
        var rec = new Recorder();
        using var world = new World();
        world.AddProbe(rec, "p");
        world.Time.TimeScale = 0f;
        rec.Clear();

        world.Step(0.1f);
        world.Step(0.1f);

        Assert.Equal(["p:Start", "p:Update", "p:LateUpdate", "p:Update", "p:LateUpdate"], rec.Calls);
        Assert.Equal(0, world.Time.PhysicsStepCount);
        Assert.Equal(0.2f, world.Time.RealTimeSinceStart, 5);
        Assert.Equal(0f, world.Time.TimeSinceStart);
    }

    /// <summary>
    /// Expected steps are frame x scale x frames / 0.02: 60 frames of 1/60 s make 1 s and 50 steps,
    /// and four of 0.1 s at half scale make 0.2 s and 10 steps. The 1 s frame would need 50 steps
    /// at once and stops at the cap.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(0.06f, 1f, 1, 3)] // 0.06f is a hair under three 0.02f steps
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(0.1f, 0.5f, 4, 10)]
    [InlineData(1f, 1f, 1, GameTime.MaxPhysicsStepsPerFrame)]
    [InlineData(0.1f, 0f, 5, 0)]
    public void Physics_steps_follow_accumulated_scaled_time(float frame, float scale, int frames, int expectedSteps)
    {
        using var world = new World();
        world.Time.TimeScale = scale;
        for (int i = 0; i < frames; i++)
        {
            world.Step(frame);
        }

        Assert.Equal(expectedSteps, world.Time.PhysicsStepCount);
    }

    /// <summary>
    /// A 2 s frame is worth 100 steps. If the part beyond the cap were kept, the short second frame
    /// would run many steps instead of exactly one.
    /// </summary>
    [Fact]
    public void A_long_frame_drops_the_backlog_past_the_cap()
    {
        using var world = new World();
        world.Step(2f);
        world.Step(0.02f);
        Assert.Equal(GameTime.MaxPhysicsStepsPerFrame + 1, world.Time.PhysicsStepCount);
    }

    [Fact]
    public void Delta_time_is_the_physics_step_inside_fixed_update()
    {
        using var world = new World();
        var seen = new List<(bool InStep, float Delta)>();
        var go = world.CreateObject("clock");
        var watcher = go.AddComponent<DeltaWatcher>();
        watcher.Seen = seen;
        world.Step(0.05f);
        // Update sees the whole frame of 0.05 s, not the 0.01 s that the two physics steps left
        // over.
        Assert.Equal([(true, 0.02f), (true, 0.02f), (false, 0.05f)], seen);
    }

    /// <summary>
    /// A throwing Update costs the component neither its later hooks nor its next frame, and other
    /// components are unaffected.
    /// </summary>
    [Fact]
    public void An_exception_in_a_hook_is_logged_with_the_object_and_the_frame_goes_on()
    {
        var rec = new Recorder();
        using var world = new World();
        var bad = world.AddProbe(rec, "bad");
        world.AddProbe(rec, "good");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        rec.Clear();

        world.Step(0.01f);
        world.Step(0.01f);

        Assert.Equal(2, rec.Only("good:Update").Count);
        Assert.Equal(2, rec.Only("bad:LateUpdate").Count);
        // The hook throws in both frames, so equal messages are merged before a single one is
        // expected.
        var error = Assert.Single(world.Errors().Distinct(), e => e.Contains("boom"));
        Assert.Contains("'bad'", error);
        Assert.Contains("Update", error);
    }

    [Fact]
    public void Frame_hooks_cost_no_allocation_once_running()
    {
        using var world = new World();
        for (int i = 0; i < 200; i++)
        {
            world.CreateObject($"o{i}").AddComponent<Counter>();
        }

        // Warm-up frames keep the starts and other one-time allocations out of the measurement.
        for (int i = 0; i < 10; i++)
        {
            world.Step(0.02f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // A 0.02 s frame includes a physics step, so FixedUpdate is measured along with the
            // two frame hooks.
            world.Step(0.02f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static IEnumerator<Wait> FrameRoutine(Probe probe)
    {
        probe.Record("routine first");
        yield return Wait.NextFrame;
        probe.Record("routine next");
    }

    private static IEnumerator<Wait> StepRoutine(Probe probe)
    {
        probe.Record("step first");
        yield return Wait.PhysicsStep;
        probe.Record("step after");
    }

    private sealed class DeltaWatcher : Component
    {
        /// <summary>
        /// Must be set before the first step, since both hooks use it without a null check.
        /// </summary>
        public List<(bool, float)>? Seen { get; set; }

        protected internal override void FixedUpdate() => Seen!.Add((Time.InPhysicsStep, Time.DeltaTime));

        protected internal override void Update() => Seen!.Add((Time.InPhysicsStep, Time.DeltaTime));
    }

    /// <summary>
    /// Overrides the three frame hooks with a bare increment, so any bytes measured come from the
    /// engine's own loop.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Count { get; private set; }

        protected internal override void FixedUpdate() => Count++;

        protected internal override void Update() => Count++;

        protected internal override void LateUpdate() => Count++;
    }
}
