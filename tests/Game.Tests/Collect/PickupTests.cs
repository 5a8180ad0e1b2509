/*
 * Checks the way of a gold pickup from the ground through the collector into the balance and back
 * to its pool. Build spawns the coin manager, the pool and the collector with its counter, and
 * Drop lays a pickup taken from the pool. The tests then run the world and compare the balance,
 * the counter text and the pool's child count. EventManager events stand for the flag, the fail
 * and the revive.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Collect;

public class PickupTests
{
    private static readonly Prefab GoldTemplate = new("Gold", root =>
    {
        root.AddComponent<SphereCollider>().IsTrigger = true;
        root.AddComponent<Gold>();
        root.SetActive(false);
    });

    [Fact]
    public void Pickups_touching_the_collector_credit_one_each_and_the_counter_counts_the_burst()
    {
        using var game = new GameFixture();
        var (coins, pool, collector) = Build(game);
        int gold = coins.Gold;

        for (int i = 0; i < 3; i++)
        {
            Drop(pool, collector.Transform.Position);
            game.Run(0.1f);
        }

        Assert.Equal(gold + 3, coins.Gold);
        Assert.Equal("+3", collector._countText!.Value);
        // Outlasts the counter's 0.5 s and its fade. The burst is then over, so the next pickup
        // starts again at "+1" instead of "+4".
        game.Run(collector._timeCounter + 1.5f);
        Assert.Equal(0f, collector._canvasGroup!.Alpha);

        Drop(pool, collector.Transform.Position);
        game.Run(0.1f);
        Assert.Equal("+1", collector._countText.Value);
    }

    [Fact]
    public void Taking_a_flag_calls_every_lying_pickup_once_and_flying_ones_credit_nothing_more()
    {
        using var game = new GameFixture();
        var (coins, pool, collector) = Build(game);
        var far = collector.Transform.Position + new Vector3(30f, 0f, 0f);
        for (int i = 0; i < 12; i++)
        {
            Drop(pool, far + new Vector3(i, 0f, 0f));
        }

        Drop(pool, collector.Transform.Position);
        Drop(pool, collector.Transform.Position);
        game.World.Step(0.02f);
        // Read after the step in which the two near pickups touch the collector. They are credited
        // on touch, so only the 12 far ones may add to this amount while all 14 are still to
        // return.
        int gold = coins.Gold;

        EventManager.OnTakeFlag.Invoke();
        game.Run(3f);

        Assert.Equal(gold + 12, coins.Gold);
        Assert.Empty(collector.Transform.GetComponentsInChildren<Gold>());
        Assert.True(pool.Transform.ChildCount >= 14);
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void A_returning_pickup_is_destroyed_when_its_pool_holds_more_than_twenty(int resting, bool pooled)
    {
        using var game = new GameFixture();
        var (_, pool, collector) = Build(game);
        var flying = Drop(pool, collector.Transform.Position);
        // Fills the pool before the world steps, so the count is in place when the dropped pickup
        // returns. With 20 resting it joins them and makes 21; with 21 resting it is destroyed and
        // 21 remain.
        for (int i = pool.Transform.ChildCount; i < resting; i++)
        {
            game.World.Instantiate(GoldTemplate, pool.Transform);
        }

        game.Run(3f);

        Assert.Equal(pooled, flying.IsAlive());
        Assert.Equal(resting + (pooled ? 1 : 0), pool.Transform.ChildCount);
    }

    [Fact]
    public void After_a_fail_pickups_stay_on_the_ground_until_the_revive()
    {
        using var game = new GameFixture();
        var (coins, pool, collector) = Build(game);
        int gold = coins.Gold;

        EventManager.OnFail.Invoke();
        Drop(pool, collector.Transform.Position);
        game.Run(0.5f);
        Assert.Equal(gold, coins.Gold);

        // No new pickup is dropped: the one already lying on the collector has to be credited once
        // the revive comes.
        EventManager.OnRetry.Invoke();
        game.Run(0.5f);
        Assert.Equal(gold + 1, coins.Gold);
    }

    private static GameObject Drop(GoldPoolManager pool, Vector3 at)
    {
        // Placed before it is activated, so it cannot touch anything at its former position.
        var pickup = pool.TakeObject(null);
        pickup.Transform.Position = at;
        pickup.SetActive(true);
        return pickup;
    }

    private static (CoinManager Coins, GoldPoolManager Pool, GoldCollector Collector) Build(GameFixture game)
    {
        var coins = game.Spawn<CoinManager>("coins");
        var pool = game.Spawn<GoldPoolManager>("gold pool", p => p.template = GoldTemplate);
        var collector = game.Spawn<GoldCollector>("collector", c =>
        {
            c.GameObject.AddComponent<SphereCollider>().IsTrigger = true;
            var face = c.GameObject.AddChild("counter");
            c._canvasGroup = face.AddComponent<CanvasGroup>();
            c._countText = face.AddComponent<Text>();
            c._timeCounter = 0.5f;
        });
        game.World.Step(0.02f);
        return (coins, pool, collector);
    }
}
