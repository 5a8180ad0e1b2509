/*
 * Checks the engine's rotation helpers and the transform hierarchy built on them. The rotation
 * tests turn known axes or convert angles there and back. The hierarchy tests build small object
 * trees in a World of their own, then move, turn, reparent or reorder them and compare the poses,
 * child order and hook calls with values worked out by hand. Vectors go through AssertNear,
 * because the rotation arithmetic leaves small float errors.
 */
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Columns are the Euler angles in degrees, the axis to turn and where it must end up. The two
    /// rows with two angles pin the order. For (90, 90, 0), x takes Z to -Y and y then leaves it
    /// there; with y first, Z would go to X and stay on X.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerTurns => new()
    {
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },   // yaw right
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },  // pitch down
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },   // roll
        { new Vector3(0, 180, 0), Vector3.UnitX, -Vector3.UnitX },
        { new Vector3(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY }, // z, then x, then y
        { new Vector3(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(EulerTurns))]
    public void Euler_angles_turn_axes_z_first_then_x_then_y(Vector3 euler, Vector3 axis, Vector3 expected)
    {
        var turned = Vector3.Transform(axis, Rotations.Euler(euler));
        AssertNear(expected, turned);
    }

    /// <summary>
    /// The angles are compared as plain numbers, so 0 must not come back as a value near 360. Each
    /// pitch lies within 90 degrees of level (350 is -10), because a steeper pitch has a second,
    /// equal triple and could not be read back uniquely.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 5)]
    [InlineData(0, 345, 0)]
    [InlineData(80, 45, 0)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z)
    {
        var back = Rotations.ToEuler(Rotations.Euler(x, y, z));
        AssertNear(new Vector3(x, y, z), back, 0.01f);
    }

    [Fact]
    public void Looking_rotates_forward_onto_the_direction()
    {
        // Normalizes to (0.6, 0, -0.8), which has the unit length of the rotated forward axis.
        var direction = Vector3.Normalize(new Vector3(3, 0, -4));
        AssertNear(direction, Vector3.Transform(Vector3.UnitZ, Rotations.LookRotation(direction)));
        // Looking straight up leaves the heading open, so only the forward axis is checked here.
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.LookRotation(Vector3.UnitY)));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_by_default_or_the_local_values_on_request()
    {
        using var world = new World();
        var parent = world.CreateObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("child").Transform;
        child.Position = new Vector3(10, 0, 4);

        // The default keeps the world pose, so the local values are recomputed. The offset from
        // the parent is (0, 0, 4). The parent's yaw of 90 takes local X to world -Z, which makes
        // it -4 on local X, and the parent's scale of 2 halves that to -2. The scale becomes 1 / 2
        // in the same way.
        child.SetParent(parent);
        AssertNear(new Vector3(10, 0, 4), child.Position);
        AssertNear(new Vector3(-2, 0, 0), child.LocalPosition);
        AssertNear(Vector3.One * 0.5f, child.LocalScale);

        // Moving the parent leaves its turn and scale alone, so the child keeps its world offset
        // of (0, 0, 4) and lands on (0, 5, 4).
        parent.Position = new Vector3(0, 5, 0);
        AssertNear(new Vector3(0, 5, 4), child.Position);
        AssertNear(parent.TransformPoint(child.LocalPosition), child.Position);
        AssertNear(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        // With worldPositionStays false the local values are kept instead, and without a parent
        // the local (-2, 0, 0) is the world position.
        child.SetParent(null, worldPositionStays: false);
        AssertNear(new Vector3(-2, 0, 0), child.Position);
    }

    [Fact]
    public void A_world_pose_read_follows_every_move_above_it_whatever_was_read_between()
    {
        using var world = new World();
        var root = world.CreateObject("root").Transform;
        var middle = world.CreateObject("middle").Transform;
        var leaf = world.CreateObject("leaf").Transform;
        middle.SetParent(root);
        leaf.SetParent(middle);
        leaf.LocalPosition = new Vector3(0, 0, 1);
        AssertNear(new Vector3(0, 0, 1), leaf.Position);

        // The root moves twice with no read between; then the middle is read before the leaf.
        root.Position = new Vector3(5, 0, 0);
        root.Position = new Vector3(7, 0, 0);
        // Reading the middle brings its own pose up to date. That must not make the leaf below
        // look up to date as well, which the next read checks.
        AssertNear(new Vector3(7, 0, 0), middle.Position);
        AssertNear(new Vector3(7, 0, 1), leaf.Position);

        // The middle turns, then the root moves again: the leaf sees both though the middle was not read.
        middle.LocalEulerAngles = new Vector3(0, 90, 0);
        root.Position = new Vector3(0, 2, 0);
        // The yaw of 90 turns the leaf's local (0, 0, 1) into (1, 0, 0), and the root adds (0, 2,
        // 0).
        AssertNear(new Vector3(1, 2, 0), leaf.Position);
        AssertNear(new Vector3(0, 2, 0), middle.Position);

        // Moved under another parent whose poses were read as often: the leaf takes the new one.
        var other = world.CreateObject("other").Transform;
        other.Position = new Vector3(0, 0, 9);
        _ = other.Position;
        // The leaf keeps its local (0, 0, 1), so its world Z is 9 + 1 = 10 here and -9 + 1 = -8
        // after the next move.
        leaf.SetParent(other, worldPositionStays: false);
        AssertNear(new Vector3(0, 0, 10), leaf.Position);
        other.Position = new Vector3(0, 0, -9);
        AssertNear(new Vector3(0, 0, -8), leaf.Position);
    }

    [Fact]
    public void Children_keep_their_order_and_a_moved_child_goes_last()
    {
        using var world = new World();
        var a = world.CreateObject("a").Transform;
        var b = world.CreateObject("b").Transform;
        var kids = Enumerable.Range(0, 3).Select(i => a.GameObject.AddChild($"k{i}").Transform).ToArray();

        kids[2].SetSiblingIndex(0);
        Assert.Equal(["k2", "k0", "k1"], Names(a));
        kids[0].SetAsLastSibling();
        Assert.Equal(["k2", "k1", "k0"], Names(a));

        b.GameObject.AddChild("b0");
        // The moved child is appended after b0, whatever index it had under a.
        kids[1].SetParent(b);
        Assert.Equal(["b0", "k1"], Names(b));
        Assert.Equal(1, kids[1].GetSiblingIndex());

        kids[1].SetParent(null);
        Assert.Equal(2, kids[1].GetSiblingIndex()); // after the roots a and b
        Assert.Same(kids[0], a.Find("k0"));
        // k0 is a child of a, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(kids[0]));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.GetChild(5));
    }

    [Fact]
    public void Moving_under_an_inactive_parent_deactivates_and_back_reactivates()
    {
        var rec = new Recorder();
        using var world = new World();
        var shelf = world.CreateObject("shelf");
        shelf.SetActive(false);
        var probe = world.AddProbe(rec, "p");
        // Drops the hooks recorded while the probe was set up, so that only those caused by
        // reparenting are compared.
        rec.Clear();

        probe.Transform.SetParent(shelf.Transform);
        Assert.False(probe.GameObject.ActiveInHierarchy);
        probe.Transform.SetParent(null);
        Assert.True(probe.GameObject.ActiveInHierarchy);
        // No step is run in this test, so both hooks must come from within the SetParent calls.
        Assert.Equal(["p:OnDisable", "p:OnEnable"], rec.Calls);
    }

    private static string[] Names(Transform parent) =>
        Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).GameObject.Name).ToArray();

    /// <summary>
    /// The tolerance is a distance between the two points, not a limit per component. A NaN in the
    /// actual vector fails, since a comparison with NaN is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
