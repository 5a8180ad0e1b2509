/*
 * Checks that ThreadDispatcher carries actions from any thread to the main thread, where a world
 * step runs them in queueing order. The constructor installs the dispatcher in a fresh fixture,
 * and each test queues actions and then steps the world by hand, so the test's own thread is the
 * main thread.
 */
using TamveroStudio.TamveroLibs.Utilities;

namespace Conquest.Game.Tests.SDKS;

public sealed class ThreadDispatcherTests : IDisposable
{
    private readonly GameFixture _game = new(remoteValuesApplied: false);

    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture's world exists when Init
    /// is called.
    /// </summary>
    public ThreadDispatcherTests() => ThreadDispatcher.Init();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void An_action_queued_on_a_worker_thread_runs_on_the_main_thread_in_the_next_frame()
    {
        int ranOn = 0;
        var worker = new Thread(() => ThreadDispatcher.AddAction(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Joining the worker ensures that the action is queued before the step; the 0 below shows
        // that queueing alone did not run it.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, ranOn);

        _game.World.Step(0.02f);

        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void Actions_run_in_queueing_order_and_those_they_queue_run_in_the_same_frame()
    {
        // The nested action lands behind "second", which was already waiting, yet still runs
        // within the single step.
        var ran = new List<string>();
        ThreadDispatcher.AddAction(() =>
        {
            ran.Add("first");
            ThreadDispatcher.AddAction(() => ran.Add("queued by first"));
        });
        ThreadDispatcher.AddAction(() => ran.Add("second"));

        _game.World.Step(0.02f);

        Assert.Equal(["first", "second", "queued by first"], ran);
    }

    [Fact]
    public void A_throwing_action_ends_the_frame_and_those_behind_it_run_next_frame()
    {
        var ran = new List<string>();
        ThreadDispatcher.AddAction(() => throw new InvalidOperationException("broken action"));
        ThreadDispatcher.AddAction(() => ran.Add("behind"));

        _game.World.Step(0.02f);
        Assert.Empty(ran);
        Assert.Contains(_game.Errors, e => e.Contains("broken action", StringComparison.Ordinal));

        _game.World.Step(0.02f);
        Assert.Equal(["behind"], ran);
    }

    [Fact]
    public void A_second_dispatcher_destroys_itself_and_nothing_queued_is_lost()
    {
        // The constructor has already called Init, so this is the second dispatcher.
        ThreadDispatcher.Init();
        int runs = 0;
        ThreadDispatcher.AddAction(() => runs++);

        _game.World.Step(0.02f);

        Assert.Equal(1, runs);
        Assert.Single(_game.World.Scenes.KeptScene.GetRootObjects(), o => o.Name == ThreadDispatcher.ObjectName);
    }
}
