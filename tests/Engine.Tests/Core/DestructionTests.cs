/*
 * Checks what destroying an object or component does, and when. Destroy only schedules the
 * removal: the target works normally until the frame ends, then gets its disable and destroy
 * hooks, and later use of its members throws. The tests therefore destroy first, step the world,
 * and then inspect the recorded hooks or the remaining references. IsAlive and IsDestroyed stay
 * usable on a destroyed object.
 */
using Conquest.Engine;

namespace Conquest.Engine.Tests.Core;

public class DestructionTests
{
    [Fact]
    public void A_destroyed_object_is_usable_until_the_end_of_the_frame_then_throws_naming_itself()
    {
        var rec = new Recorder();
        using var world = new World();
        var probe = world.AddProbe(rec, "crate");
        var go = probe.GameObject;
        world.Step(0.005f);

        bool usableInFrame = false;
        probe.OnUpdate = self =>
        {
            self.World.Destroy(self.GameObject);
            // Evaluated inside the hook, right after Destroy, because by the time Step returns
            // these same calls would throw.
            usableInFrame = self.GameObject.IsAlive() && self.Transform.Position == default && self.GetComponent<Probe>() == self;
        };
        world.Step(0.005f);

        Assert.True(usableInFrame);
        Assert.False(go.IsAlive());
        Assert.True(probe.IsDestroyed);
        var thrown = Assert.Throws<DestroyedObjectException>(() => go.Transform);
        Assert.Equal("crate", thrown.ObjectName);
        Assert.Throws<DestroyedObjectException>(() => probe.Enabled);
        Assert.Throws<DestroyedObjectException>(() => go.SetActive(false));
        Assert.Empty(world.Scenes.ActiveScene.GetRootObjects());
    }

    /// <summary>
    /// The object "asleep" was never activated, so its probe had no Awake and gets no OnDisable or
    /// OnDestroy, yet it is destroyed along with its parent.
    /// </summary>
    [Fact]
    public void A_tree_gets_every_disable_hook_before_any_destroy_hook_and_never_created_parts_get_none()
    {
        var rec = new Recorder();
        using var world = new World();
        var parent = world.AddProbe(rec, "parent");
        world.AddProbe(rec, "child", parent.Transform);
        var asleep = parent.GameObject.AddChild("asleep");
        asleep.SetActive(false);
        asleep.AddProbe(rec, "asleep");
        rec.Clear();

        world.Destroy(parent.GameObject);
        world.Step(0.005f);

        Assert.Equal(
            ["parent:Start", "child:Start", "parent:Update", "child:Update", "parent:LateUpdate", "child:LateUpdate",
             "parent:OnDisable", "child:OnDisable", "parent:OnDestroy", "child:OnDestroy"],
            rec.Calls);
        Assert.True(asleep.IsDestroyed);
    }

    /// <summary>
    /// At scale zero, 2 s of frames leave the 1 s countdown untouched. At scale one, 0.9 s is still
    /// too short and the next 0.1 s completes it. The caller is deactivated right away, so the
    /// countdown cannot depend on its hooks.
    /// </summary>
    [Fact]
    public void A_timed_destroy_counts_scaled_time_even_when_the_caller_is_inactive()
    {
        using var world = new World();
        var caller = world.CreateObject("caller");
        var target = world.CreateObject("target");
        caller.AddComponent<Destroyer>().Destroy(target, 1f);
        caller.SetActive(false);

        world.Time.TimeScale = 0f;
        world.StepSeconds(2f, 0.1f);
        Assert.True(target.IsAlive());

        world.Time.TimeScale = 1f;
        world.StepSeconds(0.9f, 0.1f);
        Assert.True(target.IsAlive());
        world.Step(0.1f);
        Assert.False(target.IsAlive());
    }

    [Fact]
    public void Destroying_a_component_removes_only_it_and_drops_its_routines_and_delayed_calls()
    {
        var rec = new Recorder();
        using var world = new World();
        var probe = world.AddProbe(rec, "p");
        var other = probe.GameObject.AddProbe(rec, "other");
        probe.StartCoroutine(Forever(probe));
        probe.Invoke(nameof(Probe.Ping), 0.5f);
        world.Step(0.005f);
        rec.Clear();

        world.Destroy(probe);
        world.Step(0.005f);
        // Only the last two entries are compared, since the component still runs its usual hooks
        // and its routine in the frame that destroys it.
        Assert.Equal(["p:OnDisable", "p:OnDestroy"], rec.Only("p:").TakeLast(2));
        rec.Clear();

        // One second goes well past the 0.5 s delay of the Ping call and covers many ticks of the
        // routine, so a survivor of either would leave a "p:" entry.
        world.StepSeconds(1f, 0.1f);
        Assert.True(probe.IsDestroyed);
        Assert.True(other.GameObject.IsAlive());
        Assert.Same(other, other.GetComponent<Probe>());
        Assert.Empty(rec.Only("p:"));
    }

    [Fact]
    public void Event_listeners_and_lookups_treat_a_destroyed_object_as_none()
    {
        using var world = new World();
        var listener = world.CreateObject("listener").AddComponent<Tally>();
        var raised = new GameEvent();
        raised.AddListener(listener.Count);
        world.Destroy(listener.GameObject);
        world.Step(0.005f);

        raised.Invoke();

        Assert.Equal(0, listener.Total);
        // The registration stays: the dead listener is skipped when the event is raised, not
        // removed from it.
        Assert.Equal(1, raised.ListenerCount);
        EngineObject? gone = listener;
        Assert.False(gone.IsAlive());
        Assert.False(((EngineObject?)null).IsAlive());
    }

    /// <summary>
    /// Never ends by itself, so the ticks can stop only because the owner is destroyed.
    /// </summary>
    private static IEnumerator<Wait> Forever(Probe probe)
    {
        while (true)
        {
            probe.Record("tick");
            yield return Wait.NextFrame;
        }
    }

    private sealed class Destroyer : Component
    {
        /// <summary>
        /// Makes the inherited timed destroy callable from the test. The base qualifier is needed,
        /// as a plain Destroy call would resolve to this method and recurse without end.
        /// </summary>
        public new void Destroy(EngineObject target, float seconds) => base.Destroy(target, seconds);
    }

    private sealed class Tally : Component
    {
        public int Total { get; private set; }

        public void Count() => Total++;
    }
}
