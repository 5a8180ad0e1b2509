/*
 * Drives an Animator through state graphs and checks which events fire, which state results and
 * what is logged. A test typically builds an AnimatorGraph and passes it to Animated, which puts
 * an Animator and a Receiver on one object, then steps the world by frames of a chosen length.
 * Events name their methods by string; the Receiver records the calls with their frame number, and
 * the tests compare them with values worked out from clip and frame lengths. The graph must be
 * complete before Animated gets it, since a graph in use rejects changes. Bad names and throwing
 * receivers show up in world.Errors(), not as exceptions in the test.
 */
using Conquest.Engine;

namespace Conquest.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Fifty of these make a nominal 1 s clip, which is where the expected frame numbers 50 and 51
    /// come from.
    /// </summary>
    private const float Frame = 0.02f;

    // ----- timed events -----

    public static TheoryData<string, float, bool, float, float, int, int> EventCases => new()
    {
        // case, clip length, loops, event time, frame length, frames run, expected calls
        { "mid-clip, no loop", 1f, false, 0.5f, Frame, 150, 1 },
        { "at the end, no loop", 1f, false, 1f, Frame, 150, 1 },
        { "at the start, no loop", 1f, false, 0f, Frame, 150, 1 },
        { "mid-clip, looping", 0.5f, true, 0.25f, 0.1f, 20, 4 },
        { "at the start, looping", 0.5f, true, 0f, 0.1f, 10, 3 },
        { "at the end, looping", 0.5f, true, 0.5f, Frame, 50, 2 },
        { "several loops in one frame", 0.2f, true, 0.1f, 1f, 1, 5 },
        { "not reached yet", 1f, false, 0.9f, 0.1f, 8, 0 },
    };

    /// <summary>
    /// Expected counts follow from the total time run. For "at the start, looping", 10 frames of
    /// 0.1 s are 1 s of a 0.5 s clip, so an event at 0 fires at 0, 0.5 and 1 s: 3 calls. For
    /// "several loops in one frame", a single 1 s step over a 0.2 s clip passes 0.1, 0.3, 0.5, 0.7
    /// and 0.9 s: 5 calls. The cases without a loop that expect one call run 3 s over a 1 s clip,
    /// so a second firing after the end would show.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventCases))]
    public void An_event_fires_once_each_time_the_clip_time_passes_it(string name, float length, bool loop, float at, float frame, int frames, int expected)
    {
        var controller = new AnimatorGraph(name);
        controller.AddState("Clip", length, loop).AddEvent(at, nameof(Receiver.Hit));
        using var world = new World();
        var (animator, receiver) = Animated(world, controller);

        Run(world, frames, frame);

        // Entries look like "Hit@25", so only the prefix is compared; the frame differs from case
        // to case.
        Assert.Equal(expected, receiver.Calls.Count(c => c.StartsWith("Hit", StringComparison.Ordinal)));
        // With no transitions in the graph, a clip that has ended stays the current state.
        Assert.Equal("Clip", animator.StateName);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void A_landing_event_at_the_clip_end_fires_in_the_frame_the_clip_ends()
    {
        // 50 frames of 0.02 s add up to a hair under 1 s in float; the landing must not slip a frame.
        var controller = new AnimatorGraph("drop");
        controller.AddState("Drop", 1f).AddEvent(1f, Receiver.LandEvent);
        using var world = new World();
        var (_, receiver) = Animated(world, controller);

        Run(world, 100);

        // The run is twice the clip length, so this also shows that the event does not repeat
        // while the ended clip is held. Frames count from 1: the first step is frame 1.
        Assert.Equal(["Land@50"], receiver.Calls);
    }

    [Fact]
    public void An_event_reaches_every_component_that_has_the_method_enabled_or_not_and_a_throw_is_reported()
    {
        var controller = new AnimatorGraph("c");
        // Two events in one clip: Hit has several receivers, while no component has the second
        // method, which must give an error of its own.
        controller.AddState("Clip", 1f).AddEvent(0.5f, nameof(Receiver.Hit)).AddEvent(0.6f, "NoOneHasThis");
        using var world = new World();
        var (animator, first) = Animated(world, controller);
        var thrower = animator.GameObject.AddComponent<ThrowingReceiver>();
        var disabled = animator.GameObject.AddComponent<Receiver>();
        // Disabled before the first frame, so its recorded call can only come from an event that
        // ignores the flag.
        disabled.Enabled = false;

        Run(world, 10, 0.1f);

        Assert.Equal(["Hit@5"], first.Calls);
        // This receiver was added after the throwing one, and still gets the call: one exception
        // does not cut off the others. Frame 5 is where 0.1 s frames reach 0.5 s.
        Assert.Equal(["Hit@5"], disabled.Calls);
        Assert.Equal(1, thrower.Count);
        var errors = world.Errors().ToList();
        // One error for the exception, one for the method nobody has.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("animation event of ThrowingReceiver", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("'NoOneHasThis'", StringComparison.Ordinal) && e.Contains("no receiver", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unanswered_event_in_a_looping_clip_is_logged_once()
    {
        var controller = new AnimatorGraph("c");
        controller.AddState("Loop", 0.1f, loop: true).AddEvent(0.05f, "Nobody");
        using var world = new World();
        Animated(world, controller);

        // 50 frames are 1 s, about ten loops of the 0.1 s clip, so the unanswered event comes up
        // again and again while the log must hold a single entry.
        Run(world, 50);

        Assert.Single(world.Errors());
    }

    [Fact]
    public void The_drop_lands_once_and_the_trigger_its_event_sets_moves_on_in_the_same_frame()
    {
        var controller = new AnimatorGraph("parachute")
            .AddTrigger("ParachuteOpen")
            .AddTrigger("ParachuteClose");
        var idle = controller.AddState("Idle", 1f, loop: true);
        var drop = controller.AddState("Drop", 1f).AddEvent(1f, Receiver.LandEvent);
        var landed = controller.AddState("Landed", 0.5f, loop: true);
        idle.AddTransition(drop).WhenTriggered("ParachuteOpen");
        drop.AddTransition(landed).WhenTriggered("ParachuteClose");
        using var world = new World();
        var (animator, receiver) = Animated(world, controller);
        // Sets the trigger from inside the event call, while the animator is still advancing;
        // nothing else in the test sets it, so Drop can only be left through the landing.
        receiver.OnLand = () => animator.SetTrigger("ParachuteClose");

        animator.SetTrigger("ParachuteOpen");
        // This frame takes the transition and leaves Drop at time 0. Drop then needs 50 more
        // frames to reach its end at 1 s, hence Land@51 rather than Land@50.
        world.Step(Frame);
        Assert.Equal("Drop", animator.StateName);
        Assert.False(animator.IsTriggerSet("ParachuteOpen"));

        Run(world, 150);

        Assert.Equal(["Land@51"], receiver.Calls);
        Assert.Equal("Landed", animator.StateName);
        Assert.False(animator.IsTriggerSet("ParachuteClose"));
    }

    [Fact]
    public void A_receiver_that_changes_the_state_ends_that_pass_of_events_and_transitions()
    {
        // The bool starts true, so the transition from Clip to Next is open from the first frame
        // and would be taken if the pass went on after the event.
        var controller = new AnimatorGraph("c").AddBool("go", true);
        var clip = controller.AddState("Clip", 1f).AddEvent(0.1f, nameof(Receiver.Hit)).AddEvent(0.2f, Receiver.LandEvent);
        controller.AddState("Other", 1f);
        clip.AddTransition(controller.AddState("Next", 1f)).WhenTrue("go");
        using var world = new World();
        var (animator, receiver) = Animated(world, controller);
        receiver.OnHit = () => animator.Play("Other");

        // One long step passes both events, at 0.1 and 0.2 s.
        world.Step(0.3f);

        Assert.Equal(["Hit@1"], receiver.Calls);
        // Hit switched to Other, so Land is dropped, Next is not entered, and Other starts at 0
        // without inheriting the 0.2 s left of the step.
        Assert.Equal(("Other", 0f), (animator.StateName, animator.StateTime));
    }

    // ----- transitions -----

    public static TheoryData<string, Action<Animator>, string> TransitionCases => new()
    {
        // case, parameters set, state after one frame
        { "bool true", a => a.SetBool("close", true), "Closed" },
        { "bool false", a => a.SetBool("close", false), "Idle" },
        { "int equals", a => a.SetInteger("state", 1), "Fight" },
        { "int another value", a => a.SetInteger("state", 3), "Idle" },
        { "int from any state wins over the state's own", a => { a.SetInteger("state", 2); a.SetBool("close", true); }, "Dead" },
        { "float above", a => a.SetFloat("direction", 0.5f), "Run" },
        { "float at the threshold", a => a.SetFloat("direction", 0.1f), "Idle" },
        { "both conditions", a => { a.SetFloat("direction", 0.5f); a.SetInteger("state", 1); }, "FightRun" },
        { "first in order", a => { a.SetBool("close", true); a.SetFloat("direction", 0.5f); }, "Closed" },
    };

    /// <summary>
    /// Several cases depend on the order in which Soldier adds its transitions. With direction 0.5
    /// and state 1, the conditions of FightRun, Fight and Run all hold, and FightRun wins as the
    /// earliest added. Closed beats Run for the same reason, and Dead beats Closed because
    /// any-state transitions go before the state's own. A direction of 0.1 is not greater than the
    /// threshold 0.1, so Idle stays.
    /// </summary>
    [Theory]
    [MemberData(nameof(TransitionCases))]
    public void Transitions_follow_their_conditions(string name, Action<Animator> set, string expected)
    {
        using var world = new World();
        var (animator, _) = Animated(world, Soldier());
        // The name only labels the case in the test results; the discard marks it as used.
        _ = name;

        set(animator);
        world.Step(Frame);

        Assert.Equal(expected, animator.StateName);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_takes_it_and_waits_while_none_can()
    {
        using var world = new World();
        var (animator, _) = Animated(world, Soldier());

        animator.SetTrigger("Dance");
        world.Step(Frame);
        Assert.Equal("Dance", animator.StateName);
        Assert.False(animator.IsTriggerSet("Dance"));

        // Dance has no transition on the trigger, and the any-state one does not restart it: the trigger waits.
        animator.SetTrigger("Dance");
        world.Step(Frame);
        Assert.True(animator.IsTriggerSet("Dance"));
        Assert.Equal("Dance", animator.StateName);

        animator.ResetTrigger("Dance");
        // The 0.5 s Dance ends within this 1 s run and returns to Idle. Without the reset above,
        // the waiting trigger would send Idle straight back to Dance through the any-state
        // transition.
        Run(world, 50);
        Assert.Equal("Idle", animator.StateName);
        Assert.False(animator.IsTriggerSet("Dance"));
    }

    [Fact]
    public void A_transition_without_conditions_waits_for_the_clip_end_and_an_exit_time_holds_a_condition_back()
    {
        using var world = new World();
        var (animator, _) = Animated(world, Soldier());
        animator.SetTrigger("Dance");
        world.Step(Frame);

        // Dance (0.5 s, no loop) returns to Idle at its end.
        Run(world, 24);
        // Dance was entered at time 0 in the step above, so 24 frames bring it to 0.48 s and the
        // next one to its end at 0.5 s.
        Assert.Equal("Dance", animator.StateName);
        Run(world, 1);
        Assert.Equal("Idle", animator.StateName);

        // Idle -> Wave on "close" false only after 2 loops of Idle.
        animator.Play("Idle");
        // The condition holds from the start, so only the exit time delays Wave. It counts loops
        // of the 1 s Idle clip: 19 frames of 0.1 s make 1.9 loops, and the twentieth reaches 2.
        animator.SetBool("wave", true);
        Run(world, 19, 0.1f);
        Assert.Equal("Idle", animator.StateName);
        Run(world, 1, 0.1f);
        Assert.Equal("Wave", animator.StateName);
    }

    // ----- rebind, restart, play -----

    [Fact]
    public void Rebind_restores_the_default_state_and_parameter_values_and_clears_triggers()
    {
        var controller = new AnimatorGraph("c")
            .AddFloat("f", 1.5f)
            .AddInt("i", 3)
            .AddBool("b", true)
            .AddTrigger("t");
        var start = controller.AddState("Start", 1f, loop: true);
        controller.AddState("Other", 1f, loop: true);
        // Names the start state outright; Soldier leaves this unset and starts in Idle, the first
        // state it adds.
        controller.DefaultState = start;
        using var world = new World();
        var (animator, _) = Animated(world, controller);
        Assert.Equal((1.5f, 3, true, "Start"), (animator.GetFloat("f"), animator.GetInteger("i"), animator.GetBool("b"), animator.StateName));

        animator.SetFloat("f", -2f);
        animator.SetInteger("i", 7);
        animator.SetBool("b", false);
        // No transition uses this trigger, so it stays set through the frames below and only
        // Rebind can clear it.
        animator.SetTrigger("t");
        animator.Play("Other", 0.5f);
        Run(world, 3, 0.1f);

        animator.Rebind();

        // Checked without a step in between: Rebind takes effect at once.
        Assert.Equal((1.5f, 3, true, false), (animator.GetFloat("f"), animator.GetInteger("i"), animator.GetBool("b"), animator.IsTriggerSet("t")));
        Assert.Equal(("Start", 0f), (animator.StateName, animator.StateTime));
    }

    [Fact]
    public void Restart_and_play_move_the_state_but_keep_the_parameters()
    {
        using var world = new World();
        var (animator, _) = Animated(world, Soldier());
        animator.SetInteger("state", 1);
        Run(world, 3, 0.1f);
        Assert.Equal("Fight", animator.StateName);

        animator.Restart();
        // The integer is still 1, so another step would lead from Idle to Fight again; the state
        // is read before any step for that reason.
        Assert.Equal(("Idle", 0f, 1), (animator.StateName, animator.StateTime, animator.GetInteger("state")));

        animator.Play("Dance", 0.5f);
        // The second argument of Play is a share of the clip, not seconds: 0.5 of the 0.5 s Dance
        // is 0.25 s.
        Assert.Equal(("Dance", 0.25f, 0.5f), (animator.StateName, animator.StateTime, animator.NormalizedTime));
    }

    [Fact]
    public void Play_at_a_normalised_time_skips_earlier_events_and_fires_one_exactly_there()
    {
        var controller = new AnimatorGraph("c");
        controller.AddState("Clip", 1f).AddEvent(0.25f, nameof(Receiver.Hit)).AddEvent(0.5f, Receiver.LandEvent);
        using var world = new World();
        var (animator, receiver) = Animated(world, controller);

        animator.Play("Clip", 0.5f);
        Run(world, 10, 0.1f);

        // Starting at 0.5 of a 1 s clip, Hit at 0.25 s counts as already passed, while Land at
        // exactly 0.5 s is still due and fires in the first frame.
        Assert.Equal(["Land@1"], receiver.Calls);
    }

    // ----- speed, enabled flag, time -----

    public static TheoryData<string, Action<Animator>, float> SpeedCases => new()
    {
        // case, setup, state time after 0.5 s of 0.1 s frames
        { "plain", _ => { }, 0.5f },
        { "speed 2", a => a.Speed = 2f, 1f },
        { "speed 0", a => a.Speed = 0f, 0f },
        { "disabled", a => a.Enabled = false, 0f },
        { "object inactive", a => a.GameObject.SetActive(false), 0f },
        { "time scale 0", a => a.World.Time.TimeScale = 0f, 0f },
        { "time scale 0.5", a => a.World.Time.TimeScale = 0.5f, 0.25f },
        { "state speed parameter", a => { a.Play("Run"); a.SetFloat("runSpeed", 1.5f); }, 0.75f },
    };

    /// <summary>
    /// The base is 5 frames of 0.1 s, 0.5 s in all, multiplied by the time scale, the animator's
    /// speed and the state's speed parameter: Run at 1.5 gives 0.75. At speed 2 the time reaches 1
    /// s, the length of the looping Idle, and is expected as 1, because StateTime is not wrapped.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void The_state_advances_by_scaled_time_times_speed_only_while_enabled(string name, Action<Animator> setup, float expected)
    {
        using var world = new World();
        var (animator, _) = Animated(world, Soldier());
        _ = name;

        setup(animator);
        Run(world, 5, 0.1f);

        Assert.Equal(expected, animator.StateTime, 4);
    }

    [Fact]
    public void The_pose_to_draw_wraps_in_a_looping_clip_and_holds_at_the_end_of_one_that_does_not()
    {
        using var world = new World();
        var (animator, _) = Animated(world, Soldier());

        Run(world, 25, 0.1f);
        // After 2.5 s of the 1 s loop, NormalizedTime keeps the whole loops and ClipTime only the
        // rest.
        Assert.Equal((2.5f, 0.5f), (animator.NormalizedTime, animator.ClipTime), new ToleranceComparer());

        animator.Play("Hold");
        Run(world, 20, 0.1f);
        // Past the end of a clip without a loop, NormalizedTime still grows to 2 while ClipTime
        // stays at the clip's 1 s.
        Assert.Equal((2f, 1f), (animator.NormalizedTime, animator.ClipTime), new ToleranceComparer());
    }

    // ----- faults -----

    public static TheoryData<string, Action<Animator>, string> FaultCases => new()
    {
        // case, call (made twice), name the one error must carry
        { "set an unknown float", a => a.SetFloat("speed", 1f), "'speed'" },
        { "read an unknown bool", a => Assert.False(a.GetBool("flying")), "'flying'" },
        { "set an unknown int", a => a.SetInteger("level", 2), "'level'" },
        { "set an unknown trigger", a => a.SetTrigger("Jump"), "'Jump'" },
        { "a float used as a trigger", a => a.SetTrigger("direction"), "'direction'" },
        { "an int read as a float", a => Assert.Equal(0f, a.GetFloat("state")), "'state'" },
        { "play an unknown state", a => a.Play("Swim"), "'Swim'" },
    };

    [Theory]
    [MemberData(nameof(FaultCases))]
    public void An_unknown_or_mistyped_name_is_logged_once_naming_it_and_changes_nothing(string name, Action<Animator> call, string named)
    {
        using var world = new World();
        var (animator, _) = Animated(world, Soldier());
        _ = name;

        call(animator);
        // The repeated call must add no second error; a caller with a wrong name in every frame
        // would otherwise flood the log.
        call(animator);
        // A step gives any wrongly changed parameter or trigger the chance to cause a transition,
        // which the state check below would catch.
        world.Step(Frame);

        var error = Assert.Single(world.Errors());
        Assert.Contains(named, error, StringComparison.Ordinal);
        // The quotes matter: the graph is called "soldier-model", so this text matches only the
        // name of the game object.
        Assert.Contains("'soldier'", error, StringComparison.Ordinal);
        Assert.Equal("Idle", animator.StateName);
        Assert.Equal(0, animator.GetInteger("state"));
    }

    [Fact]
    public void A_controller_rejects_faulty_content_when_built_and_any_change_once_in_use()
    {
        var controller = new AnimatorGraph("c").AddFloat("f").AddBool("b");
        var a = controller.AddState("A", 1f);
        var b = controller.AddState("B", 1f);
        var elsewhere = new AnimatorGraph("other").AddState("X", 1f);

        // The transition itself is valid here and in the next two lines; it is the condition that
        // is refused, first for a missing parameter, then for a float tested as an int and a bool
        // tested as a number.
        Assert.Throws<ArgumentException>(() => a.AddTransition(b).WhenTrue("missing"));
        Assert.Throws<ArgumentException>(() => a.AddTransition(b).WhenEquals("f", 1));
        Assert.Throws<ArgumentException>(() => a.AddTransition(b).WhenGreater("b", 0f));
        // The target state belongs to another graph.
        Assert.Throws<ArgumentException>(() => a.AddTransition(elsewhere));
        Assert.Throws<ArgumentException>(() => controller.AddState("A", 2f));
        // 1.5 s lies beyond the 1 s clip; an event exactly at the end is allowed, as the landing
        // tests use.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.AddEvent(1.5f, "Late"));

        using var world = new World();
        Animated(world, controller);
        // Handing the graph to an animator is enough to lock it, and its states with it; no frame
        // has run yet.
        Assert.Throws<InvalidOperationException>(() => controller.AddBool("late"));
        Assert.Throws<InvalidOperationException>(() => a.AddEvent(0.5f, "Late"));
    }

    /// <summary>
    /// Every 20 drives make one round trip: "Go" leads from Idle to Run at the first, and direction
    /// falling to 0 leads back at the eleventh. The events call Count, which only raises a number,
    /// since Hit and Land build strings and would allocate themselves.
    /// </summary>
    [Fact]
    public void Advancing_with_events_and_transitions_allocates_nothing()
    {
        var controller = new AnimatorGraph("c").AddFloat("direction").AddTrigger("Go");
        var idle = controller.AddState("Idle", 0.1f, loop: true).AddEvent(0.05f, nameof(Receiver.Count));
        var run = controller.AddState("Run", 0.1f, loop: true).AddEvent(0f, nameof(Receiver.Count));
        idle.AddTransition(run).WhenTriggered("Go");
        run.AddTransition(idle).WhenLess("direction", 0.5f);
        using var world = new World();
        var (animator, receiver) = Animated(world, controller);
        // A warm-up over more than two round trips, so that one-time allocations on first use fall
        // before the measurement.
        for (int i = 0; i < 50; i++)
        {
            Drive(animator, i);
        }

        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
        {
            Drive(animator, i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a zero that means nothing ran; the count includes the warm-up.
        Assert.True(receiver.Counted > 100);

        // Being static, it cannot capture locals, so no closure can add to the measured bytes.
        static void Drive(Animator animator, int i)
        {
            animator.SetFloat("direction", i % 20 < 10 ? 1f : 0f);
            if (i % 20 == 0)
            {
                animator.SetTrigger("Go");
            }

            // Advances the animator directly instead of stepping the world, whose other work would
            // be measured too.
            animator.Advance(Frame);
        }
    }

    // ----- fixtures -----

    /// <summary>
    /// Idle (1 s loop) with: Closed on bool "close"; Fight on int "state" = 1; Run on float "direction" &gt; 0.1;
    /// FightRun on both; Wave on bool "wave" after 2 loops; Dance (0.5 s) on trigger "Dance" from any state,
    /// back to Idle at its end; Dead on "state" = 2 from any state; Hold (1 s, no loop); Run's speed is "runSpeed".
    /// </summary>
    private static AnimatorGraph Soldier()
    {
        var c = new AnimatorGraph("soldier-model")
            .AddFloat("direction")
            .AddFloat("runSpeed", 1f)
            .AddInt("state")
            .AddBool("close")
            .AddBool("wave")
            .AddTrigger("Dance");
        // Added first, which makes it the start state.
        var idle = c.AddState("Idle", 1f, loop: true);
        var closed = c.AddState("Closed", 1f, loop: true);
        var fight = c.AddState("Fight", 1f, loop: true);
        var run = c.AddState("Run", 1f, loop: true).WithSpeedParameter("runSpeed");
        var fightRun = c.AddState("FightRun", 1f, loop: true);
        var wave = c.AddState("Wave", 1f, loop: true);
        var dance = c.AddState("Dance", 0.5f);
        var dead = c.AddState("Dead", 1f);
        c.AddState("Hold", 1f);
        // Any-state transitions are tried before those of the current state, so Dead can cut into
        // any of the states below.
        c.AddAnyStateTransition(dead).WhenEquals("state", 2);
        c.AddAnyStateTransition(dance).WhenTriggered("Dance");
        idle.AddTransition(closed).WhenTrue("close");
        // Must come before the Fight and Run transitions: each of those needs just one of these
        // two conditions and would win first.
        idle.AddTransition(fightRun).WhenEquals("state", 1).WhenGreater("direction", 0.1f);
        idle.AddTransition(fight).WhenEquals("state", 1);
        idle.AddTransition(run).WhenGreater("direction", 0.1f);
        idle.AddTransition(wave).WhenTrue("wave").AfterExitTime(2f);
        // Without a condition, the transition waits for the end of the clip.
        dance.AddTransition(idle);
        return c;
    }

    /// <summary>Exactly <paramref name="frames"/> frames, so a boundary is not blurred by rounding the count.</summary>
    private static void Run(World world, int frames, float frame = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(frame);
        }
    }

    /// <summary>
    /// The graph is in use from here on and can no longer be changed. More components may still be
    /// added to the object afterwards and get events too.
    /// </summary>
    private static (Animator Animator, Receiver Receiver) Animated(World world, AnimatorGraph controller)
    {
        var go = world.CreateObject("soldier");
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        var receiver = go.AddComponent<Receiver>();
        return (animator, receiver);
    }

    /// <summary>
    /// Compares pairs within 0.0001, because times summed from many float frames rarely hit the
    /// exact value.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) < 1e-4f && MathF.Abs(x.Item2 - y.Item2) < 1e-4f;

        /// <summary>
        /// Equal pairs must have equal hashes, and under a tolerance two different pairs can be
        /// equal; a constant keeps that rule.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}

/// <summary>Answers animation events, recording each as "Method@frame".</summary>
public class Receiver : Component
{
    /// <summary>Its handler is private: events reach non-public methods too.</summary>
    public const string LandEvent = "Land";

    public List<string> Calls { get; } = [];

    /// <summary>
    /// Runs inside the event call, after it is recorded, so a test can change the animator in the
    /// middle of its pass. When null, the call is only recorded.
    /// </summary>
    public Action? OnHit { get; set; }

    public Action? OnLand { get; set; }

    public int Counted { get; private set; }

    public void Hit()
    {
        Calls.Add($"Hit@{Time.FrameCount}");
        OnHit?.Invoke();
    }

    public void Count() => Counted++;

    /// <summary>
    /// Tests name it through LandEvent, since nameof cannot reach a private method from outside the
    /// class.
    /// </summary>
    private void Land()
    {
        Calls.Add($"Land@{Time.FrameCount}");
        OnLand?.Invoke();
    }
}

/// <summary>
/// Stands for a component whose event handler fails, to show that the animator reports the
/// exception and carries on.
/// </summary>
public class ThrowingReceiver : Component
{
    public int Count { get; private set; }

    public void Hit()
    {
        // Counted before the throw, so the test can tell that the method was reached.
        Count++;
        throw new InvalidOperationException("hit went wrong");
    }
}
