/*
 * Pins down when creation, enable, disable and start hooks run as objects are activated, built by
 * a scene, instantiated or destroyed, and how component lookups treat inactive objects. Most tests
 * attach probes that write "label:Hook" entries to a shared Recorder, trigger one change, and
 * compare the recorded order. Creation and enable hooks run inside the call that activates an
 * object, while Start waits for a world step, so many tests clear the recorder between the two.
 * Steps of 0.005 s stay below the 0.02 s physics step, which keeps FixedUpdate out of the expected
 * lists.
 */
using Conquest.Engine;

namespace Conquest.Engine.Tests.Core;

public class ActivationTests
{
    /// <summary>
    /// The order is depth first: the grandchild comes before the sibling, and each component gets
    /// Awake and OnEnable together before the next one is touched. No frame is stepped, so the
    /// hooks must have run inside SetActive.
    /// </summary>
    [Fact]
    public void SetActive_runs_creation_and_enable_hooks_parent_first_before_it_returns()
    {
        var rec = new Recorder();
        using var world = new World();
        var parent = world.CreateObject("parent");
        parent.SetActive(false);
        parent.AddProbe(rec, "parent");
        var child = parent.AddChild("child");
        child.AddProbe(rec, "child");
        var grandchild = child.AddChild("grandchild");
        grandchild.AddProbe(rec, "grandchild");
        parent.AddChild("sibling").AddProbe(rec, "sibling");
        Assert.Empty(rec.Calls);

        parent.SetActive(true);

        Assert.Equal(
            [
                "parent:Awake", "parent:OnEnable", "child:Awake", "child:OnEnable",
                "grandchild:Awake", "grandchild:OnEnable", "sibling:Awake", "sibling:OnEnable",
            ],
            rec.Calls);
        Assert.True(grandchild.ActiveInHierarchy);
    }

    [Fact]
    public void Deactivating_runs_disable_hooks_inside_SetActive_and_reactivating_does_not_create_again()
    {
        var rec = new Recorder();
        using var world = new World();
        var probe = world.AddProbe(rec, "p");
        world.AddProbe(rec, "c", probe.Transform);
        // Uses up the first-frame Start calls, so that a Start after reactivation would show as an
        // extra entry.
        world.Step(0.005f);
        rec.Clear();

        probe.GameObject.SetActive(false);
        Assert.Equal(["p:OnDisable", "c:OnDisable"], rec.Calls);
        rec.Clear();

        probe.GameObject.SetActive(true);
        world.Step(0.005f);
        Assert.Equal(["p:OnEnable", "c:OnEnable", "p:Update", "c:Update", "p:LateUpdate", "c:LateUpdate"], rec.Calls);
    }

    /// <summary>
    /// The hook hides the object in the middle of its own activation. OnDisable must still pair
    /// with the OnEnable that ran, and the pending Start must be dropped.
    /// </summary>
    [Fact]
    public void An_enable_hook_that_hides_its_own_object_gets_its_disable_hook_and_no_start()
    {
        var rec = new Recorder();
        using var world = new World();
        var go = world.CreateObject("panel");
        go.SetActive(false);
        var first = go.AddProbe(rec, "first");
        go.AddProbe(rec, "second");
        first.OnEnabled = self => self.GameObject.SetActive(false);

        go.SetActive(true);
        world.Step(0.005f);

        // The second component never saw the object active, so it was neither created nor enabled.
        Assert.Equal(["first:Awake", "first:OnEnable", "first:OnDisable"], rec.Calls);
        Assert.False(go.ActiveInHierarchy);
    }

    /// <summary>
    /// Awake depends on the object being active, OnEnable on the component being enabled as well.
    /// Setting Enabled later runs OnEnable inside the setter, and Start follows in the next frame.
    /// </summary>
    [Fact]
    public void A_disabled_component_is_created_but_neither_enabled_nor_started()
    {
        var rec = new Recorder();
        using var world = new World();
        var go = world.CreateObject("o");
        go.SetActive(false);
        var probe = go.AddProbe(rec, "p");
        probe.Enabled = false;

        go.SetActive(true);
        world.Step(0.005f);
        Assert.Equal(["p:Awake"], rec.Calls);
        rec.Clear();

        probe.Enabled = true;
        Assert.Equal(["p:OnEnable"], rec.Calls);
        world.Step(0.005f);
        Assert.Equal(["p:OnEnable", "p:Start", "p:Update", "p:LateUpdate"], rec.Calls);
    }

    [Fact]
    public void An_object_deactivated_during_the_creation_pass_is_created_only_when_activated()
    {
        var rec = new Recorder();
        using var world = new World();
        var parent = world.CreateObject("parent");
        parent.SetActive(false);
        var probe = parent.AddProbe(rec, "parent");
        var child = parent.AddChild("child");
        child.AddProbe(rec, "child");
        // Runs after the parent's activation has begun but before the pass reaches the child, so
        // the pass has to check the child's state when it gets there rather than rely on a list
        // made at the beginning.
        probe.OnAwake = _ => child.SetActive(false);

        parent.SetActive(true);
        Assert.Equal(["parent:Awake", "parent:OnEnable"], rec.Calls);
        rec.Clear();

        child.SetActive(true);
        Assert.Equal(["child:Awake", "child:OnEnable"], rec.Calls);
    }

    /// <summary>
    /// Creation hooks wait until the whole scene is built, so an Awake can already find objects
    /// that were added after its own. The starts come one frame later than the creation hooks.
    /// </summary>
    [Fact]
    public void Scene_build_creates_objects_parent_first_in_hierarchy_order_and_starts_them_next_frame()
    {
        var rec = new Recorder();
        using var world = new World();
        world.Scenes.Register(0, "built", scene =>
        {
            var a = scene.CreateObject("a");
            a.AddProbe(rec, "a");
            a.AddChild("a1").AddProbe(rec, "a1");
            scene.CreateObject("b").AddProbe(rec, "b");
            Assert.Empty(rec.Calls); // nothing runs while the scene is being built
        });
        world.Scenes.LoadScene(0);

        world.Step(0.005f);
        Assert.Equal(["a:Awake", "a:OnEnable", "a1:Awake", "a1:OnEnable", "b:Awake", "b:OnEnable"], rec.Calls);
        rec.Clear();

        world.Step(0.005f);
        // Only the first three entries are compared, because the update hooks of the same frame
        // follow them.
        Assert.Equal(["a:Start", "a1:Start", "b:Start"], rec.Calls.Take(3));
    }

    [Fact]
    public void Starts_run_by_execution_order_then_by_readiness_and_late_comers_start_in_the_same_pass()
    {
        var rec = new Recorder();
        using var world = new World();
        world.AddProbe(rec, "plain");
        var early = world.CreateObject("early");
        // Inactive while being set up, because Awake would otherwise run inside AddComponent,
        // before the recorder and label are assigned.
        early.SetActive(false);
        var earlyProbe = early.AddComponent<EarlyProbe>();
        earlyProbe.Recorder = rec;
        earlyProbe.Label = "early";
        // Adds a component while the start pass is running. Its Awake and OnEnable run at once,
        // and its Start joins the same pass behind "plain", which has equal order but was ready
        // earlier.
        earlyProbe.OnStart = self => self.World.AddProbe(rec, "late");
        early.SetActive(true);
        rec.Clear();

        world.Step(0.005f);

        Assert.Equal(["early:Start", "late:Awake", "late:OnEnable", "plain:Start", "late:Start"], rec.Calls.Take(5));
    }

    /// <summary>
    /// Three components become ready in turn: one with an explicit order, one of a type that
    /// records nothing, and a plain probe. The error check matters because an exception in a hook
    /// is logged and would not fail the test by itself.
    /// </summary>
    [Fact]
    public void An_ordered_component_ready_before_a_type_never_seen_still_sorts_the_batch()
    {
        var rec = new Recorder();
        using var world = new World();
        var early = world.CreateObject("early");
        early.SetActive(false);
        var earlyProbe = early.AddComponent<EarlyProbe>();
        earlyProbe.Recorder = rec;
        earlyProbe.Label = "early";
        early.SetActive(true);
        world.CreateObject("fresh").AddComponent<Marker>();
        world.AddProbe(rec, "plain");
        rec.Clear();

        world.Step(0.005f);

        Assert.Equal(["early:Start", "plain:Start"], rec.Only(":Start"));
        Assert.Empty(world.Errors());
    }

    /// <summary>
    /// Destruction waits for the end of the frame, so an object destroyed before its first frame
    /// still gets one complete frame of hooks and only then OnDisable and OnDestroy.
    /// </summary>
    [Fact]
    public void A_component_whose_destroy_is_pending_still_starts()
    {
        var rec = new Recorder();
        using var world = new World();
        var probe = world.AddProbe(rec, "p");
        world.Destroy(probe.GameObject);
        rec.Clear();

        world.Step(0.005f);

        Assert.Equal(["p:Start", "p:Update", "p:LateUpdate", "p:OnDisable", "p:OnDestroy"], rec.Calls);
    }

    [Fact]
    public void Instantiate_builds_the_template_outside_the_scene_and_keeps_its_active_flags()
    {
        var rec = new Recorder();
        using var world = new World();
        var template = new Prefab("Crate", root =>
        {
            root.AddProbe(rec, "root");
            var lid = root.AddChild("Lid");
            lid.AddProbe(rec, "lid");
            // The lid is hidden only after its probe is added. Built in the live scene, the probe
            // would already have run Awake by now; the expected calls hold only the root's hooks.
            lid.SetActive(false);
        });

        var copy = world.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);

        Assert.Equal("Crate", copy.Name);
        Assert.Equal(["root:Awake", "root:OnEnable"], rec.Calls);
        var lid = copy.Transform.Find("Lid")!.GameObject;
        Assert.False(lid.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);

        var sleeping = new Prefab("Sleeping", root => root.SetActive(false));
        var parked = world.Instantiate(sleeping, copy.Transform);
        Assert.False(parked.ActiveSelf);
        // The copy already has Lid at index 0, so the parked instance is appended at index 1.
        Assert.Equal(1, copy.Transform.GetChild(1).GetSiblingIndex());
    }

    /// <summary>
    /// The hidden child comes first in order and so wins as soon as inactive objects are included.
    /// Upward searches also begin at the object itself: nested finds its own marker, while leaf has
    /// none and gets its parent's.
    /// </summary>
    [Fact]
    public void Lookups_search_self_first_then_children_in_order_and_skip_inactive_unless_asked()
    {
        using var world = new World();
        var root = world.CreateObject("root");
        var hidden = root.AddChild("hidden");
        var hiddenMarker = hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var shown = root.AddChild("shown");
        var shownMarker = shown.AddComponent<Marker>();
        var nested = shown.AddChild("nested").AddComponent<Marker>();

        Assert.Same(shownMarker, root.GetComponentInChildren<Marker>());
        Assert.Same(hiddenMarker, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Equal([shownMarker, nested], root.GetComponentsInChildren<Marker>());
        Assert.Equal(3, root.GetComponentsInChildren<IMarker>(includeInactive: true).Length);
        Assert.Same(nested, nested.GetComponentInParent<Marker>());
        Assert.Same(shownMarker, shown.AddChild("leaf").GetComponentInParent<Marker>());
        Assert.Null(root.GetComponent<Marker>());

        // Removes only the component. The object "shown" stays active, so the search still passes
        // through it and finds the nested marker.
        world.Destroy(shownMarker);
        world.Step(0.005f);
        Assert.Same(nested, root.GetComponentInChildren<Marker>());
    }

    /// <summary>
    /// Lets the lookup test search by interface as well as by concrete type.
    /// </summary>
    private interface IMarker;

    private sealed class Marker : Component, IMarker;

    /// <summary>
    /// A lower order starts first, so -10 puts this probe ahead of those without an order, even if
    /// they were ready earlier.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class EarlyProbe : Probe;
}
