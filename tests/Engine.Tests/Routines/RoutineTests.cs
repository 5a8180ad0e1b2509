/*
 * Checks when coroutines resume, what stops them and how they fail. The tests start an iterator on
 * a Host component, step the world by hand, and compare the frames or steps the iterator recorded.
 * Once and Forever are the shared bodies: one acts after a single wait, the other acts in every
 * frame it is resumed. Frame 0 in an expectation means the code ran inside StartCoroutine, before
 * the first Step.
 */
using Conquest.Engine;

namespace Conquest.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// The frame numbers are arithmetic: 0.5 s in 0.1 s frames takes 5 frames, or 10 when half
    /// speed makes a frame worth 0.05 s. A 0.01 s frame can pass without a physics step, and here
    /// the first one falls in frame 2.
    /// </summary>
    public static TheoryData<string, float, float, Func<World, Wait>, int?> Waits => new()
    {
        // case, time scale, frame length, wait, frame it resumes in (none: not within 40 frames)
        { "next frame", 1f, 0.1f, _ => Wait.NextFrame, 1 },
        { "zero seconds still waits a frame", 1f, 0.1f, _ => Wait.Seconds(0f), 1 },
        { "scaled seconds", 1f, 0.1f, _ => Wait.Seconds(0.5f), 5 },
        { "scaled seconds at half speed", 0.5f, 0.1f, _ => Wait.Seconds(0.5f), 10 },
        { "scaled seconds at time scale 0", 0f, 0.1f, _ => Wait.Seconds(0.5f), null },
        { "real seconds at time scale 0", 0f, 0.1f, _ => Wait.RealSeconds(0.5f), 5 },
        { "until a condition", 1f, 0.1f, w => Wait.Until(() => w.Time.FrameCount >= 3), 3 },
        { "while a condition", 1f, 0.1f, w => Wait.While(() => w.Time.FrameCount < 4), 4 },
        { "physics step", 1f, 0.01f, _ => Wait.PhysicsStep, 2 },
        { "physics step at time scale 0", 0f, 0.1f, _ => Wait.PhysicsStep, null },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_routine_resumes_when_its_wait_is_over(string name, float scale, float frame, Func<World, Wait> wait, int? resumesIn)
    {
        using var world = new World();
        world.Time.TimeScale = scale;
        var host = world.CreateObject(name).AddComponent<Host>();
        int? resumedIn = null;
        host.StartCoroutine(Once(wait(world), () => resumedIn = world.Time.FrameCount));

        // Ends at the first resume, so the recorded frame is the earliest one. An expected null is
        // met by going 40 frames without resuming.
        for (int i = 0; i < 40 && resumedIn is null; i++)
        {
            world.Step(frame);
        }

        Assert.Equal(resumesIn, resumedIn);
    }

    [Fact]
    public void The_first_step_runs_inside_the_call_and_a_kept_wait_can_be_yielded_again()
    {
        using var world = new World();
        var host = world.CreateObject("host").AddComponent<Host>();
        var ticks = new List<int>();
        // The same value is yielded again and again, and each yield waits a full 0.1 s. That is
        // two frames of 0.05 s, hence ticks in frames 2, 4 and 6 after the one in frame 0.
        var tenth = Wait.Seconds(0.1f);

        IEnumerator<Wait> Ticker()
        {
            while (true)
            {
                ticks.Add(world.Time.FrameCount);
                yield return tenth;
            }
        }

        var routine = host.StartCoroutine(Ticker());
        Assert.Equal([0], ticks);
        world.StepSeconds(0.3f, 0.05f);
        Assert.Equal([0, 2, 4, 6], ticks);
        Assert.True(routine!.IsRunning);
    }

    [Fact]
    public void Routines_stop_with_the_object_not_with_the_component()
    {
        using var world = new World();
        var host = world.CreateObject("host").AddComponent<Host>();
        int ticks = 0;
        var routine = host.StartCoroutine(Forever(() => ticks++));

        host.Enabled = false;
        world.Step(0.01f);
        // One tick came from starting the routine and one from the frame, which resumed it
        // although its component was disabled.
        Assert.Equal(2, ticks);

        host.GameObject.SetActive(false);
        world.Step(0.01f);
        Assert.False(routine!.IsRunning);
        Assert.Equal(2, ticks);

        host.GameObject.SetActive(true);
        world.Step(0.01f);
        Assert.Equal(2, ticks); // a stopped routine does not come back
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_a_logged_no_op()
    {
        using var world = new World();
        var host = world.CreateObject("sleeper").AddComponent<Host>();
        host.GameObject.SetActive(false);
        bool ran = false;

        var routine = host.StartCoroutine(Once(Wait.NextFrame, () => ran = true));

        // The caller gets null instead of a handle, so code that keeps the result must allow for
        // it.
        Assert.Null(routine);
        Assert.False(ran);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'sleeper'"));
    }

    [Fact]
    public void A_routine_that_stops_itself_finishes_its_current_step()
    {
        using var world = new World();
        var host = world.CreateObject("host").AddComponent<Host>();
        var steps = new List<string>();
        Routine? self = null;

        IEnumerator<Wait> Body()
        {
            steps.Add("first");
            // StartCoroutine runs the first step before it returns, so self is still null up to
            // here. The stop has to come after a yield.
            yield return Wait.NextFrame;
            // Stopping does not interrupt an iterator in the middle of a step: the code runs on to
            // its next yield and is not resumed from there.
            host.StopCoroutine(self);
            steps.Add("rest of the step");
            yield return Wait.NextFrame;
            steps.Add("never");
        }

        self = host.StartCoroutine(Body());
        world.StepSeconds(0.1f, 0.01f);

        Assert.Equal(["first", "rest of the step"], steps);
        Assert.False(self!.IsRunning);
    }

    [Fact]
    public void Waiting_for_another_routine_resumes_as_soon_as_it_ends_or_is_stopped()
    {
        using var world = new World();
        var host = world.CreateObject("host").AddComponent<Host>();
        var steps = new List<string>();

        IEnumerator<Wait> Inner()
        {
            steps.Add($"inner {world.Time.FrameCount}");
            yield return Wait.NextFrame;
            steps.Add($"inner done {world.Time.FrameCount}");
        }

        IEnumerator<Wait> Outer()
        {
            // Inner begins at once, in frame 0, and its end in frame 1 resumes this routine within
            // the same frame.
            yield return Wait.For(Inner());
            steps.Add($"outer {world.Time.FrameCount}");
            var endless = host.StartCoroutine(Forever(() => { }))!;
            host.Invoke(nameof(Host.Nothing), 0f);
            yield return Wait.NextFrame;
            endless.Stop();
            // The routine was already stopped in frame 2, yet waiting for it still takes until the
            // next frame, hence the 3 in the last entry.
            yield return Wait.For(endless);
            steps.Add($"after stopped {world.Time.FrameCount}");
        }

        host.StartCoroutine(Outer());
        world.StepSeconds(0.1f, 0.01f);

        Assert.Equal(["inner 0", "inner done 1", "outer 1", "after stopped 3"], steps);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends()
    {
        using var world = new World();
        var host = world.CreateObject("fragile").AddComponent<Host>();

        IEnumerator<Wait> Body()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("routine failed");
        }

        var routine = host.StartCoroutine(Body());
        world.Step(0.01f);
        // A second frame shows that the failed routine is not resumed and logged again.
        world.Step(0.01f);

        Assert.False(routine!.IsRunning);
        Assert.Single(world.Errors(), e => e.Contains("routine failed") && e.Contains("'fragile'"));
    }

    private static IEnumerator<Wait> Once(Wait wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>
    /// Ticks before its first yield, so a counter already stands at 1 when StartCoroutine returns.
    /// </summary>
    private static IEnumerator<Wait> Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// Gives the routines an owner. Its empty method is a target that Invoke can find by name.
    /// </summary>
    private sealed class Host : Component
    {
        public void Nothing()
        {
        }
    }
}
