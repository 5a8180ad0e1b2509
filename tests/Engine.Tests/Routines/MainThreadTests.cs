/*
 * Checks that work handed to the world's main thread, whether posted or resumed after an await,
 * runs inside a later Step, and that an await resumes in the world's own synchronization context.
 * A failure in posted work ends up in the error log instead of escaping from Step.
 */
using Conquest.Engine;

namespace Conquest.Engine.Tests.Routines;

public class MainThreadTests
{
    [Fact]
    public async Task Work_posted_from_another_thread_runs_at_the_start_of_the_next_frame()
    {
        using var world = new World();
        int? ranIn = null;
        await Task.Run(() => world.MainThread.Post(() => ranIn = world.Time.FrameCount));
        // Posting merely queues the action. It waits for Step, which has already advanced the
        // frame count to 1 by the time the action runs.
        Assert.Null(ranIn);

        world.Step(0.01f);

        Assert.Equal(1, ranIn);
    }

    [Fact]
    public void An_await_in_game_code_resumes_on_the_main_thread_in_a_later_frame()
    {
        using var world = new World();
        var opener = world.CreateObject("opener").AddComponent<Opener>();
        int thread = Environment.CurrentManagedThreadId;
        world.Step(0.01f);
        Assert.Equal(["asked 1"], opener.Steps);

        world.Step(0.01f);
        Assert.Equal(["asked 1", "resumed 2"], opener.Steps);
        Assert.Equal(thread, opener.ResumedOnThread);
        Assert.Same(world.MainThread.Context, opener.ResumedInContext);
    }

    [Fact]
    public void A_failing_continuation_is_logged_and_the_frame_goes_on()
    {
        using var world = new World();
        world.MainThread.Post(() => throw new InvalidOperationException("posted failure"));
        bool later = false;
        world.MainThread.Post(() => later = true);

        world.Step(0.01f);

        Assert.True(later);
        Assert.Single(world.Errors(), e => e.Contains("posted failure"));
    }

    private sealed class Opener : Component
    {
        private bool _asked;

        public List<string> Steps { get; } = [];

        public int ResumedOnThread { get; private set; }

        public SynchronizationContext? ResumedInContext { get; private set; }

        protected internal override void Update()
        {
            if (!_asked)
            {
                // Set before Open so that later updates do not start it again; frame 2 would
                // otherwise add a second asked entry.
                _asked = true;
                _ = Open();
            }
        }

        private async Task Open()
        {
            Steps.Add($"asked {Time.FrameCount}");
            // The await captures the context that is current during Update, which is how the rest
            // of the method comes back through the world in frame 2.
            await World.Resources.UnloadUnusedAssets();
            ResumedOnThread = Environment.CurrentManagedThreadId;
            ResumedInContext = SynchronizationContext.Current;
            Steps.Add($"resumed {Time.FrameCount}");
        }
    }
}
