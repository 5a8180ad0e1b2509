/*
 * Checks how scenes replace one another, how objects outlive a switch, and how the world shuts
 * down. Scenes are registered under an index with a builder callback; a load request is recorded
 * first and applied by a later Step, so the tests step the world between request and check. Probes
 * write their lifecycle hooks to a shared Recorder, which makes the order of teardown and creation
 * comparable as a list. Named resources and lookup by type are covered as well.
 */
using Conquest.Engine;

namespace Conquest.Engine.Tests.Scenes;

public class SceneTests
{
    [Fact]
    public void A_switch_tears_the_old_scene_down_completely_before_the_new_one_is_created()
    {
        var rec = new Recorder();
        using var world = new World();
        Probe? kept = null;
        world.Scenes.Register(0, "first", scene =>
        {
            scene.CreateObject("a").AddProbe(rec, "old a");
            scene.CreateObject("b").AddProbe(rec, "old b");
            kept = scene.CreateObject("keeper").AddProbe(rec, "kept");
            // The hook is assigned after the probe has been added, so it depends on Awake running
            // later than AddProbe. If Awake ran inside AddProbe, the object would not be kept and
            // would go down with the scene.
            kept.OnAwake = self => self.World.KeepAcrossLoads(self.GameObject);
        });
        world.Scenes.Register(1, "second", scene =>
        {
            rec.Add("building second");
            scene.CreateObject("c").AddProbe(rec, "new c");
        });
        world.Scenes.LoadScene(0);
        world.Step(0.005f);
        world.Step(0.005f);
        // Taken before the switch, as the old scene cannot be asked afterwards. The keeper is not
        // among these roots, or the liveness check below would fail.
        var oldRoots = world.Scenes.ActiveScene.GetRootObjects();
        rec.Clear();

        world.Scenes.LoadScene(1);
        Assert.Equal("first", world.Scenes.ActiveScene.Name); // applies at the end of the frame
        world.Step(0.005f);

        // Update hooks of the switching frame are dropped so that the list holds lifecycle calls.
        // It shows both old objects disabled before either is destroyed, and nothing at all for
        // the kept probe.
        var calls = rec.Calls.Where(c => !c.EndsWith("Update", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            ["old a:OnDisable", "old b:OnDisable", "old a:OnDestroy", "old b:OnDestroy", "building second", "new c:Awake", "new c:OnEnable"],
            calls);
        Assert.All(oldRoots, root => Assert.False(root.IsAlive()));
        Assert.True(kept!.GameObject.IsAlive());
        Assert.Equal("second", world.Scenes.ActiveScene.Name);
        Assert.Equal(1, world.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void An_async_load_with_activation_held_waits_at_90_percent_until_allowed()
    {
        using var world = new World();
        world.Scenes.Register(0, "loading", scene => scene.CreateObject("bar"));
        world.Scenes.Register(1, "game", scene => scene.CreateObject("level"));
        world.Scenes.LoadScene(0);
        world.Step(0.01f);

        var load = world.Scenes.LoadSceneAsync(1);
        // Held before any frame is stepped, because an unheld load can apply as early as the next
        // frame.
        load.AllowSceneActivation = false;
        int completedIn = 0;
        load.Completed += _ => completedIn = world.Time.FrameCount;
        Assert.Equal(0f, load.Progress);

        world.StepSeconds(3f, 0.1f);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal("loading", world.Scenes.ActiveScene.Name);

        load.AllowSceneActivation = true;
        // Step advances the count before the load completes, so the expected frame is one above
        // the current count.
        int frame = world.Time.FrameCount + 1;
        world.Step(0.1f);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(frame, completedIn);
        Assert.Equal("game", world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void An_async_load_applies_no_sooner_than_the_next_frame_and_a_later_load_wins()
    {
        using var world = new World();
        world.Scenes.Register(0, "zero", _ => { });
        world.Scenes.Register(1, "one", _ => { });
        world.Scenes.Register(2, "two", _ => { });

        SceneLoadOperation? first = null;
        // Posted work runs at the start of frame 1, so the load is requested inside a frame. The
        // end of that same frame is too early to apply it: progress stands at 0.9.
        world.MainThread.Post(() => first = world.Scenes.LoadSceneAsync(1));
        world.Step(0.01f);
        Assert.False(first!.IsDone);
        Assert.Equal(0.9f, first.Progress);

        var second = world.Scenes.LoadSceneAsync(2);
        world.Step(0.01f);

        // The replaced load stays not done even after the later one has applied, so IsDone alone
        // does not tell a caller that it lost.
        Assert.True(first.IsSuperseded);
        Assert.False(first.IsDone);
        Assert.True(second.IsDone);
        Assert.Equal("two", world.Scenes.ActiveScene.Name);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Scenes.LoadScene(7));
        Assert.Throws<InvalidOperationException>(() => world.Scenes.Register(0, "again", _ => { }));
    }

    [Fact]
    public void Resources_load_by_name_and_type_and_unloading_completes_on_a_later_frame()
    {
        using var world = new World();
        var template = new Prefab("Levels/Arizona", _ => { });
        world.Resources.Register("Levels/Arizona", template);

        Assert.Same(template, world.Resources.Load<Prefab>("Levels/Arizona"));
        Assert.Null(world.Resources.Load<Prefab>("Levels/Nowhere"));
        // A known name asked for under another type gives null, just like an unknown name, and not
        // a cast error.
        Assert.Null(world.Resources.Load<string>("Levels/Arizona"));

        var unload = world.Resources.UnloadUnusedAssets();
        Assert.False(unload.IsCompleted);
        world.Step(0.01f);
        Assert.True(unload.IsCompletedSuccessfully);
    }

    [Fact]
    public void Shutdown_sends_the_quit_hook_then_tears_down_everything_including_kept_objects()
    {
        var rec = new Recorder();
        // Has no using because the test ends this world itself through Shutdown, after which Step
        // throws.
        var world = new World();
        world.AddProbe(rec, "scene");
        var kept = world.AddProbe(rec, "kept");
        world.KeepAcrossLoads(kept.GameObject);
        world.Step(0.005f);
        rec.Clear();

        world.Shutdown();

        // Both quit hooks come before the first teardown, so quit code runs while scene and kept
        // objects are still enabled.
        Assert.Equal(
            ["scene:OnApplicationQuit", "kept:OnApplicationQuit", "scene:OnDisable", "scene:OnDestroy", "kept:OnDisable", "kept:OnDestroy"],
            rec.Calls);
        Assert.Throws<ObjectDisposedException>(() => world.Step(0.01f));
    }

    [Fact]
    public void Find_by_type_looks_through_the_active_scene_then_the_kept_objects_and_skips_inactive_ones()
    {
        using var world = new World();
        var hidden = world.CreateObject("hidden");
        hidden.SetActive(false);
        hidden.AddComponent<Probe>();
        Assert.Null(world.Scenes.FindObjectOfType<Probe>());

        var kept = world.CreateObject("kept");
        world.KeepAcrossLoads(kept);
        // Added after its parent was kept, the child is still found as part of the kept tree.
        var keptProbe = kept.AddChild("child").AddComponent<Probe>();
        Assert.Same(keptProbe, world.Scenes.FindObjectOfType<Probe>());

        // Created last but found first, since the active scene is searched before the kept
        // objects.
        var inScene = world.CreateObject("in scene").AddComponent<Probe>();
        Assert.Same(inScene, world.Scenes.FindObjectOfType<Probe>());
    }
}
