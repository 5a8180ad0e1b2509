/*
 * Runs the benchmark's scripted play without a display: BenchView fills the store, then drives the
 * world before each step until it reports Ready. The test then checks that the soldier stands in a
 * city under attack with at least 20 enemies listed.
 */
using Conquest.Content;
using Conquest.Engine;

namespace Conquest.Game.Tests.EndToEnd;

public class BenchViewTests
{
    [Fact]
    public void The_bench_store_and_finger_bring_the_soldier_into_the_last_city_s_fight()
    {
        var store = new MemoryPreferences();
        BenchView.Store(store);
        using var game = new GameFixture(store);
        GameContent.Install(game.World);
        game.World.Scenes.LoadScene(GameContent.GameScene);

        var view = new BenchView();
        // 4000 steps of 0.02 s cap the run at 80 game seconds, so a stuck soldier fails the test
        // instead of hanging it.
        for (int frame = 0; frame < 4000 && !view.Ready; frame++)
        {
            view.Drive(game.World);
            game.World.Step(0.02f);
        }

        Assert.True(view.Ready, "the soldier reached the fight and fought through the warm-up");
        var levels = LevelManager.instance!;
        Assert.Equal(BenchView.City, levels.currentCity!.Name);
        Assert.True(levels.isOpenNew, "the city is being fought");
        Assert.True(EnemyManager.instance!._enemies.Count >= 20, $"the waves are in: {BenchView.Census(game.World)}");
        Assert.Contains("the soldier standing", BenchView.Census(game.World), StringComparison.Ordinal);
        Assert.Empty(game.Errors);
    }
}
