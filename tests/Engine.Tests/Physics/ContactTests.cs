/*
 * Checks which contact reports the physics world sends, to whom and in which order. Each entry in
 * Cases pairs a script, which builds and steps a scene on a ContactRig, with the exact transcript
 * expected; Contact_case runs one entry by name in a world of its own. An empty frame leaves
 * nothing between separators, so a transcript that starts or ends with " | " has a silent first or
 * last frame. A separate test runs a seeded crowd twice and compares the reports, to show that
 * their order is repeatable.
 */
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Full edge lengths, not half: a box of this size at the origin spans -1 to 1 on each axis.
    /// </summary>
    private static readonly Vector3 Two = new(2f);

    /// <summary>
    /// Each case builds a scene, steps it and compares the transcript: the reports of each one-step frame, the
    /// frames separated by " | ". Within a frame the pairs come in registration order, the earlier side first.
    /// </summary>
    private static readonly Dictionary<string, (Action<ContactRig> Script, string Transcript)> Cases = new()
    {
        ["enter, stay at every step, exit on separation"] = (rig =>
        {
            var zone = rig.Box("zone", Vector3.Zero, Two, trigger: true);
            rig.Sphere("ball", new(0f, 0f, 0.5f), body: BodyKind.Kinematic);
            rig.Step(3);
            // The zone now spans x from 4 to 6 while the ball ends at 0.5. The first of the two
            // steps reports the exit, the second must be silent.
            zone.Transform.Position = new(5f, 0f, 0f);
            rig.Step(2);
        }, "zone:T+ball ball:T+zone | zone:T=ball ball:T=zone | zone:T=ball ball:T=zone | zone:T-ball ball:T-zone | "),

        ["a solid pair with a body reports collisions; two static solids report nothing"] = (rig =>
        {
            rig.Box("wall", Vector3.Zero, Two);
            // The floor spans y from -1.4 to -0.4 and so overlaps the wall, but neither has a body
            // and the pair stays silent. The crate, of radius 0.5, reaches x = 0.7 inside the wall
            // and y = -0.5 inside the floor, so it meets both.
            rig.Box("floor", new(0f, -0.9f, 0f), new(10f, 1f, 10f));
            rig.Sphere("crate", new(1.2f, 0f, 0f), body: BodyKind.Kinematic);
            rig.Step(2);
        }, "wall:C+crate crate:C+wall floor:C+crate crate:C+floor | wall:C=crate crate:C=wall floor:C=crate crate:C=floor"),

        ["a collider switched on inside a static trigger reports enter at the next step"] = (rig =>
        {
            rig.Box("spawner", Vector3.Zero, Two, trigger: true);
            var ground = rig.Box("ground", Vector3.Zero, new(20f, 0.2f, 20f));
            // Switched off before the first step, so that frame is empty. Neither object has a
            // body, which a trigger pair does not need.
            ground.Collider().Enabled = false;
            rig.Step();
            ground.Collider().Enabled = true;
            rig.Step();
        }, " | spawner:T+ground ground:T+spawner"),

        ["an object activated inside reports enter at the next step"] = (rig =>
        {
            rig.Box("zone", Vector3.Zero, Two, trigger: true);
            var ball = rig.Sphere("ball", Vector3.Zero);
            ball.SetActive(false);
            rig.Step();
            ball.SetActive(true);
            rig.Step();
        }, " | zone:T+ball ball:T+zone"),

        ["a collider made inside by a fixed update hears its start before its first contact"] = (rig =>
        {
            rig.Box("zone", Vector3.Zero, Two, trigger: true);
            var spawner = rig.World.CreateObject("spawner").AddComponent<SpawnOnce>();
            spawner.Spawn = () =>
            {
                var ball = rig.Sphere("ball", Vector3.Zero);
                // Set after the ball is made, so this relies on Start running later than
                // AddComponent; the transcript shows it still comes before the contact in the same
                // step.
                ball.Listener().RecordStart = true;
            };
            rig.Step();
        }, "ball:Start zone:T+ball ball:T+zone"),

        ["a collider disabled inside reports no exit, and enters again when enabled"] = (rig =>
        {
            rig.Box("zone", Vector3.Zero, Two, trigger: true);
            var ball = rig.Sphere("ball", Vector3.Zero);
            rig.Step();
            // The contact is dropped silently: the next frame is empty, and enabling the collider
            // gives an enter, not a stay.
            ball.Collider().Enabled = false;
            rig.Step();
            ball.Collider().Enabled = true;
            rig.Step();
        }, "zone:T+ball ball:T+zone |  | zone:T+ball ball:T+zone"),

        ["an object deactivated inside reports no exit"] = (rig =>
        {
            rig.Box("zone", Vector3.Zero, Two, trigger: true);
            var ball = rig.Sphere("ball", Vector3.Zero);
            rig.Step();
            ball.SetActive(false);
            rig.Step(2);
        }, "zone:T+ball ball:T+zone |  | "),

        ["an object destroyed inside stays until the end of its frame and reports no exit"] = (rig =>
        {
            rig.Box("zone", Vector3.Zero, Two, trigger: true);
            var ball = rig.Sphere("ball", Vector3.Zero);
            rig.Step();
            // Destruction takes effect at the end of the next frame, so the first step below still
            // reports a stay and the second nothing.
            rig.World.Destroy(ball);
            rig.Step(2);
        }, "zone:T+ball ball:T+zone | zone:T=ball ball:T=zone | "),

        ["disabled listeners still hear"] = (rig =>
        {
            var zone = rig.Box("zone", Vector3.Zero, Two, trigger: true);
            // This disables the listener component, not the collider, so the contact itself goes
            // on.
            zone.Listener().Enabled = false;
            rig.Sphere("ball", Vector3.Zero).Listener().Enabled = false;
            rig.Step(2);
        }, "zone:T+ball ball:T+zone | zone:T=ball ball:T=zone"),

        ["a child collider reports to its object and its body's object; colliders of one body never touch"] = (rig =>
        {
            var ship = rig.Make("ship", new(0f, 0f, 10f), BodyKind.Kinematic);
            rig.Box("hull", new(0f, 0f, 10f), Two, parent: ship.Transform);
            // The mast overlaps the hull, but both belong to the ship's body, so the first frame
            // is empty.
            rig.Sphere("mast", new(0f, 1f, 10f), parent: ship.Transform);
            rig.Box("zone", Vector3.Zero, Two, trigger: true);
            rig.Step();
            // Brings the hull over the zone and the mast, centred at y = 1, onto its top. The ship
            // has no collider of its own but hears once for each child's contact, while the zone
            // is told of the child objects.
            ship.Body().MovePosition(Vector3.Zero);
            rig.Step();
        }, " | hull:T+zone ship:T+zone zone:T+hull mast:T+zone ship:T+zone zone:T+mast"),

        ["a body added above a collider, or switched off, is its body from the next step"] = (rig =>
        {
            rig.Box("rock", Vector3.Zero, Two);
            var ship = rig.Make("ship", new(10f, 0f, 0f));
            // Positions are in world space, so the hull spans x from 0.5 to 2.5 and overlaps the
            // rock although its parent is at x = 10. Without a body this solid pair is silent at
            // first.
            rig.Box("hull", new(1.5f, 0f, 0f), Two, parent: ship.Transform);
            rig.Step();
            var body = ship.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            rig.Step();
            // The solid pair has lost its body, so the contact ends. The exit goes to the rock and
            // the hull, no longer to the ship.
            body.Enabled = false;
            rig.Step();
        }, " | rock:C+hull hull:C+rock ship:C+rock | rock:C-hull hull:C-rock"),

        ["a collider whose object, or one above it, moves under another body takes that body from the next step"] = (rig =>
        {
            rig.Box("rock", Vector3.Zero, Two);
            var ship = rig.Make("ship", new(10f, 0f, 0f), BodyKind.Kinematic);
            var raft = rig.Make("raft", new(-10f, 0f, 0f), BodyKind.Kinematic);
            var deck = rig.Make("deck", new(1.5f, 0f, 0f), parent: ship.Transform);
            var hull = rig.Box("hull", new(1.5f, 0f, 0f), Two, parent: deck.Transform);
            rig.Step();
            // The hull keeps its place in the world, so the contact goes on as a stay. The raft
            // hears it in the ship's place, with no exit for the ship or enter for the raft.
            deck.Transform.SetParent(raft.Transform);
            rig.Step();
            // With no parent the hull has no body, and the contact between two static solids ends.
            hull.Transform.SetParent(null);
            rig.Step();
        }, "rock:C+hull hull:C+rock ship:C+rock | rock:C=hull hull:C=rock raft:C=rock | rock:C-hull hull:C-rock"),

        ["a body's own range trigger does not hear its body collider, only others"] = (rig =>
        {
            var soldier = rig.Capsule("soldier", Vector3.Zero, 0.5f, 2f, body: BodyKind.Simulated);
            // The range reaches 5 and the enemy's near side is at 3.5, so they touch; the two
            // capsules don't. The soldier hears the enemy as the owner of the range's body, and
            // the enemy is told of the range, not the soldier.
            rig.Sphere("range", Vector3.Zero, radius: 5f, trigger: true, parent: soldier.Transform);
            rig.Capsule("enemy", new(4f, 0f, 0f), 0.5f, 2f);
            rig.Step();
        }, "range:T+enemy soldier:T+enemy enemy:T+range"),

        ["trigger pairs of two triggers report too"] = (rig =>
        {
            rig.Box("base", Vector3.Zero, Two, trigger: true);
            rig.Sphere("helicopter", new(1f, 0f, 0f), trigger: true, body: BodyKind.Kinematic);
            rig.Step();
        }, "base:T+helicopter helicopter:T+base"),

        ["a handler that destroys the other side: it still reports in its frame, then nothing"] = (rig =>
        {
            var zone = rig.Box("zone", Vector3.Zero, Two, trigger: true);
            // Destroy is deferred to the end of the frame, so the ball still gets its own report
            // after this handler ran.
            zone.Listener().OnEnter = (self, other) => self.World.Destroy(other.GameObject);
            rig.Sphere("ball", Vector3.Zero);
            // The two balls overlap, but as solids without bodies they add no reports.
            rig.Sphere("ball 2", new(0.5f, 0f, 0f));
            rig.Step(2);
        }, "zone:T+ball ball:T+zone zone:T+ball 2 ball 2:T+zone | "),

        ["a handler that deactivates the other side cuts its reports short"] = (rig =>
        {
            var zone = rig.Box("zone", Vector3.Zero, Two, trigger: true);
            // Unlike Destroy, this acts at once: the zone's second listener and the ball itself
            // are skipped for this pair, while the pair with "ball 2" still begins.
            zone.Listener().OnEnter = (_, other) => other.GameObject.SetActive(false);
            rig.Listen(zone, "zone second listener");
            rig.Sphere("ball", Vector3.Zero);
            rig.Sphere("ball 2", new(0.5f, 0f, 0f));
            rig.Step(2);
        }, "zone:T+ball zone:T+ball 2 | "),

        ["a handler that throws is logged and the others still hear"] = (rig =>
        {
            var zone = rig.Box("zone", Vector3.Zero, Two, trigger: true);
            // The listener writes its report before calling the handler, so "!error" comes right
            // after "zone:T+ball".
            zone.Listener().OnEnter = (_, _) => throw new InvalidOperationException("boom");
            rig.Listen(zone, "zone again");
            rig.Sphere("ball", Vector3.Zero);
            rig.Step();
        }, "zone:T+ball !error zone again:T+ball ball:T+zone"),

        ["layers the matrix keeps apart do not touch"] = (rig =>
        {
            rig.Box("zone", Vector3.Zero, Two, trigger: true).Layer = 9;
            rig.Sphere("bullet", Vector3.Zero).Layer = 8;
            rig.Sphere("soldier", Vector3.Zero).Layer = 10;
            rig.Physics.IgnoreLayerCollision(8, 9);
            // The layers are named in either order: (10, 8) here, and (9, 8) below undoes what (8,
            // 9) set.
            rig.Physics.IgnoreLayerCollision(10, 8);
            rig.Step();
            rig.Physics.IgnoreLayerCollision(9, 8, ignore: false);
            // The bullet enters while the soldier stays. The bullet's pair comes first because it
            // was registered earlier, not because it is new.
            rig.Step();
        }, "zone:T+soldier soldier:T+zone | zone:T+bullet bullet:T+zone zone:T=soldier soldier:T=zone"),

        ["a fast sphere bullet reports the thin target it passed in one step, then exits"] = (rig =>
        {
            rig.Box("target", new(0f, 0f, 5f), new(2f, 2f, 0.05f));
            var bullet = rig.Sphere("bullet", Vector3.Zero, radius: 0.1f, trigger: true, body: BodyKind.Kinematic);
            rig.Step();
            // Neither end of the move, z = 0 or z = 10, touches the thin target at z = 5; the path
            // between them does. The second step finds the bullet at rest beyond it and reports
            // the exit.
            bullet.Body().MovePosition(new(0f, 0f, 10f));
            rig.Step(2);
        }, " | target:T+bullet bullet:T+target | target:T-bullet bullet:T-target"),

        ["a fast box bullet is swept too"] = (rig =>
        {
            rig.Box("target", new(0f, 0f, 5f), new(2f, 2f, 0.05f));
            var bullet = rig.Box("bullet", Vector3.Zero, new(0.2f, 0.2f, 0.4f), trigger: true, body: BodyKind.Kinematic);
            rig.Step();
            // The slanted path crosses z = 5 at about x = 0.25, well within the target's range of
            // -1 to 1.
            bullet.Body().MovePosition(new(0.5f, 0f, 10f));
            rig.Step(2);
        }, " | target:T+bullet bullet:T+target | target:T-bullet bullet:T-target"),

        ["a long move out of a zone still touches on its way, then exits"] = (rig =>
        {
            rig.Box("zone", Vector3.Zero, Two, trigger: true);
            var ball = rig.Sphere("ball", Vector3.Zero, body: BodyKind.Kinematic);
            rig.Step();
            // The ball ends with its near side at x = 4.5, clear of the zone, but its path began
            // inside. That step therefore reports a stay, and the exit waits for the next.
            ball.Body().MovePosition(new(5f, 0f, 0f));
            rig.Step(2);
        }, "zone:T+ball ball:T+zone | zone:T=ball ball:T=zone | zone:T-ball ball:T-zone"),

        ["a teleport across a thin target is not swept"] = (rig =>
        {
            rig.Box("target", new(0f, 0f, 5f), new(2f, 2f, 0.05f));
            var bullet = rig.Sphere("bullet", Vector3.Zero, radius: 0.1f, trigger: true, body: BodyKind.Kinematic);
            rig.Step();
            // Setting Position places the body without a path, unlike MovePosition, so both frames
            // are empty.
            bullet.Body().Position = new(0f, 0f, 10f);
            rig.Step();
        }, " | "),

        ["switching the trigger flag inside ends the old kind of contact and begins the new"] = (rig =>
        {
            var zone = rig.Box("zone", Vector3.Zero, Two);
            rig.Sphere("ball", Vector3.Zero, body: BodyKind.Kinematic);
            rig.Step();
            // The shapes keep overlapping; the change of kind alone ends the collision and begins
            // the trigger contact, both in one frame, with the exits first.
            zone.Collider().IsTrigger = true;
            rig.Step();
        }, "zone:C+ball ball:C+zone | zone:C-ball ball:C-zone zone:T+ball ball:T+zone"),
    };

    /// <summary>
    /// Hands the test runner plain names, since a script is a delegate; Contact_case looks the rest
    /// up by name.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Contact_case(string name)
    {
        using var rig = new ContactRig();
        var (script, transcript) = Cases[name];

        script(rig);

        // Compares the whole text, so an extra, missing or reordered report fails the case.
        Assert.Equal(transcript, rig.Transcript);
    }

    [Fact]
    public void Two_identical_runs_report_the_same_contacts_in_the_same_order()
    {
        var first = RunCrowd(seed: 7);
        var second = RunCrowd(seed: 7);

        // Two empty or nearly empty lists would be equal as well, so the run must produce enough
        // reports for the comparison to mean something.
        Assert.True(first.Count > 200, $"the crowd met too rarely to compare ({first.Count} reports)");
        Assert.Equal(first, second);
    }

    /// <summary>Movers wander among zones and walls; every report of 60 steps, in order.</summary>
    private static List<string> RunCrowd(int seed)
    {
        using var rig = new ContactRig();
        // Both runs must draw the same numbers in the same sequence, so adding or moving a draw
        // below changes the whole scene, though equally for both runs.
        var random = new Random(seed);
        var movers = new List<(Rigidbody Body, Vector3 Velocity)>();
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3((float)random.NextDouble() * 30f, 0f, (float)random.NextDouble() * 30f);
            // Every third object is a trigger zone, the others solid walls: 14 zones and 26 walls
            // out of 40.
            _ = i % 3 == 0
                ? rig.Box($"zone {i}", at, new(3f, 2f, 3f), trigger: true)
                : rig.Capsule($"wall {i}", at, 0.8f, 3f);
        }

        for (int i = 0; i < 60; i++)
        {
            var at = new Vector3((float)random.NextDouble() * 30f, 0f, (float)random.NextDouble() * 30f);
            var go = rig.Sphere($"mover {i}", at, radius: 0.6f, trigger: i % 4 == 0, body: BodyKind.Kinematic);
            // A distance per step, not per second: each axis lies between -0.4 and 0.4, so a mover
            // covers at most 24 units along an axis in 60 steps.
            var velocity = new Vector3((float)random.NextDouble() - 0.5f, 0f, (float)random.NextDouble() - 0.5f) * 0.8f;
            movers.Add((go.Body(), velocity));
        }

        var all = new List<string>();
        for (int step = 0; step < 60; step++)
        {
            foreach (var (body, velocity) in movers)
            {
                body.MovePosition(body.Position + velocity);
            }

            // Steps the world directly, because the reports are wanted as one flat list, not as
            // the rig's joined frames. The log must then be emptied here, or each step would add
            // the earlier reports again.
            rig.World.Step(0.02f);
            all.AddRange(rig.Log);
            rig.Log.Clear();
        }

        return all;
    }

    private sealed class SpawnOnce : Component
    {
        public Action? Spawn { get; set; }

        protected internal override void FixedUpdate()
        {
            Spawn?.Invoke();
            // Cleared after the first call, so later fixed updates spawn nothing.
            Spawn = null;
        }
    }
}
