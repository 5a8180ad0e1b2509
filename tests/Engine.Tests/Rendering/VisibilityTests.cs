/*
 * Checks the visibility pass that runs as a world steps: which renderers a camera draws, which
 * objects are told that they became visible or invisible, and the bounds behind those answers. A
 * test places cameras with Rig.NewCamera and renderers with Box or Make, then changes something
 * and calls Step, since the calls come from the pass and not from the change itself. Box adds a
 * VisibilityProbe that writes to a Recorder, whose list grows from step to step until it is
 * cleared, so later assertions repeat earlier calls. Drawn reads a camera's current list of
 * renderers, which can be ahead of those calls.
 */
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Engine.Tests.Rendering;

public class VisibilityTests
{
    [Fact]
    public void An_object_is_told_as_it_leaves_every_cameras_view_and_comes_back_into_any()
    {
        var rec = new Recorder();
        using var w = new World();
        Rig.NewCamera(w, Vector3.Zero, Quaternion.Identity, screen: (100, 100), fieldOfView: 90f);
        // Shares the 100 by 100 screen but has Rig's default 60-degree field, so at distance 10 it
        // sees about 5.8 to either side of x = 100, while the first camera sees 10 to either side
        // of 0.
        var side = Rig.NewCamera(w, new Vector3(100, 0, 0), Quaternion.Identity, tag: GameObject.Untagged);
        var box = Box(w, rec, "box", new Vector3(0, 0, 10));

        w.Step(0.02f); // the first frame counts as a change when seen
        Assert.Equal(["box:visible"], rec.Calls);
        Assert.True(box.IsVisible);

        box.Transform.Position = new Vector3(50, 0, 10); // between the two views
        w.Step(0.02f);
        box.Transform.Position = new Vector3(100, 0, 10); // in the second camera's view
        w.Step(0.02f);
        // The near edge is at 10.4 - 0.5 = 9.9, just inside the limit of 10. The box goes straight
        // from one camera's view to the other's, which makes no call: what counts is being seen by
        // at least one camera.
        box.Transform.Position = new Vector3(10.4f, 0, 10); // half out of the first view still counts as in
        w.Step(0.02f);
        box.Transform.Position = new Vector3(0, 0, -10); // behind both
        w.Step(0.02f);
        w.Step(0.02f); // no change, no call

        Assert.Equal(["box:visible", "box:invisible", "box:visible", "box:invisible"], rec.Calls);

        // The box now returns to where this camera alone could see it, so a fifth call would mean
        // that a disabled camera still took part.
        side.Enabled = false;
        box.Transform.Position = new Vector3(100, 0, 10);
        w.Step(0.02f);
        Assert.Equal(4, rec.Calls.Count); // a camera switched off sees nothing
    }

    [Fact]
    public void Every_component_of_the_object_is_told_enabled_or_not_and_a_throwing_one_is_logged()
    {
        var rec = new Recorder();
        using var w = new World();
        Rig.NewCamera(w, Vector3.Zero, Quaternion.Identity);
        var box = Box(w, rec, "first", new Vector3(0, 0, 10));
        var go = box.GameObject;
        // Placed between the two probes, so the second probe's call proves that the exception did
        // not stop the components after it.
        go.AddComponent<Thrower>();
        var second = go.AddComponent<VisibilityProbe>();
        second.Recorder = rec;
        second.Label = "second";
        // Being disabled does not keep a component from being told.
        second.Enabled = false;

        w.Step(0.02f);

        Assert.Equal(["first:visible", "second:visible"], rec.Calls);
        Assert.Single(w.Errors(), e => e.Contains("OnBecameVisible", StringComparison.Ordinal) && e.Contains("'first'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    public void A_renderer_switched_off_while_visible_is_told_invisible_at_the_next_pass(string how)
    {
        var rec = new Recorder();
        using var w = new World();
        Rig.NewCamera(w, Vector3.Zero, Quaternion.Identity);
        var box = Box(w, rec, "box", new Vector3(0, 0, 10));
        w.Step(0.02f);

        // Both ways must behave alike. In the second, the probe sits on an object that is itself
        // inactive and is still told.
        if (how == "disable")
        {
            box.Enabled = false;
        }
        else
        {
            box.GameObject.SetActive(false);
        }

        // Switching off makes no call by itself; the renderer was seen at the last pass, and the
        // next one reports the change.
        Assert.Equal(["box:visible"], rec.Calls);
        w.Step(0.02f);
        Assert.Equal(["box:visible", "box:invisible"], rec.Calls);
        Assert.DoesNotContain(box, w.Cameras.ActiveRenderers);

        // Undoes both ways at once, so the same lines serve either case.
        box.GameObject.SetActive(true);
        box.Enabled = true;
        w.Step(0.02f);
        Assert.Equal(["box:visible", "box:invisible", "box:visible"], rec.Calls);
    }

    [Fact]
    public void A_renderer_destroyed_while_visible_gets_no_call_and_one_off_and_on_within_a_frame_none_either()
    {
        var rec = new Recorder();
        using var w = new World();
        Rig.NewCamera(w, Vector3.Zero, Quaternion.Identity);
        var flicker = Box(w, rec, "flicker", new Vector3(1, 0, 10));
        var doomed = Box(w, rec, "doomed", new Vector3(0, 0, 10));
        w.Step(0.02f);
        // Drops the two visible calls of the first frame, so that what follows must leave the list
        // empty.
        rec.Clear();

        // The renderer is on again before the next pass, which finds it seen as before and has no
        // change to report.
        flicker.Enabled = false;
        flicker.Enabled = true;
        w.Destroy(doomed.GameObject);
        w.Step(0.02f);
        // The destroyed object goes at the end of the previous step; this further pass would
        // reveal a late invisible call.
        w.Step(0.02f);

        Assert.Empty(rec.Calls);
        Assert.Equal([flicker], w.Cameras.ActiveRenderers);
    }

    [Fact]
    public void A_camera_sees_only_the_layers_of_its_culling_mask()
    {
        var rec = new Recorder();
        using var w = new World();
        var camera = Rig.NewCamera(w, Vector3.Zero, Quaternion.Identity);
        // One bit per layer: 1 << 3 lets through layer 3 and nothing else. Both boxes stand at the
        // same place, so the layer alone decides.
        camera.CullingMask = 1 << 3;
        var plain = Box(w, rec, "plain", new Vector3(0, 0, 10));
        var marked = Box(w, rec, "marked", new Vector3(0, 0, 10));
        marked.GameObject.Layer = 3;

        w.Step(0.02f);

        Assert.Equal(["marked:visible"], rec.Calls);
        Assert.False(camera.Sees(plain));
        Assert.True(camera.Sees(marked));
    }

    [Fact]
    public void Bounds_follow_the_shape_its_turn_and_its_scale()
    {
        using var w = new World();
        var go = w.CreateObject("shape");
        var mesh = go.AddComponent<MeshRenderer>();
        // Scaled, the shape is 2 by 3 by 4, with half sizes (1, 1.5, 2). The quarter turn about Y
        // swaps X and Z, which gives the extents (2, 1.5, 1).
        mesh.Size = new Vector3(2, 1, 4);
        go.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), Rotations.Euler(0, 90, 0));
        go.Transform.LocalScale = new Vector3(1, 3, 1);

        Rig.AssertNear(new Vector3(1, 2, 3), mesh.Bounds.Center);
        Rig.AssertNear(new Vector3(2, 1.5f, 1), mesh.Bounds.Extents);

        mesh.Primitive = PrimitiveType.Plane; // flat: its height does not count
        Assert.Equal(0f, mesh.Bounds.Extents.Y, 4);

        var line = go.AddComponent<LineRenderer>();
        line.Width = 0.2f;
        // The points are taken as world positions: the object's pose and scale leave them alone.
        // The box around them grows by half the width, 0.1, on each side, even along Z where the
        // line is flat.
        line.SetPositions([new Vector3(-1, 0, 0), new Vector3(3, 2, 0)]);
        Rig.AssertNear(new Vector3(-1.1f, -0.1f, -0.1f), line.Bounds.Min);
        Rig.AssertNear(new Vector3(3.1f, 2.1f, 0.1f), line.Bounds.Max);
    }

    // Two cameras on a square screen, 90-degree views along +Z: A at the origin sees |x| <= z, B at x = 40 sees
    // |x - 40| <= z and leaves out layer 3. Each row is a unit cube, seen by the cameras named first, and by
    // those named then once its change (made between the two frames) has taken effect.
    private static readonly DrawRow[] DrawRows =
    [
        new("still in A", new Vector3(0, 0, 10), "A", "A"),
        new("still in B", new Vector3(40, 0, 10), "B", "B"),
        new("still in both", new Vector3(20, 0, 30), "AB", "AB"),
        new("still behind both", new Vector3(0, 0, -10), "", ""),
        new("still in both on a layer B leaves out", new Vector3(20, 0, 30), "A", "A", Layer: 3),
        new("moved from A to B", new Vector3(0, 0, 10), "A", "B", Change: r => r.Transform.Position = new Vector3(40, 0, 10)),
        new("moved out of both", new Vector3(20, 0, 30), "AB", "", Change: r => r.Transform.Position = new Vector3(0, 0, -30)),
        new("carried from A to B by its parent", new Vector3(0, 0, 10), "A", "B", Change: r => r.Transform.Parent!.Position = new Vector3(40, 0, -10), UnderParent: true),
        new("grown from behind into A", new Vector3(0, 0, -2), "", "A", Change: r => r.Size = new Vector3(20)),
        new("put on a layer B leaves out", new Vector3(20, 0, 30), "AB", "A", Change: r => r.GameObject.Layer = 3),
    ];

    [Fact]
    public void Each_camera_draws_exactly_the_renderers_the_pass_found_in_its_view_moved_or_still()
    {
        using var w = new World();
        var a = Rig.NewCamera(w, Vector3.Zero, Quaternion.Identity, screen: (100, 100), fieldOfView: 90f);
        var b = Rig.NewCamera(w, new Vector3(40, 0, 0), Quaternion.Identity, fieldOfView: 90f, tag: GameObject.Untagged);
        // The complement of layer 3's bit: this camera sees the other layers and leaves that one
        // out.
        b.CullingMask = ~(1 << 3);
        // ToArray makes the renderers here, once. Left lazy, each later pass over the rows would
        // call Make again and add new objects to the world.
        var made = DrawRows.Select(row => (Row: row, Renderer: Make(w, row))).ToArray();

        w.Step(0.02f);
        AssertDrawn(w, a, b, made.Select(m => (m.Renderer, m.Row.First)));

        foreach (var (row, renderer) in made)
        {
            // Rows without a change stay still. The grown cube shows why bounds must be renewed
            // when size changes and not just position: centred at z = -2 with size 20, it reaches
            // forward to z = 8.
            row.Change?.Invoke(renderer);
        }

        w.Step(0.02f);
        AssertDrawn(w, a, b, made.Select(m => (m.Renderer, m.Row.Then)));
        w.Step(0.02f); // nothing moved: the same again, from the bounds kept
        AssertDrawn(w, a, b, made.Select(m => (m.Renderer, m.Row.Then)));
    }

    [Fact]
    public void What_joins_during_the_end_of_the_frame_is_drawn_at_once_and_told_at_the_next_pass_and_what_leaves_is_not_drawn()
    {
        var rec = new Recorder();
        using var w = new World();
        w.Scenes.Register(0, "first", scene => Rig.NewCamera(w, Vector3.Zero, Quaternion.Identity, screen: (100, 100), fieldOfView: 90f));
        MeshRenderer? landmark = null;
        w.Scenes.Register(1, "second", scene =>
        {
            var eye = scene.CreateObject("eye");
            eye.Tag = Camera.MainCameraTag;
            eye.Transform.Position = new Vector3(100, 0, 0);
            eye.AddComponent<Camera>().FieldOfView = 90f;
            landmark = Box(w, rec, "landmark", new Vector3(100, 0, 10));
        });
        w.Scenes.LoadScene(0);
        w.Step(0.02f);
        var doomed = Box(w, rec, "doomed", new Vector3(0, 0, 10));
        // Behind the camera, so the spawner is never drawn and the doomed box is the one that has
        // to vanish.
        var spawner = Box(w, rec, "spawner", new Vector3(0, 0, -10)).GameObject.AddComponent<SpawnOnDestroy>();
        // Set before the object is destroyed, because OnDestroy hands it on to the box it makes.
        spawner.Recorder = rec;
        w.Step(0.02f);
        rec.Clear();

        w.Destroy(doomed.GameObject);
        w.Destroy(spawner.GameObject);
        // As this frame ends, the doomed box leaves and the spawner's OnDestroy adds a box in
        // view, both after the visibility calls were made.
        w.Step(0.02f);

        var camera = w.Cameras.Main!;
        var spawned = Assert.Single(Drawn(camera));
        Assert.Equal("spawned", spawned.GameObject.Name);
        // Drawn already, yet not flagged as visible and not told: the flag and the call wait for
        // the pass in the next step.
        Assert.False(spawned.IsVisible);
        Assert.Empty(rec.Calls);
        w.Step(0.02f);
        Assert.Equal(["spawned:visible"], rec.Calls);

        w.Scenes.LoadScene(1);
        w.Step(0.02f);
        // Main is read again because the camera held above belongs to the scene that was replaced.
        // The landmark at x = 100 is in front of the new scene's camera.
        Assert.Equal([landmark!], Drawn(w.Cameras.Main!)); // the new scene's first frame, with its own camera
    }

    [Fact]
    public void A_renderer_that_a_hook_moves_into_a_slot_the_pass_has_walked_is_still_tested_before_it_is_drawn()
    {
        var rec = new Recorder();
        using var w = new World();
        var camera = Rig.NewCamera(w, Vector3.Zero, Quaternion.Identity, screen: (100, 100), fieldOfView: 90f);
        // The order of creation matters: this one must come before the others in the list, so that
        // its slot is walked first and then refilled.
        var shy = Box(w, rec, "shy", new Vector3(0, 0, -10));
        shy.GameObject.AddComponent<SwitchOffWhenSeen>();
        var middle = Box(w, rec, "middle", new Vector3(0, 0, 10));
        var last = Box(w, rec, "last", new Vector3(0, 0, 10));
        w.Step(0.02f);
        Assert.Equal([middle, last], Drawn(camera));

        // Seen, the first switches itself off, and the last renderer takes its slot after the pass walked it.
        shy.Transform.Position = new Vector3(0, 0, 10);
        // Now out of view, but about to land in the slot of a renderer that was just found in
        // view. Reusing that slot's answer would draw it wrongly.
        last.Transform.Position = new Vector3(0, 0, -10);
        w.Step(0.02f);

        Assert.Equal([middle], Drawn(camera));
    }

    private static void AssertDrawn(World w, Camera a, Camera b, IEnumerable<(MeshRenderer Renderer, string Cameras)> expected)
    {
        // Copied because the sequence is gone through several times below.
        var rows = expected.ToArray();
        var active = w.Cameras.ActiveRenderers;
        // The expected list follows the order of ActiveRenderers, so the camera must draw in that
        // order too, not just the same set. Renderers are compared by object name, which needs the
        // row names to be distinct.
        Assert.Equal(active.Where(r => rows.Any(e => e.Renderer == r && e.Cameras.Contains('A'))).Select(Name), Drawn(a).Select(Name));
        Assert.Equal(active.Where(r => rows.Any(e => e.Renderer == r && e.Cameras.Contains('B'))).Select(Name), Drawn(b).Select(Name));
        // An empty string of cameras means not visible; one letter is enough for visible.
        Assert.All(rows, e => Assert.Equal(e.Cameras.Length > 0, e.Renderer.IsVisible));
    }

    private static string Name(Renderer renderer) => renderer.GameObject.Name;

    /// <summary>
    /// Copies the camera's renderers into a list, which later steps of the world do not alter.
    /// </summary>
    private static List<Renderer> Drawn(Camera camera)
    {
        var drawn = new List<Renderer>();
        foreach (var renderer in camera.VisibleRenderers)
        {
            drawn.Add(renderer);
        }

        return drawn;
    }

    private static MeshRenderer Make(World world, DrawRow row)
    {
        Transform? parent = null;
        if (row.UnderParent)
        {
            parent = world.CreateObject($"{row.Name}'s parent").Transform;
            // The child is then placed at its world position, for example z = 10, which is 20
            // ahead of this parent. Moving the parent to (40, 0, -10) therefore carries the child
            // to (40, 0, 10).
            parent.Position = new Vector3(0, 0, -10);
        }

        var go = world.CreateObject(row.Name, parent);
        go.Transform.Position = row.At;
        go.Layer = row.Layer;
        return go.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// First and Then hold the letters A and B for the cameras that should draw the renderer,
    /// before and after Change; a null Change means it is left as it is.
    /// </summary>
    private sealed record DrawRow(string Name, Vector3 At, string First, string Then, Action<MeshRenderer>? Change = null, int Layer = 0, bool UnderParent = false);

    /// <summary>
    /// Adds a renderer while the world is removing objects, the moment when the list of renderers
    /// changes after the pass.
    /// </summary>
    private sealed class SpawnOnDestroy : Component
    {
        public Recorder? Recorder { get; set; }

        protected internal override void OnDestroy() => Box(World, Recorder!, "spawned", new Vector3(0, 0, 10));
    }

    /// <summary>
    /// The probe is added before the renderer and carries the object's name as its label, so
    /// recorded calls read as name:visible or name:invisible.
    /// </summary>
    private static MeshRenderer Box(World world, Recorder recorder, string name, Vector3 position)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = position;
        var probe = go.AddComponent<VisibilityProbe>();
        probe.Recorder = recorder;
        probe.Label = name;
        return go.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// Without a Recorder it drops the call silently, so a test must set one before the step it
    /// wants to observe.
    /// </summary>
    private sealed class VisibilityProbe : Component
    {
        public Recorder? Recorder { get; set; }

        public string Label { get; set; } = "probe";

        protected internal override void OnBecameVisible() => Recorder?.Add($"{Label}:visible");

        protected internal override void OnBecameInvisible() => Recorder?.Add($"{Label}:invisible");
    }

    /// <summary>
    /// Disables its own renderer from inside the pass, which changes the list of active renderers
    /// while it is being walked.
    /// </summary>
    private sealed class SwitchOffWhenSeen : Component
    {
        protected internal override void OnBecameVisible() => GetComponent<MeshRenderer>()!.Enabled = false;
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnBecameVisible() => throw new InvalidOperationException("boom");
    }
}
