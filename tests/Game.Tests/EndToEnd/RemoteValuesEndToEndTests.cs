/*
 * Checks how the game behaves before, after and without an answer from its remote values service,
 * using a local HTTP server. The server's reply is held back until the test releases it, which
 * makes the state before the answer observable. Later the server is disposed and the scene
 * reloaded, so the fetch fails and no analytics may be logged.
 */
using System.Text;
using Conquest.Platform;
using Conquest.Platform.Tests;

namespace Conquest.Game.Tests.EndToEnd;

public class RemoteValuesEndToEndTests
{
    /// <summary>
    /// Real time, not game time: the limit for each single wait on the network.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    [Fact]
    public void The_game_scene_takes_its_values_from_a_loopback_server_logs_analytics_only_after_them_and_none_once_the_server_is_gone()
    {
        // Gate for the server's handler. Running continuations asynchronously keeps SetResult from
        // executing the handler inline on the test's thread.
        var reply = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var server = new LoopbackServer(async context =>
        {
            await reply.Task;
            var body = Encoding.UTF8.GetBytes("""{ "Retry_Count": 2, "TARGET_FRAME_RATE": 45 }""");
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        });
        using var game = new GameFixture(remoteValuesApplied: false);
        using var remote = new HttpRemoteConfig(server.Address, game.World.Log);
        game.World.Platform.RemoteConfig = remote;
        string firstCity = GameFixture.Settings.AttributionTokens["c_01_country_completed"];

        var pilot = Pilot.Start(game);
        Assert.Empty(game.Analytics.Events);
        Assert.False(RemoteConfigManager.Required.isInitFirebase);
        Assert.Equal(-1, game.World.Time.TargetFrameRate);

        reply.SetResult();
        StepUntil(game, () => RemoteConfigManager.Required.isInitFirebase);
        Assert.Equal(45, game.World.Time.TargetFrameRate);
        Assert.Equal(2, RemoteConfigManager.Required.GetReviveCount());
        ConquestLoopTests.Conquer(pilot, 1);
        Assert.Contains("Completed_Level_TEXAS_002", game.EventNames);
        Assert.Equal(1, game.Preferences.GetInt(AdjustManager.CompletedLevelCountKey));
        Assert.Equal([firstCity], game.Analytics.TrackedTokens);

        // Disposed before the reload, so the new scene's fetch has nobody to answer it.
        server.Dispose();
        game.Analytics.Clear();
        pilot.Reload();
        StepUntil(game, () => remote.LastFetchStatus == Conquest.Engine.RemoteFetchStatus.Failure);
        bool opened = false;
        EventManager.OnStartNextLevel.AddListener(() => opened = true);
        pilot.WalkTo(pilot.Levels.currentCity!.flag!.GetComponent<Flag>()!._attackCanvas!.Transform.Position, within: 0.5f);
        pilot.RunUntil(() => opened, 4f, "the next city opens");
        Assert.False(RemoteConfigManager.Required.isInitFirebase);
        // The revive count is 1 again instead of the served 2, whereas the frame rate, set on the
        // same world, stays at 45.
        Assert.Equal(1, RemoteConfigManager.Required.GetReviveCount());
        Assert.Equal(45, game.World.Time.TargetFrameRate);
        Assert.Empty(game.Analytics.Events);
        Assert.Empty(game.Errors);
    }

    /// <summary>Steps frames as the reply's continuations reach the main thread, until <paramref name="done"/>.</summary>
    private static void StepUntil(GameFixture game, Func<bool> done)
    {
        while (!done())
        {
            // Waits without stepping until work is queued for the main thread, then the step below
            // can run it.
            Assert.True(SpinWait.SpinUntil(() => game.World.MainThread.Count > 0 || done(), Bound), "the remote values service answered in time");
            game.World.Step(0.02f);
        }
    }
}
