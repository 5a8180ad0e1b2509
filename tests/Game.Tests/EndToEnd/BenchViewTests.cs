using Conquest.Content;
using Conquest.Engine;

namespace Conquest.Game.Tests.EndToEnd;

public class BenchViewTests
{
    [Fact]
    public void The_bench_store_and_finger_bring_the_soldier_into_the_last_city_s_fight()
    {
        using var game = new GameFixture(BenchStore());
        Assert.True(ReachTheFight(game, 0.02f), "the soldier reached the fight and fought through the warm-up");
        var levels = LevelManager.instance!;
        Assert.Equal(BenchView.City, levels.currentCity!.Name);
        Assert.True(levels.isOpenNew, "the city is being fought");
        Assert.True(EnemyManager.instance!._enemies.Count >= 20, $"the waves are in: {BenchView.Census(game.World)}");
        Assert.Contains("the soldier standing", BenchView.Census(game.World), StringComparison.Ordinal);
        Assert.Empty(game.Errors);
    }

    /// <summary>The store of a player who won every city before the last one.</summary>
    internal static MemoryPreferences BenchStore()
    {
        var store = new MemoryPreferences();
        BenchView.Store(store);
        return store;
    }

    /// <summary>Loads the game and plays the bench's finger in frames of <paramref name="frameSeconds"/> until it is ready (or gives up).</summary>
    internal static bool ReachTheFight(GameFixture game, float frameSeconds)
    {
        GameContent.Install(game.World);
        game.World.Scenes.LoadScene(GameContent.GameScene);
        var view = new BenchView();
        for (int frame = 0; frame < 80f / frameSeconds && !view.Ready; frame++)
        {
            view.Drive(game.World);
            game.World.Step(frameSeconds);
        }

        return view.Ready;
    }
}
