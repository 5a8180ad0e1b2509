/*
 * Checks tweens from creation to their end: timing, start values, speed-based durations, kinds of
 * target, killing, completing, failures, stale handles and allocation. A test makes tweens through
 * world.Tweens, adjusts them through the returned handle, then advances the world in frames of
 * fixed length and reads the target back. Settings made before the first update still count,
 * because start value and duration are fixed there and not at creation. Expected values are
 * therefore worked out from the number of frames stepped, mostly with linear easing to keep the
 * arithmetic plain.
 */
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Fifty frames make a second, so 25 frames are the halfway point of a one-second tween.
    /// </summary>
    private const float Frame = 0.02f;

    [Fact]
    public void A_tween_reaches_its_exact_end_on_the_frame_its_time_is_up_and_calls_back_once()
    {
        using var world = new World();
        var mover = world.CreateObject("mover").Transform;
        var eased = world.CreateObject("eased").Transform;
        var completions = new List<int>();
        var tween = world.Tweens.Move(mover, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear)
            .OnComplete(() => completions.Add(world.Time.FrameCount));
        world.Tweens.Move(eased, new Vector3(10f, 0f, 0f), 1f);

        StepFrames(world, 25);
        Assert.Equal(5f, mover.Position.X, 3);
        Assert.Equal(7.5f, eased.Position.X, 3); // the project's default ease, out-quad, is 3/4 of the way at half time
        Assert.True(tween.IsPlaying);

        // Frame 49 stops at 0.98 s, one frame short. The end value and the callback must then
        // arrive together in frame 50.
        StepFrames(world, 24);
        Assert.Empty(completions);
        Assert.NotEqual(10f, mover.Position.X);

        StepFrames(world, 1);
        Assert.Equal([50], completions);
        // Compared exactly, unlike the rounded checks above: the last update must leave the target
        // value itself, not something interpolated close to it.
        Assert.Equal(new Vector3(10f, 0f, 0f), mover.Position);
        Assert.False(tween.IsActive);

        StepFrames(world, 10);
        Assert.Equal([50], completions);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_made_in_an_update_counts_that_frame_and_one_made_in_a_completion_starts_next_frame()
    {
        using var world = new World();
        var mover = world.CreateObject("mover").Transform;
        var done = new List<int>();
        var probe = world.AddProbe(new Recorder(), "maker");
        probe.OnUpdate = p =>
        {
            // Limits the chain to one start; without it each frame's update would add another pair
            // of tweens on the same axis.
            if (world.Time.FrameCount != 1)
            {
                return;
            }

            // Tweens advance after this update in the same frame, so 0.1 s covers frames 1 to 5.
            // The follow-up is made in frame 5 and covers frames 6 to 10.
            world.Tweens.MoveX(mover, 1f, 0.1f).OnComplete(() =>
            {
                done.Add(world.Time.FrameCount);
                world.Tweens.MoveX(mover, 2f, 0.1f).OnComplete(() => done.Add(world.Time.FrameCount));
            });
        };

        StepFrames(world, 12);

        // A chain never counts one frame for two tweens, so the second ends a full 0.1 s after the first.
        Assert.Equal([5, 10], done);
        Assert.Equal(2f, mover.Position.X);
    }

    [Fact]
    public void The_start_value_is_taken_at_the_first_update_and_after_a_delay_when_it_ends()
    {
        using var world = new World();
        var mover = world.CreateObject("mover").Transform;
        var late = world.CreateObject("late").Transform;
        world.Tweens.MoveX(mover, 10f, 1f).SetEase(Ease.Linear);
        var delayed = world.Tweens.MoveX(late, 10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        // Moved after the tween was made but before its first update, so the tween runs from 6 to
        // 10. After 0.4 s it stands at 6 + 4 × 0.4 = 7.6; a start taken at creation would give 4.
        mover.Position = new Vector3(6f, 0f, 0f);

        StepFrames(world, 20);
        Assert.Equal(7.6f, mover.Position.X, 3);
        Assert.Equal(0f, late.Position.X);
        // During its delay a tween is active but not playing, so IsPlaying cannot be used to ask
        // whether a tween still exists.
        Assert.True(delayed.IsActive);
        Assert.False(delayed.IsPlaying);

        // The delay ends at 0.5 s; the move starts from wherever the object is then.
        late.Position = new Vector3(4f, 0f, 0f);
        StepFrames(world, 18);
        // 38 frames are 0.76 s, which is 0.26 s past the delay, or 0.52 of the 0.5 s move from 4
        // to 10.
        Assert.Equal(4f + (6f * 0.52f), late.Position.X, 3);
        StepFrames(world, 12);
        Assert.Equal(10f, late.Position.X);
        Assert.False(delayed.IsActive);
    }

    /// <summary>
    /// Durations count from the state the test sets after making the tween, z at 1 and fill at 0.2.
    /// Fill then covers 0.8 at 0.5 per second, which is 1.6 s; measured from the earlier fill of 0
    /// it would be 2 s.
    /// </summary>
    public static TheoryData<string, Func<World, Transform, Image, Tween>, float> SpeedCases => new()
    {
        // case, the tween (its duration argument read as a speed), the seconds it must last
        { "move 6 units at 2 per second", (w, t, _) => w.Tweens.Move(t, new Vector3(6f, 0f, 1f), 2f), 3f },
        { "height 3 units at 1.5 per second", (w, t, _) => w.Tweens.MoveY(t, -3f, 1.5f), 2f },
        { "turn 90 degrees at 45 per second", (w, t, _) => w.Tweens.Rotate(t, new Vector3(0f, 90f, 0f), 45f), 2f },
        { "fill 0.2 to 1 at 0.5 per second", (w, _, i) => w.Tweens.Fill(i, 1f, 0.5f), 1.6f },
        { "no distance", (w, t, _) => w.Tweens.Move(t, new Vector3(0f, 0f, 1f), 4f), 0f },
    };

    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void A_speed_based_tween_lasts_its_distance_over_its_speed_measured_at_the_start(
        string name, Func<World, Transform, Image, Tween> make, float seconds)
    {
        using var world = new World();
        var transform = world.CreateObject(name).Transform;
        var image = transform.GameObject.AddComponent<Image>();
        image.FillAmount = 0f;
        var tween = make(world, transform, image).SetSpeedBased();
        // Reads 0 until the first update, because the distance is not measured before then.
        Assert.Equal(0f, tween.Duration);

        // Moved after the tween was made but before its first update: the distance is measured from here.
        transform.Position = new Vector3(0f, 0f, 1f);
        image.FillAmount = 0.2f;

        // Rounded because the float quotient can land just below a whole number, and a bare cast
        // would then lose a frame. No distance gives 0 frames and goes straight to the single step
        // below, which must end the tween.
        int frames = (int)MathF.Round(seconds / Frame);
        if (frames > 0)
        {
            StepFrames(world, frames - 1);
            Assert.True(tween.IsActive);
            Assert.Equal(seconds, tween.Duration, 3);
        }

        StepFrames(world, 1);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Some values need tracing. The local move runs from 0 to 4 under a parent at z 10, so its
    /// world z reads 12, then 14. The two jumps climb to y 2 overall, so touching down halfway
    /// leaves y at 1. A fill aimed at 2 reaches 1 at half time and is held there. In the one-axis
    /// case MoveX sets its own ease, since the test sets the ease of the returned tween alone.
    /// </summary>
    public static TheoryData<string, Func<World, Transform, Image, Tween>, Func<Transform, Image, float>, float, float> Kinds => new()
    {
        // case (all linear over 1 s, starting at origin, fill 0, alpha 1), the tween, what to read, value at half time, at the end
        { "world move", (w, t, _) => w.Tweens.Move(t, new Vector3(4f, 2f, 0f), 1f), (t, _) => t.Position.Y, 1f, 2f },
        { "local move under a moved parent", (w, t, _) => w.Tweens.MoveLocal(t, new Vector3(0f, 0f, 4f), 1f), (t, _) => t.Position.Z, 12f, 14f },
        { "one axis leaves the others to another tween", (w, t, _) => { w.Tweens.MoveX(t, 2f, 1f).SetEase(Ease.Linear); return w.Tweens.MoveZ(t, 4f, 1f); }, (t, _) => t.Position.X + t.Position.Z, 3f, 6f },
        { "local height", (w, t, _) => w.Tweens.MoveLocalY(t, -2f, 1f), (t, _) => t.LocalPosition.Y, -1f, -2f },
        { "one jump peaks at half time", (w, t, _) => w.Tweens.Jump(t, new Vector3(4f, 0f, 0f), 3f, 1, 1f), (t, _) => t.Position.Y, 3f, 0f },
        { "two jumps touch down at half time", (w, t, _) => w.Tweens.Jump(t, new Vector3(4f, 2f, 0f), 3f, 2, 1f), (t, _) => t.Position.Y, 1f, 2f },
        { "uniform scale", (w, t, _) => w.Tweens.Scale(t, 3f, 1f), (t, _) => t.LocalScale.Y, 2f, 3f },
        { "rotate to Euler angles", (w, t, _) => w.Tweens.Rotate(t, new Vector3(0f, 90f, 0f), 1f), (t, _) => t.EulerAngles.Y, 45f, 90f },
        { "rotate by a relative turn", (w, t, _) => w.Tweens.RotateLocal(t, new Vector3(0f, 60f, 0f), 1f).SetRelative(), (t, _) => t.LocalEulerAngles.Y, 30f, 60f },
        { "fill", (w, _, i) => w.Tweens.Fill(i, 1f, 1f), (_, i) => i.FillAmount, 0.5f, 1f },
        { "fill is clamped by the image", (w, _, i) => w.Tweens.Fill(i, 2f, 1f), (_, i) => i.FillAmount, 1f, 1f },
        { "alpha from a given start", (w, t, _) => w.Tweens.Fade(t.GameObject.GetComponent<CanvasGroup>()!, 0f, 1f).From(0.5f), (t, _) => t.GameObject.GetComponent<CanvasGroup>()!.Alpha, 0.25f, 0f },
        { "relative height", (w, t, _) => w.Tweens.MoveY(t, -10f, 1f).SetRelative(), (t, _) => t.Position.Y, -5f, -10f },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_tween_moves_its_value_and_ends_exactly(
        string name, Func<World, Transform, Image, Tween> make, Func<Transform, Image, float> read, float half, float end)
    {
        using var world = new World();
        var parent = world.CreateObject("parent").Transform;
        parent.Position = new Vector3(0f, 0f, 10f);
        var transform = world.CreateObject(name, parent).Transform;
        // This is the world position: under the parent at z 10 the local z becomes -10.
        transform.Position = Vector3.Zero;
        var image = transform.GameObject.AddComponent<Image>();
        image.FillAmount = 0f;
        transform.GameObject.AddComponent<CanvasGroup>();
        // The case name selects this setup, so renaming that row changes its result. From local
        // zero the world z is 12 at half time, as expected; from world zero, which is local -10,
        // it would be 7.
        if (name.StartsWith("local move", StringComparison.Ordinal))
        {
            transform.LocalPosition = new Vector3(0f, 0f, 0f);
            parent.Position = new Vector3(0f, 0f, 10f);
        }

        var tween = make(world, transform, image).SetEase(Ease.Linear);

        StepFrames(world, 25);
        Assert.Equal(half, read(transform, image), 2);
        StepFrames(world, 25);
        Assert.Equal(end, read(transform, image), 4);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Value_tweens_call_their_setter_and_die_with_the_object_they_belong_to()
    {
        using var world = new World();
        var owner = world.CreateObject("owner");
        // Starts outside the tween's range of 0 to 2, so a setter that was not called cannot pass
        // for one that was.
        float number = -1f;
        var vector = Vector3.Zero;
        var color = Color.Black;
        world.Tweens.To(v => number = v, 0f, 2f, 1f).SetEase(Ease.Linear);
        world.Tweens.To(v => vector = v, Vector3.Zero, new Vector3(2f, 4f, 6f), 1f).SetEase(Ease.Linear);
        var owned = world.Tweens.To(c => color = c, Color.Black, Color.White, 1f, owner).SetEase(Ease.Linear);

        StepFrames(world, 25);
        Assert.Equal(1f, number, 3);
        Assert.Equal(2f, vector.Y, 3);
        Assert.Equal(0.5f, color.G, 3);

        world.Destroy(owner);
        // The two tweens without an owner go on to their exact ends. The owned one gets a single
        // further update, and 26 frames of 0.02 s make 0.52.
        StepFrames(world, 25);
        Assert.Equal(2f, number);
        Assert.Equal(new Vector3(2f, 4f, 6f), vector);
        Assert.Equal(0.52f, color.G, 3); // the destroy took effect at the end of the next frame, after its update
        Assert.False(owned.IsActive);
    }

    /// <summary>
    /// Killing by component reaches the tweens on that component, and killing by game object
    /// reaches both the move and the fill it carries. The newly created other object has no tweens,
    /// so that case must leave both running.
    /// </summary>
    public static TheoryData<string, Action<World, Tween, Transform, Image>, bool, bool> Kills => new()
    {
        // case, how the kill is made (the object carries a move and a fill), whether the move and the fill survive
        { "move by its handle", (_, move, _, _) => move.Kill(), false, true },
        { "the transform", (w, _, t, _) => w.Tweens.Kill(t), false, true },
        { "the image", (w, _, _, i) => w.Tweens.Kill(i), true, false },
        { "the whole object", (w, _, t, _) => w.Tweens.Kill(t.GameObject), false, false },
        { "another object", (w, _, _, _) => w.Tweens.Kill(w.CreateObject("other")), true, true },
        { "everything", (w, _, _, _) => w.Tweens.KillAll(), false, false },
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public void Killing_stops_tweens_where_they_are_without_their_callbacks(
        string name, Action<World, Tween, Transform, Image> kill, bool moveSurvives, bool fillSurvives)
    {
        using var world = new World();
        var transform = world.CreateObject(name).Transform;
        var image = transform.GameObject.AddComponent<Image>();
        image.FillAmount = 0f;
        var calls = new List<string>();
        var move = world.Tweens.MoveX(transform, 10f, 1f).OnComplete(() => calls.Add("move"));
        var fill = world.Tweens.Fill(image, 1f, 1f).OnComplete(() => calls.Add("fill"));

        StepFrames(world, 10);
        // Read just before the kill, because a killed tween must leave its target at this value,
        // neither put back nor moved to the end.
        float x = transform.Position.X;
        float amount = image.FillAmount;
        kill(world, move, transform, image);
        Assert.Equal(moveSurvives, move.IsActive);
        Assert.Equal(fillSurvives, fill.IsActive);
        Assert.Equal(moveSurvives || fillSurvives, world.Tweens.IsTweening(transform.GameObject));

        // With the 10 frames before, this exceeds the 50 a tween needs, so a survivor reaches its
        // end and calls back once.
        StepFrames(world, 50);
        Assert.Equal(moveSurvives ? 10f : x, transform.Position.X);
        Assert.Equal(fillSurvives ? 1f : amount, image.FillAmount);
        Assert.Equal((moveSurvives ? 1 : 0) + (fillSurvives ? 1 : 0), calls.Count);
    }

    [Fact]
    public void Complete_all_puts_every_tween_at_its_end_and_calls_back_once_even_when_callbacks_reenter()
    {
        using var world = new World();
        var a = world.CreateObject("a").Transform;
        var b = world.CreateObject("b").Transform;
        var image = world.CreateObject("bar").AddComponent<Image>();
        image.FillAmount = 0f;
        var calls = new List<string>();
        // An inactive default handle until the callback below assigns it, so the later check also
        // proves that the callback got that far.
        Tween follow = default;
        world.Tweens.Move(a, new Vector3(1f, 2f, 3f), 1f).OnComplete(() =>
        {
            calls.Add("a");
            // Called again while this tween is completing. The nested call must not complete it a
            // second time, and between the two calls b and the fill must each be completed once.
            world.Tweens.CompleteAll();
            follow = world.Tweens.MoveX(a, 5f, 1f);
        });
        // Completing skips the three-second delay: the scale goes to its end although the tween
        // has not begun to move.
        world.Tweens.Scale(b, 2f, 1f).SetDelay(3f).OnComplete(() => calls.Add("b"));
        world.Step(Frame);
        world.Tweens.Fill(image, 0.75f, 1f).OnComplete(() => calls.Add("fill")); // not updated yet

        world.Tweens.CompleteAll();

        Assert.Equal(["a", "b", "fill"], calls);
        Assert.Equal(new Vector3(1f, 2f, 3f), a.Position);
        Assert.Equal(new Vector3(2f), b.LocalScale);
        Assert.Equal(0.75f, image.FillAmount);
        // Made while CompleteAll was still under way, and left running. If such tweens were
        // completed too, a callback that keeps starting new ones could keep the call from ending.
        Assert.True(follow.IsActive);

        StepFrames(world, 60);
        Assert.Equal(3, calls.Count);
        Assert.Equal(5f, a.Position.X);
    }

    [Fact]
    public void Callbacks_may_kill_and_start_tweens_and_one_that_throws_ends_only_its_own()
    {
        using var world = new World();
        var mover = world.CreateObject("mover").Transform;
        var victim = world.CreateObject("victim").Transform;
        var calls = new List<string>();
        float last = 0f;
        world.Tweens.MoveX(mover, 1f, 0.1f).OnComplete(() =>
        {
            calls.Add("first");
            // Both moves are due in frame 5. This one was made first, so its callback runs while
            // the victim's is still outstanding, and the kill must take hold within that frame.
            world.Tweens.Kill(victim);
            throw new InvalidOperationException("callback boom");
        });
        world.Tweens.MoveX(victim, 1f, 0.1f).OnComplete(() => calls.Add("victim"));
        // Throws at its first update. A single setter error after 20 frames shows that the tween
        // ended there and did not fail again in every frame.
        var broken = world.Tweens.To(v => throw new InvalidOperationException("setter boom"), 0f, 1f, 1f);
        world.Tweens.To(v => last = v, 0f, 1f, 0.2f).OnComplete(() => calls.Add("last"));

        StepFrames(world, 20);

        Assert.Equal(["first", "last"], calls);
        Assert.Equal(1f, last);
        Assert.False(broken.IsActive);
        var errors = world.Errors().ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("callback boom") && e.Contains("tween") && e.Contains("'mover'"));
        Assert.Contains(errors, e => e.Contains("setter boom"));
    }

    [Fact]
    public void At_time_scale_0_only_tweens_that_ignore_it_move()
    {
        using var world = new World();
        var paused = world.CreateObject("paused").Transform;
        var real = world.CreateObject("real").Transform;
        var scaled = world.Tweens.MoveX(paused, 1f, 0.5f);
        var unscaled = world.Tweens.MoveX(real, 1f, 0.5f).SetIgnoreTimeScale();
        world.Time.TimeScale = 0f;

        // 25 frames are 0.5 s of real time, just the length of the unscaled tween, while scaled
        // time stands still.
        StepFrames(world, 25);

        Assert.Equal(0f, paused.Position.X);
        Assert.True(scaled.IsActive);
        Assert.Equal(1f, real.Position.X);
        Assert.False(unscaled.IsActive);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_stops_silently_and_its_handle_goes_inactive()
    {
        using var world = new World();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent.Transform).Transform;
        var group = world.CreateObject("group").AddComponent<CanvasGroup>();
        var calls = new List<string>();
        var move = world.Tweens.MoveX(child, 5f, 1f).OnComplete(() => calls.Add("move"));
        // Paused, so it does not move by itself, but its handle must still go inactive once the
        // target is gone.
        var fade = world.Tweens.Fade(group, 0f, 1f).OnComplete(() => calls.Add("fade")).Pause();

        StepFrames(world, 10);
        // Destroys the parent rather than the target, so the move has to end because its transform
        // goes down with the hierarchy.
        world.Destroy(parent);
        world.Destroy(group);
        Assert.True(move.IsActive); // destruction takes effect at the end of the frame
        StepFrames(world, 1);
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);

        StepFrames(world, 60);
        // Returns 0 because tweens that lost their target are no longer there to complete, and so
        // their callbacks stay silent here too.
        Assert.Equal(0, world.Tweens.CompleteAll());
        Assert.Empty(calls);
        Assert.Empty(world.Errors());
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void An_old_handle_does_not_reach_the_tween_that_reuses_its_storage()
    {
        using var world = new World();
        var mover = world.CreateObject("mover").Transform;
        var old = world.Tweens.MoveX(mover, 1f, 0.02f);
        // The first frame already ends the 0.02 s tween, which frees its storage before the next
        // tween is made.
        StepFrames(world, 2);

        var current = world.Tweens.MoveY(mover, 1f, 1f);
        // A stale handle ignores these calls without throwing. If one of them reached the reused
        // storage, Kill or Complete would end the current tween and the check below would fail.
        old.Kill();
        old.Complete();
        old.SetEase(Ease.InBack);

        Assert.False(old.IsActive);
        Assert.True(current.IsActive);
        Assert.NotEqual(old, current);
        Assert.False(default(Tween).IsActive);
        // A handle that was never assigned can be killed as well: the call does nothing and must
        // not throw.
        default(Tween).Kill();
    }

    [Fact]
    public void Bad_arguments_and_late_timing_settings_are_refused()
    {
        using var world = new World();
        var mover = world.CreateObject("mover").Transform;
        var gone = world.CreateObject("gone").Transform;
        world.Destroy(gone.GameObject);
        // Destroying takes effect at the end of a frame, so without this step the target would
        // still count as alive.
        world.Step(Frame);
        using var other = new World();

        Assert.Throws<ArgumentOutOfRangeException>(() => world.Tweens.Move(mover, Vector3.One, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Tweens.Jump(mover, Vector3.One, 1f, 0, 1f));
        Assert.Throws<DestroyedObjectException>(() => world.Tweens.Move(gone, Vector3.One, 1f));
        Assert.Throws<InvalidOperationException>(() => other.Tweens.Move(mover, Vector3.One, 1f));
        // A speed of 0 gives no finite duration, so the setting is refused once the argument is to
        // be read as a speed.
        Assert.Throws<InvalidOperationException>(() => world.Tweens.Move(mover, Vector3.One, 0f).SetSpeedBased());
        // One handle type serves float and vector tweens alike, so a Vector3 start for a fill
        // compiles and has to be refused at run time.
        Assert.Throws<InvalidOperationException>(() => world.Tweens.Fill(mover.GameObject.AddComponent<Image>(), 1f, 1f).From(Vector3.One));

        var started = world.Tweens.Move(mover, Vector3.One, 1f);
        world.Step(Frame);
        // The first update has settled the timing, so speed and delay are refused from then on.
        // Ease and time-scale handling can still be changed, as the last line shows by not
        // throwing.
        Assert.Throws<InvalidOperationException>(() => started.SetSpeedBased());
        Assert.Throws<InvalidOperationException>(() => started.SetDelay(1f));
        started.SetEase(Ease.Linear).SetIgnoreTimeScale();
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame_and_finished_ones_are_reused()
    {
        using var world = new World();
        var image = world.CreateObject("bar").AddComponent<Image>();
        var group = world.CreateObject("panel").AddComponent<CanvasGroup>();
        var transforms = Enumerable.Range(0, 20).Select(i => world.CreateObject($"t{i}").Transform).ToArray();
        float sink = 0f;
        // The delegates are made once up front. A capturing lambda written inside StartBatch would
        // be allocated on every call and counted against the tweens.
        Action<float> setter = v => sink = v;
        Action done = () => sink++;

        void StartBatch()
        {
            foreach (var t in transforms)
            {
                world.Tweens.Move(t, new Vector3(1f, 2f, 3f), 0.5f);
                world.Tweens.MoveY(t, 4f, 0.5f);
                world.Tweens.Jump(t, Vector3.One, 2f, 2, 0.5f).SetEase(Ease.Linear);
                world.Tweens.Scale(t, 2f, 0.5f).SetEase(Ease.InOutBack);
                world.Tweens.Rotate(t, new Vector3(0f, 90f, 0f), 0.5f).OnComplete(done);
            }

            world.Tweens.Fill(image, 1f, 0.5f);
            world.Tweens.Fade(group, 0f, 0.5f).SetIgnoreTimeScale();
            world.Tweens.To(setter, 0f, 1f, 2f).SetSpeedBased();
        }

        StartBatch();
        // Five frames get start values and one-time allocations out of the way. The ten measured
        // ones end at 0.3 s, before the first tween completes at 0.5 s.
        StepFrames(world, 5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        StepFrames(world, 10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Brings the total to 45 frames, or 0.9 s, past the end of the batch; the speed-based
        // tween also lasts 0.5 s, covering 1 at 2 per second. The second batch can then reuse the
        // freed storage.
        StepFrames(world, 30);
        Assert.Equal(0, world.Tweens.ActiveCount);
        before = GC.GetAllocatedBytesForCurrentThread();
        StartBatch();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 20 transforms with 5 tweens each, plus the fill, the fade and the value tween.
        Assert.Equal(103, world.Tweens.ActiveCount);
    }

    /// <summary>
    /// Takes a count of frames rather than seconds, so an expectation can name the exact frame
    /// without rounding.
    /// </summary>
    private static void StepFrames(World world, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }
}
