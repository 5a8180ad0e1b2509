/*
 * Checks the rule of one registered instance and the coin pool's stock, using GoldPoolManager and
 * MoneyPoolManager as the subjects. The singleton tests spawn or load a second manager, run the
 * world briefly and then compare the static instance with the first. The pool test fills the pool
 * by hand, takes one object and puts it back, counting how often the template was built.
 */
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Managers;

public class SingletonAndPoolTests
{
    [Fact]
    public void A_duplicate_destroys_its_own_object_and_the_first_stays_registered()
    {
        using var game = new GameFixture();
        var first = game.Spawn<GoldPoolManager>("first");
        var second = game.Spawn<GoldPoolManager>("second");
        // The frame gives the duplicate's destruction time to take effect before it is checked.
        game.Run(0.02f);

        Assert.Same(first, GoldPoolManager.instance);
        Assert.True(second.IsDestroyed);
        Assert.True(first.GameObject.IsAlive());
    }

    [Fact]
    public void An_instance_whose_object_was_destroyed_counts_as_none_so_a_new_one_registers()
    {
        using var game = new GameFixture();
        var old = game.Spawn<GoldPoolManager>("old");
        game.World.Destroy(old.GameObject);
        game.Run(0.02f);
        Assert.Null(GoldPoolManager.instance);

        var fresh = game.Spawn<GoldPoolManager>("fresh");
        Assert.Same(fresh, GoldPoolManager.instance);
    }

    [Fact]
    public void A_kept_singleton_survives_a_scene_load_and_the_reloaded_duplicate_goes()
    {
        using var game = new GameFixture(remoteValuesApplied: false);
        game.World.Scenes.Register(1, "game", scene =>
        {
            var go = scene.CreateObject("pool");
            // The flag is set once AddComponent has returned, so it has to be read later than that
            // for the object to move to the kept scene.
            go.AddComponent<MoneyPoolManager>()._isDontDestroy = true;
        });
        game.World.Scenes.LoadScene(1);
        game.Run(0.02f);
        var kept = MoneyPoolManager.instance;
        Assert.NotNull(kept);

        game.World.Scenes.LoadScene(1);
        game.Run(0.1f);

        Assert.Same(kept, MoneyPoolManager.instance);
        // One root in the kept scene and none in the active one show that the second load's pool
        // object is gone entirely, not just unregistered.
        Assert.Single(game.World.Scenes.KeptScene.GetRootObjects());
        Assert.Empty(game.World.Scenes.ActiveScene.GetRootObjects());
    }

    /// <summary>
    /// With 3 held, one copy is made first (4 built), then one is taken, leaving 3. With 5 held no
    /// copy is made, so 5 stay built and 4 are left.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(3, 4, 3)]
    [InlineData(4, 5, 4)]
    [InlineData(5, 5, 4)]
    public void A_coin_pool_copies_one_template_only_while_it_holds_four_or_fewer(int before, int madeTotal, int leftAfterTake)
    {
        using var game = new GameFixture();
        int made = 0;
        var template = new Prefab("Gold", root =>
        {
            // Counts every build of the template, including those that fill the pool beforehand,
            // which is why madeTotal starts from before.
            made++;
            root.SetActive(false);
        });
        var pool = game.Spawn<GoldPoolManager>("pool", p => p.template = template);
        for (int i = 0; i < before; i++)
        {
            game.World.Instantiate(template, pool.Transform);
        }

        var taken = pool.TakeObject(null);

        Assert.Equal(madeTotal, made);
        Assert.Equal(leftAfterTake, pool.Transform.ChildCount);
        Assert.Null(taken.Transform.Parent);
        Assert.False(taken.ActiveSelf); // taking does not activate

        taken.SetActive(true);
        pool.PutObject(taken);
        Assert.Same(pool.Transform, taken.Transform.Parent);
        Assert.True(taken.ActiveSelf); // putting back does not deactivate
    }
}
