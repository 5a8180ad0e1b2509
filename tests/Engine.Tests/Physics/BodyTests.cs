/*
 * Checks how rigid bodies move and come to rest against static colliders. Each test builds its own
 * ContactRig, adds shapes, steps the world and then reads transforms, velocities or the contact
 * transcript. Walker asks for its moves from inside the step, through FixedUpdate, so it must sit
 * on an object that has a Rigidbody. Tolerance lets vectors be compared within a distance.
 */
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// A body half a unit thick walks along +X into an obstacle centred at x = 5 whose near side is at 4.5, a
    /// quarter unit per step from a physics-step hook; a simulated body on a touching layer must stop at x = 4
    /// and never end a step inside.
    /// </summary>
    [Theory]
    [InlineData("sphere", "box wall", BodyKind.Simulated, false, 4f)]
    [InlineData("box", "box wall", BodyKind.Simulated, false, 4f)]
    [InlineData("capsule", "box wall", BodyKind.Simulated, false, 4f)]
    [InlineData("sphere", "sphere pillar", BodyKind.Simulated, false, 4f)]
    [InlineData("box", "sphere pillar", BodyKind.Simulated, false, 4f)]
    [InlineData("capsule", "capsule pillar", BodyKind.Simulated, false, 4f)]
    [InlineData("box", "capsule pillar", BodyKind.Simulated, false, 4f)]
    [InlineData("sphere", "box wall", BodyKind.Kinematic, false, 10f)]
    [InlineData("sphere", "box wall", BodyKind.Simulated, true, 10f)]
    public void A_simulated_body_is_pushed_out_of_static_solids_along_the_shortest_way(string body, string obstacle, BodyKind kind, bool ignoredLayer, float expectedX)
    {
        using var rig = new ContactRig();
        var wall = obstacle switch
        {
            "box wall" => rig.Box("wall", new(5f, 0f, 0f), new(1f, 4f, 4f)),
            "sphere pillar" => rig.Sphere("wall", new(5f, 0f, 0f), radius: 0.5f),
            _ => rig.Capsule("wall", new(5f, 0f, 0f), 0.5f, 4f),
        };
        var walker = body switch
        {
            "sphere" => rig.Sphere("walker", Vector3.Zero, body: kind),
            "box" => rig.Box("walker", Vector3.Zero, Vector3.One, body: kind),
            _ => rig.Capsule("walker", Vector3.Zero, 0.5f, 2f, body: kind),
        };
        // Forty steps of 0.25 add up to 10, where an unhindered walker ends. One that is stopped
        // gets to 4 after 16 steps and spends the other 24 pushing against the obstacle.
        walker.AddComponent<Walker>().Step = new(0.25f, 0f, 0f);
        if (ignoredLayer)
        {
            wall.Layer = 4;
            rig.Physics.IgnoreLayerCollision(0, 4);
        }

        for (int i = 0; i < 40; i++)
        {
            rig.Step();
            // Checked after every step, because a look at the end alone would miss a walker that
            // sank in and was pushed back later.
            Assert.True(walker.Transform.Position.X <= expectedX + 1e-3f, $"step {i}: the walker ended inside at {walker.Transform.Position.X}");
        }

        Assert.Equal(expectedX, walker.Transform.Position.X, 3);
        Assert.Equal(0f, walker.Transform.Position.Y, 3);
        Assert.Equal(0f, walker.Transform.Position.Z, 3);
    }

    /// <summary>Bodies placed with their centre or axis inside the ground come out through its top, the nearest side.</summary>
    [Theory]
    [InlineData("sphere", -0.2f, 0.5f)]
    [InlineData("box", -0.3f, 0.5f)]
    [InlineData("standing capsule", 0.2f, 1f)]
    [InlineData("lying capsule", -0.2f, 0.5f)]
    public void A_body_deep_in_the_ground_comes_out_on_top(string shape, float startY, float restY)
    {
        using var rig = new ContactRig();
        // Two units thick around y = -1, so the top lies at y = 0 and each rest height is the
        // body's half extent upwards.
        rig.Box("ground", new(0f, -1f, 0f), new(20f, 2f, 20f));
        var at = new Vector3(0.3f, startY, -0.2f);
        var body = shape switch
        {
            "sphere" => rig.Sphere("body", at, body: BodyKind.Simulated),
            "box" => rig.Box("body", at, Vector3.One, body: BodyKind.Simulated),
            _ => rig.Capsule("body", at, 0.5f, 2f, body: BodyKind.Simulated),
        };
        if (shape == "lying capsule")
        {
            // A quarter turn about Z lays the capsule's long axis flat, so it rests at its radius,
            // 0.5, instead of half its height, 1.
            body.Transform.EulerAngles = new(0f, 30f, 90f);
        }

        // The rig leaves gravity off, so a change in height comes from the push out, and one step
        // has to be enough for it.
        rig.Step();

        Assert.Equal(new Vector3(0.3f, restY, -0.2f), body.Transform.Position, new Tolerance(1e-3f));
    }

    [Fact]
    public void A_falling_body_lands_and_rests_in_contact_with_the_ground()
    {
        using var rig = new ContactRig();
        rig.Box("ground", new(0f, -0.5f, 0f), new(20f, 1f, 20f));
        var soldier = rig.Capsule("soldier", new(0f, 3f, 0f), 0.5f, 2f, body: BodyKind.Simulated);
        soldier.Body().UseGravity = true;

        rig.Step();
        Assert.True(soldier.Transform.Position.Y < 3f, "gravity did not move the body");
        Assert.True(soldier.Body().Velocity.Y < 0f);
        rig.Step(99);

        Assert.Equal(1f, soldier.Transform.Position.Y, 3);
        Assert.Equal(0f, soldier.Body().Velocity.Y, 4);
        // Skips the fall and demands a lone stay pair in each of the last 50 frames, so a body
        // that bounced and reported an exit or a new enter would fail.
        var lastFrames = rig.Transcript.Split(" | ")[^50..];
        Assert.All(lastFrames, frame => Assert.Equal("ground:C=soldier soldier:C=ground", frame));
    }

    [Fact]
    public void A_move_asked_for_in_a_physics_step_hook_is_reached_within_that_step_before_its_contacts()
    {
        using var rig = new ContactRig();
        rig.Box("zone", new(3f, 0f, 0f), new(1f, 1f, 1f), trigger: true);
        var runner = rig.Sphere("runner", Vector3.Zero, radius: 0.2f, body: BodyKind.Simulated);
        var body = runner.Body();
        // Gravity and velocity would carry the runner off the goal if they were applied: 7 * 0.02
        // = 0.14 along Z from the velocity alone.
        body.UseGravity = true;
        body.Velocity = new(0f, 0f, 7f);
        var goal = new Vector3(3f, 0f, 0f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var mover = runner.AddComponent<Walker>();
        mover.Goal = goal;
        mover.Turn = turn;

        rig.Step();

        Assert.Equal(Vector3.Zero, mover.SeenBeforeMove);
        Assert.Equal(goal, body.Position);
        Assert.True(Quaternion.Dot(turn, body.Rotation) > 0.9999f);
        Assert.Equal(new Vector3(0f, 0f, 7f), body.Velocity); // a pending move takes the place of the velocity for the step
        Assert.Equal("zone:T+runner runner:T+zone", rig.Transcript);
    }

    /// <summary>Moves its body from the physics-step hook: by a step each time, or once to a goal.</summary>
    private sealed class Walker : Component
    {
        public Vector3 Step { get; set; }

        public Vector3? Goal { get; set; }

        public Quaternion? Turn { get; set; }

        public Vector3? SeenBeforeMove { get; private set; }

        protected internal override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            if (Goal is { } goal)
            {
                SeenBeforeMove ??= body.Position;
                body.MovePosition(goal);
                body.MoveRotation(Turn ?? Quaternion.Identity);
                // Clearing the goal makes this a single move; later steps fall through to Step,
                // which is zero unless set.
                Goal = null;
                return;
            }

            // Counted from where the body is now: a walker held at x = 4 asks for 4.25 each time,
            // not for a point ever deeper in the wall.
            body.MovePosition(body.Position + Step);
        }
    }
}

internal sealed class Tolerance(float within) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= within;

    /// <summary>
    /// Vectors within the tolerance count as equal and so must share a hash code; a constant keeps
    /// that rule.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
