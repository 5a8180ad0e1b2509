/*
 * Exercises SplineFollower, which moves its object along a SplinePath. Most tests use Line, a
 * straight path of length 10 along X, so a percent times 10 is the X position and the expected
 * values can be worked out by hand. Walker places the object before adding the follower, because a
 * follower joins the path by projecting the position it has when following starts. Following needs
 * a path, Follow switched on and the component enabled; time passes only when a test steps the
 * world, so results do not hang on the clock.
 */
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Engine.Tests.Paths;

public class SplineFollowerTests
{
    /// <summary>
    /// Seconds per step: one second is 50 steps.
    /// </summary>
    private const float Frame = 0.02f;

    [Fact]
    public void Without_a_path_a_follower_stays_put_at_percent_0()
    {
        using var world = new World();
        var (_, follower) = Walker(world, new Vector3(3f, 0f, 2f));
        follower.Speed = 5f;
        // Without a path there is nothing to place the follower on, so the percent stays 0 and the
        // object is not moved.
        follower.Restart(0.5);

        world.StepSeconds(1f, Frame);
        Assert.Equal(0, follower.Percent);
        Assert.Equal(new Vector3(3f, 0f, 2f), follower.Transform.Position);
        Assert.False(follower.IsFollowing);

        follower.Path = Line(world);
        world.StepSeconds(0.5f, Frame);
        // Joining by projection puts (3, 0, 2) at 0.3, and half a second at speed 5 adds 2.5 of
        // 10, which makes about 0.55.
        Assert.True(follower.Percent > 0.5);
        follower.Path = null;
        Assert.Equal(0, follower.Percent);
        Assert.Empty(world.Errors());
    }

    /// <summary>
    /// Both start at X 2, percent 0.2, and cover 2 units in the second: forward to 0.4, backward to
    /// 0. Going backward also turns the object to face -X.
    /// </summary>
    [Theory]
    [InlineData(FollowDirection.Forward, 0.4, 1f)]
    [InlineData(FollowDirection.Backward, 0.0, -1f)]
    public void A_follower_travels_at_its_speed_in_its_direction_facing_the_way_it_goes(FollowDirection direction, double percent, float facing)
    {
        using var world = new World();
        var (_, follower) = Walker(world, new Vector3(2f, 0f, 0f));
        follower.Direction = direction;
        follower.Speed = 2f;
        follower.Path = Line(world);

        world.StepSeconds(1f, Frame);

        Assert.Equal(percent, follower.Percent, 1e-4);
        Assert.Equal(new Vector3((float)percent * 10f, 0f, 0f), follower.Transform.Position, new ApproxVector(1e-3f));
        Assert.Equal(new Vector3(facing, 0f, 0f), follower.Transform.Forward, new ApproxVector(1e-4f));
    }

    [Fact]
    public void A_speed_change_applies_at_once_and_paused_time_holds_the_follower()
    {
        using var world = new World();
        var (_, follower) = Walker(world, Vector3.Zero);
        follower.Path = Line(world);
        follower.Speed = 4f;

        world.StepSeconds(0.5f, Frame);
        follower.Speed = 2f;
        world.StepSeconds(0.5f, Frame);
        // Half a second at 4 gives 2 units and half a second at 2 gives 1, so the new speed counts
        // from the next step on.
        Assert.Equal(3f, follower.Transform.Position.X, 3);

        // The steps still run, but scaled time does not advance, so the percent stays at 0.3.
        world.Time.TimeScale = 0f;
        world.StepSeconds(1f, Frame);
        Assert.Equal(0.3, follower.Percent, 1e-4);

        // A speed has no sign; Direction is what sends a follower backward.
        Assert.Throws<ArgumentOutOfRangeException>(() => follower.Speed = -1f);
    }

    /// <summary>
    /// The cases set the same three things in different orders, and the last one set is what makes
    /// following start.
    /// </summary>
    public static TheoryData<string, Action<SplineFollower, SplinePath>> Starts => new()
    {
        // case: the follower (disabled, not following, no path) starts following in this way
        { "path given while following", (f, p) => { f.Enabled = true; f.Follow = true; f.Path = p; } },
        { "following switched on", (f, p) => { f.Path = p; f.Enabled = true; f.Follow = true; } },
        { "enabled", (f, p) => { f.Follow = true; f.Path = p; f.Enabled = true; } },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void When_following_starts_the_follower_takes_up_its_place_by_projecting_its_position(string name, Action<SplineFollower, SplinePath> start)
    {
        using var world = new World();
        var (_, follower) = Walker(world, new Vector3(3f, 0f, 2f));
        follower.Enabled = false;
        follower.Follow = false;
        var path = Line(world);
        // While the follower is disabled, neither a path nor Follow may move it; Z still at 2
        // proves that. Both are then taken back, as the cases expect to start without them.
        follower.Path = path;
        follower.Follow = true;
        follower.Path = null;
        follower.Follow = false;
        Assert.Equal(new Vector3(3f, 0f, 2f), follower.Transform.Position);

        start(follower, path);

        Assert.True(follower.IsFollowing, name);
        // No step has run since the start: (3, 0, 2) is projected to (3, 0, 0), percent 0.3,
        // within the assignment itself.
        Assert.Equal(0.3, follower.Percent, 1e-5);
        Assert.Equal(new Vector3(3f, 0f, 0f), follower.Transform.Position, new ApproxVector(1e-4f));
    }

    [Fact]
    public void Restart_puts_the_follower_at_a_percent_at_once_and_it_goes_on_from_there()
    {
        using var world = new World();
        var (_, follower) = Walker(world, Vector3.Zero);
        follower.Path = Line(world);
        follower.Speed = 1f;

        follower.Restart(0.5);
        Assert.Equal(new Vector3(5f, 0f, 0f), follower.Transform.Position, new ApproxVector(1e-4f));
        world.StepSeconds(1f, Frame);
        Assert.Equal(0.6, follower.Percent, 1e-4);

        follower.Follow = false;
        // Restart places the object even with Follow off, and a percent above 1 is clamped to the
        // end.
        follower.Restart(2);
        Assert.Equal(1, follower.Percent);
        Assert.Equal(new Vector3(10f, 0f, 0f), follower.Transform.Position);
    }

    [Fact]
    public void At_the_end_it_stops_clamped_and_says_so_once_until_it_turns_round()
    {
        using var world = new World();
        // Only 2 units are left from here, covered in 0.4 s at speed 5. The frames left in the
        // second must neither overshoot nor raise the event again.
        var (_, follower) = Walker(world, new Vector3(8f, 0f, 0f));
        var ends = new List<double>();
        // Records the percent as it is during the event, so the clamping has to be done before the
        // event is raised.
        follower.EndReached += f => ends.Add(f.Percent);
        follower.Path = Line(world);
        follower.Speed = 5f;

        world.StepSeconds(1f, Frame);
        Assert.Equal([1.0], ends);
        Assert.True(follower.IsAtEnd);
        Assert.Equal(new Vector3(10f, 0f, 0f), follower.Transform.Position);

        follower.Direction = FollowDirection.Backward;
        // Turning round clears the flag at once, without a step. The way back takes 2 of the 3
        // seconds and ends in one further event, at 0.
        Assert.False(follower.IsAtEnd);
        world.StepSeconds(3f, Frame);
        Assert.Equal([1.0, 0.0], ends);
        Assert.Equal(Vector3.Zero, follower.Transform.Position);
    }

    [Fact]
    public void A_subscribed_follower_moves_with_its_path_and_an_unsubscribed_one_keeps_its_place()
    {
        using var world = new World();
        var path = world.CreateObject("path").AddComponent<SplinePath>();
        // Only a path in local space moves with its transform, which this test depends on.
        path.Space = PathSpace.Local;
        path.SetPoints([Vector3.Zero, new Vector3(10f, 0f, 0f)]);
        var (_, subscribed) = Walker(world, new Vector3(5f, 0f, 0f));
        var (_, unsubscribed) = Walker(world, new Vector3(5f, 0f, 0f));
        foreach (var follower in new[] { subscribed, unsubscribed })
        {
            follower.Path = path;
            // The path was given while following, so both have joined at 0.5. With Follow off,
            // only the subscription to the path can still move them.
            follower.Follow = false;
        }

        unsubscribed.Unsubscribe();
        Assert.False(unsubscribed.IsSubscribed);
        // Unsubscribing cuts the updates but keeps the path, so following can be taken up again
        // later.
        Assert.Same(path, unsubscribed.Path);

        path.Transform.Position = new Vector3(0f, 0f, 4f);
        world.Step(Frame);

        Assert.Equal(new Vector3(5f, 0f, 4f), subscribed.Transform.Position, new ApproxVector(1e-4f));
        Assert.Equal(new Vector3(5f, 0f, 0f), unsubscribed.Transform.Position, new ApproxVector(1e-4f));

        // Following, it still moves itself along the path where the path now is.
        unsubscribed.Follow = true;
        Assert.Equal(new Vector3(5f, 0f, 4f), unsubscribed.Transform.Position, new ApproxVector(1e-4f));
    }

    [Fact]
    public void A_walker_can_approach_by_tween_follow_then_leave_the_path_and_come_back()
    {
        using var world = new World();
        var path = world.CreateObject("path").AddComponent<SplinePath>();
        path.SetPoints(SplineTests.Winding);
        var home = world.CreateObject("home").Transform;
        home.Position = new Vector3(30f, 0f, 30f);
        var (walker, follower) = Walker(world, new Vector3(20f, 0f, -5f));
        // Disabled first, or giving the path would pull the walker onto it at once.
        follower.Enabled = false;

        // Attach, walk to the nearest point of the path, then follow from there.
        follower.Path = path;
        follower.Speed = 4f;
        Assert.Equal(new Vector3(20f, 0f, -5f), walker.Transform.Position);
        // Kept to compare with the percent the follower finds by itself after the walk.
        double joined = path.Project(walker.Transform.Position, out var entry);
        // With SetSpeedBased the 4 is a speed and not a duration, so the walk lasts distance / 4
        // seconds, the time stepped below. Enabling the follower on arrival makes it join where it
        // stands.
        world.Tweens.Move(walker.Transform, entry, 4f).SetSpeedBased().SetEase(Ease.Linear)
            .OnComplete(() => follower.Enabled = true);
        world.StepSeconds(Vector3.Distance(new Vector3(20f, 0f, -5f), entry) / 4f, Frame);
        Assert.True(follower.IsFollowing);
        Assert.Equal(joined, follower.Percent, 1e-4);

        world.StepSeconds(1f, Frame);
        // One second at speed 4 covers 4 units; dividing by the length turns them into percent.
        Assert.Equal(joined + (4 / path.Length), follower.Percent, 1e-3);

        // Stop following, sink, go home asleep, back to percent 0 and no longer moved by the path.
        follower.Follow = false;
        double stopped = follower.Percent;
        // Relative, so the walker sinks by 10 from its present height, over 2 seconds.
        world.Tweens.MoveY(walker.Transform, -10f, 2f).SetRelative().OnComplete(() =>
        {
            walker.SetActive(false);
            // Restart puts the object on the path, so the move home has to come after it.
            follower.Restart(0);
            follower.Unsubscribe();
            walker.Transform.SetParent(home, false);
            walker.Transform.LocalPosition = Vector3.Zero;
        });
        world.StepSeconds(1f, Frame);
        // Halfway through sinking the walker has left the curve, yet its percent is unchanged:
        // with Follow off its position is not projected again.
        Assert.Equal(stopped, follower.Percent);
        world.StepSeconds(1f, Frame);
        Assert.False(walker.ActiveSelf);
        Assert.Equal(0, follower.Percent);
        Assert.Same(path, follower.Path);
        Assert.Equal(home.Position, walker.Transform.Position);

        // Woken again, it joins where it stands once it follows.
        walker.Transform.SetParent(null);
        walker.SetActive(true);
        // Waking alone does not move it, as Follow is still off.
        Assert.Equal(home.Position, walker.Transform.Position);
        follower.Follow = true;
        Assert.Equal(path.Project(home.Position), follower.Percent, 1e-9);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void Following_allocates_nothing_per_frame()
    {
        using var world = new World();
        // One path stands still and the other is moved in each measured frame, so both the plain
        // case and the one with a changing path are covered.
        var shared = world.CreateObject("shared").AddComponent<SplinePath>();
        shared.SetPoints(SplineTests.Winding);
        var moving = world.CreateObject("moving").AddComponent<SplinePath>();
        moving.Space = PathSpace.Local;
        moving.SetPoints(SplineTests.Winding);
        for (int i = 0; i < 50; i++)
        {
            var (_, follower) = Walker(world, new Vector3(i * 0.3f, 0f, i * 0.5f));
            follower.Path = i % 2 == 0 ? shared : moving;
            follower.Speed = 1f + (i * 0.1f);
            follower.Direction = i % 3 == 0 ? FollowDirection.Backward : FollowDirection.Forward;
        }

        // Ten frames run before counting, so one-time allocations of the first frames are left
        // out.
        world.StepSeconds(0.2f, Frame);
        // Counts this thread alone, so tests running beside this one do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            moving.Transform.Position += new Vector3(0.01f, 0f, 0f);
            world.Step(Frame);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A straight path of length 10 along +X from the origin.</summary>
    private static SplinePath Line(World world)
    {
        var path = world.CreateObject("line").AddComponent<SplinePath>();
        path.SetPoints([Vector3.Zero, new Vector3(10f, 0f, 0f)]);
        return path;
    }

    private static (GameObject Walker, SplineFollower Follower) Walker(World world, Vector3 position)
    {
        var walker = world.CreateObject("walker");
        walker.Transform.Position = position;
        return (walker, walker.AddComponent<SplineFollower>());
    }
}
