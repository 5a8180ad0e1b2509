using System.Globalization;
using System.Numerics;
using Conquest.Content;
using Conquest.Engine;

namespace Conquest.Game.Tests.EndToEnd;

/// <summary>
/// The played game's frame loop makes no garbage once running. Allocation on one thread is deterministic, so the
/// bytes of the main thread are counted around the frames; each failure lists the frames that allocated.
/// </summary>
public class FrameAllocationTests
{
    /// <summary>The bench's frame time: the busiest view runs at about 200 frames a second.</summary>
    private const float BenchFrame = 0.005f;

    [Fact]
    public void The_busiest_fight_allocates_nothing_once_running()
    {
        using var game = new GameFixture(BenchViewTests.BenchStore());
        Assert.True(BenchViewTests.ReachTheFight(game, BenchFrame), BenchView.Census(game.World));
        game.World.StepSeconds(60 * BenchFrame, BenchFrame);

        // The bench's 600 timed frames, and as many again: waves come in, transports land their soldiers, kills
        // lay out pickups.
        AssertNoAllocation(game.World, 1200, BenchFrame, BenchView.Census(game.World), () => { });
    }

    [Fact]
    public void Walking_about_while_a_claimed_bonus_counts_down_allocates_nothing()
    {
        var store = new MemoryPreferences();
        BenchView.Store(store, won: 3);
        using var game = new GameFixture(store);
        string claimKey = DailyBonuses.All.Single(b => b.Class == typeof(DailyFreeGold)).HasKey;
        game.Preferences.SetString(claimKey, game.Clock.Peek.AddHours(-2).ToString(CultureInfo.CurrentCulture));
        GameContent.Install(game.World);
        game.World.Scenes.LoadScene(GameContent.GameScene);
        var stick = new Vector2(270f, 250f);

        // The finger takes the stick, drags it to one side for a third of a second and lets go, a second apart,
        // turning back and forth; the badge checks the bonus every 5 s meanwhile.
        int frame = 0;
        void Finger()
        {
            int at = frame++ % 60;
            var side = (frame / 60 % 2 == 0 ? 1f : -1f) * 40f;
            game.World.Input.Report(new InputState(at < 20, at is 0 or >= 20 ? stick : stick + new Vector2(side, 0f), false));
        }

        for (int warm = 0; warm < 600; warm++)
        {
            Finger();
            game.World.Step(1f / 60f);
        }

        AssertNoAllocation(game.World, 60 * 30, 1f / 60f, "30 s of walking about", Finger);
    }

    private static void AssertNoAllocation(World world, int frames, float seconds, string what, Action beforeFrame)
    {
        var allocating = new List<string>();
        for (int frame = 0; frame < frames; frame++)
        {
            beforeFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(seconds);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0)
            {
                allocating.Add($"frame {frame}: {bytes} B");
            }
        }

        Assert.True(allocating.Count == 0, $"{what}: {string.Join(", ", allocating.Take(20))}");
    }
}
